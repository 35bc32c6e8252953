/*
 * Builds the content folder that the test servers read. Write encodes one short tone, packs it and
 * a small picture into the common archive and copies it as the narrations of each book, then
 * writes the catalog that names these files by relative path. The target must not hold the
 * archives yet, since creating a zip fails when the file exists. The lame program has to be
 * installed, as MakeMp3 runs it.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace PemiLumo.Server.Tests.Support;

/// <summary>
/// Writes a tiny content folder the way the content builder does: catalog.json, a common archive whose entries
/// start at the book folders, one archive per book, and real MP3 narrations encoded with lame.
/// </summary>
public static class ContentFixtureBuilder
{
    /// <summary>
    /// The position in this array gives a book its number, starting at 1, and its title.
    /// </summary>
    public static readonly string[] Books = ["PELU001", "PELU002"];

    public static void Write(string folder, double narrationSeconds = 1.5)
    {
        Directory.CreateDirectory(Path.Combine(folder, "archives"));
        Directory.CreateDirectory(Path.Combine(folder, "audio"));
        // Encoded once and reused everywhere, as running lame for each file would be slow. It is
        // deleted at the end, so it is not left among the served files.
        var mp3 = Path.Combine(folder, "audio", "narration.tmp.mp3");
        MakeMp3(mp3, narrationSeconds);

        WriteZip(Path.Combine(folder, "archives", "PELU.zip"), zip =>
        {
            foreach (var sno in Books)
            {
                // PELU001 becomes 001, so the entries are pemi001.mp3 and lumo001.mp3.
                var code = sno.Replace("PELU", "");
                Add(zip, $"PELU/{sno}/{sno}.png", Png());
                Add(zip, $"PELU/{sno}/pemi{code}.mp3", File.ReadAllBytes(mp3));
                Add(zip, $"PELU/{sno}/lumo{code}.mp3", File.ReadAllBytes(mp3));
            }
            foreach (var holiday in new[] { "NEWYEAR", "SEOLLAL", "CHILDREN", "CHUSEOK", "CHRISTMAS" })
            {
                // NEWYEAR gives PELU/HOlIDAY/NEWYEAR/pemi_newyear.mp3: the folder keeps its
                // capitals, the file name is lower case.
                Add(zip, $"PELU/HOlIDAY/{holiday}/pemi_{holiday.ToLowerInvariant()}.mp3", File.ReadAllBytes(mp3));
                Add(zip, $"PELU/HOlIDAY/{holiday}/lumo_{holiday.ToLowerInvariant()}.mp3", File.ReadAllBytes(mp3));
            }
        });

        var books = new List<object>();
        for (var i = 0; i < Books.Length; i++)
        {
            var sno = Books[i];
            var content = new
            {
                pelubookNo = (i + 1).ToString(),
                pelubookData = new
                {
                    storyTogetherTimeList = new[] { new { timeNo = "1", time = "00:01" } },
                    storycardTextList = new[] { new { cardNo = "1", cardName = $"{sno}_card01", cardVoca = "호랑이", cardDescription = "산에 사는 큰 동물" } },
                },
            };
            // Unlike in the common archive, the entries sit at the root, with no book folder
            // before them.
            WriteZip(Path.Combine(folder, "archives", $"{sno}.zip"), zip =>
            {
                Add(zip, $"{sno}.json", Encoding.UTF8.GetBytes(JsonSerializer.Serialize(content)));
                Add(zip, $"{sno}_card01.png", Png());
            });
            foreach (var kind in new[] { "listening", "together", "recording" })
                File.Copy(mp3, Path.Combine(folder, "audio", $"{sno}_{kind}.mp3"), overwrite: true);
            // The paths must match the files written above, and they use forward slashes because
            // they are relative to the content folder and not built for one system.
            books.Add(new
            {
                bookSno = sno,
                bookNum = (i + 1).ToString(),
                bookTitle = i == 0 ? "해님 달님" : "금도끼 은도끼",
                asset = new { version = "1", modDate = "2026-12-01", file = $"archives/{sno}.zip" },
                resources = new[]
                {
                    new { resourceType = "LISTENING", themeCode = "PEMI_01", file = $"audio/{sno}_listening.mp3" },
                    new { resourceType = "TOGETHER", themeCode = "LUMO_02", file = $"audio/{sno}_together.mp3" },
                    new { resourceType = "RECORDING", themeCode = "", file = $"audio/{sno}_recording.mp3" },
                },
            });
        }
        File.Delete(mp3);
        var catalog = new { format = 1, common = new { version = "3", modDate = "2026-12-01", file = "archives/PELU.zip" }, books };
        File.WriteAllText(Path.Combine(folder, "catalog.json"), JsonSerializer.Serialize(catalog));
    }

    static void WriteZip(string path, Action<ZipArchive> fill)
    {
        // Disposing the archive writes the zip's directory; without that the file could not be
        // read.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        fill(zip);
    }

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        // A zip being created allows one open entry at a time, so the stream closes before the
        // next Add.
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }

    /// <summary>A valid 1x1 PNG.</summary>
    static byte[] Png() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>A mono 22050 Hz sine tone, encoded by lame.</summary>
    public static void MakeMp3(string path, double seconds)
    {
        var wav = path + ".wav";
        const int rate = 22050;
        // The default 1.5 seconds give 33075 samples, or 66150 bytes at two bytes each.
        var samples = (int)(rate * seconds);
        using (var w = new BinaryWriter(File.Create(wav)))
        {
            // The RIFF size leaves out its own first 8 bytes: 36 bytes of header plus the data,
            // 66186 for 1.5 seconds. The u8 literals write bare bytes, while a string would get a
            // length prefix.
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            // A 16-byte format block: PCM, one channel, the sample rate and the bytes per second,
            // 44100; the next line adds 2 bytes per frame and 16 bits per sample.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2);
            w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2);
            for (var i = 0; i < samples; i++)
                w.Write((short)(Math.Sin(2 * Math.PI * 440 * i / rate) * 8000));
        }
        var lame = Process.Start(new ProcessStartInfo("lame", ["--quiet", "-m", "m", "-b", "64", wav, path])
        { RedirectStandardError = true })!;
        lame.WaitForExit();
        // Removed before the check, so the wav does not stay behind when lame fails.
        File.Delete(wav);
        if (lame.ExitCode != 0 || !File.Exists(path))
            throw new InvalidOperationException("lame failed: " + lame.StandardError.ReadToEnd());
    }
}
