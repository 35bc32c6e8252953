/*
 * Tests that ZipExtractor unpacks good archives correctly and refuses bad ones without leaving a
 * trace. Each test instance gets a sandbox with the archive at the top and the target folder deep
 * inside, so a path that climbs out of the target still lands where Everything can see it. The
 * refusal tests take a listing before the call and compare it afterwards. WriteZip builds the
 * archives, and PatchUncompressedSize forges a header that the zip library would not write itself.
 */
using System.IO.Compression;
using System.Text;

namespace PemiLumo.Engine.Tests;

public class ZipExtractorTests : IDisposable
{
    // The archive sits at the top of the sandbox; it unpacks three levels down, so "../../../x" would land in the sandbox.
    private readonly string _sandbox = Directory.CreateTempSubdirectory("pemilumo-zip-").FullName;
    private string Archive => Path.Combine(_sandbox, "book.zip");
    /// <summary>
    /// The constructor makes the parents but not this last folder. ExtractTo creates it, so after a
    /// refusal the folder itself must be missing too, or the listings differ.
    /// </summary>
    private string Folder => Path.Combine(_sandbox, "a", "b", "c", ".PELU003.new");
    /// <summary>
    /// 1,048,576 unpacked bytes in total and 100 entries, well above what the small archives here
    /// need, so a refusal under these limits has another cause.
    /// </summary>
    private static readonly ZipLimits Roomy = new(1 << 20, 100);

    public ZipExtractorTests() => Directory.CreateDirectory(Path.Combine(_sandbox, "a", "b", "c"));

    public void Dispose() => Directory.Delete(_sandbox, true);

    /// <summary>One entry of a test archive: name, content and the Unix mode kept in its external attributes.</summary>
    public sealed record Entry(string Name, string Text = "x", int UnixMode = 0);

    /// <summary>
    /// Entry names are written as given, including climbing and absolute ones. The using
    /// declarations close the archive before the file when the method returns; the zip's directory
    /// is written at that moment.
    /// </summary>
    private static void WriteZip(string path, params Entry[] entries)
    {
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var e in entries)
        {
            var entry = zip.CreateEntry(e.Name, CompressionLevel.Optimal);
            // Zip keeps the Unix mode in the upper 16 bits of the external attributes. It has to
            // be set before the entry is opened for writing.
            if (e.UnixMode != 0) entry.ExternalAttributes = e.UnixMode << 16;
            // A name ending in a slash marks a folder, which has no content.
            if (e.Name.EndsWith('/')) continue;
            using var s = entry.Open();
            s.Write(Encoding.UTF8.GetBytes(e.Text));
        }
    }

    /// <summary>
    /// Lists files and folders by sorted relative path, so two listings compare equal whatever
    /// order the file system gives. Contents are not compared.
    /// </summary>
    private string[] Everything() =>
        Directory.EnumerateFileSystemEntries(_sandbox, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(_sandbox, p)).Order().ToArray();

    /// <summary>
    /// Each row is a label, the entries and the top folder to strip, if any. In the second row
    /// cards/ goes one down and four steps go up, three in all, like the first row. Mode 0xA1FF is
    /// a symbolic link with rights 777 and 0x21B6 a character device with rights 666. Several rows
    /// put a good entry first, so an extractor that writes before it has checked the rest is
    /// caught.
    /// </summary>
    public static TheoryData<string, Entry[], string?> Tampered => new()
    {
        { "zip-slip", [new("PELU003.json", "{}"), new("../../../evil.txt")], null },
        { "zip-slip inside a folder", [new("cards/../../../../evil.txt")], null },
        { "zip-slip with backslashes", [new("..\\..\\..\\evil.txt")], null },
        { "absolute path", [new("PELU003.json", "{}"), new("/tmp/pemilumo-evil.txt")], null },
        { "drive letter", [new("C:/evil.txt")], null },
        { "drive letter with backslash", [new("C:\\evil.txt")], null },
        { "link", [new("PELU003.json", "{}"), new("card.png", "/etc/passwd", 0xA1FF)], null },
        { "device entry", [new("tty", "", 0x21B6)], null },
        { "entry outside the archive's folder", [new("PELU/PELU003/PELU003.png"), new("OTHER/evil.txt")], "PELU" },
        { "only folders", [new("PELU003/"), new("PELU003/cards/")], null },
        { "nothing but the top folder", [new("PELU/")], "PELU" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_tampered_archive_is_refused_whole_and_nothing_is_written_anywhere(string what, Entry[] entries, string? entryRoot)
    {
        // The listing is taken after the archive is written, so book.zip is in both listings and
        // only the extractor's own traces can differ.
        WriteZip(Archive, entries);
        var before = Everything();

        var e = Assert.Throws<ZipRefusedException>(() => ZipExtractor.ExtractTo(Archive, Folder, Roomy, entryRoot));

        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        Assert.Equal(before, Everything());
        // This path lies outside the sandbox, where the listing cannot see it, so it is checked by
        // itself.
        Assert.False(File.Exists("/tmp/pemilumo-evil.txt"));
    }

    [Fact]
    public void A_truncated_archive_or_other_bytes_are_refused()
    {
        WriteZip(Archive, [.. Enumerable.Range(0, 20).Select(i => new Entry($"card{i}.png", new string('a', 500 + i)))]);
        var whole = File.ReadAllBytes(Archive);
        var before = Everything();
        // Four broken inputs: the first half only, the archive without its last 10 bytes, which
        // cuts into the 22-byte end record, a text that is no archive, and an empty file.
        foreach (var bytes in new[] { whole[..(whole.Length / 2)], whole[..^10], Encoding.UTF8.GetBytes("<html>502 Bad Gateway</html>"), [] })
        {
            File.WriteAllBytes(Archive, bytes);
            var e = Assert.Throws<ZipRefusedException>(() => ZipExtractor.ExtractTo(Archive, Folder, Roomy));
            Assert.Contains("zip", e.Message);
            Assert.Equal(before, Everything());
        }
    }

    [Fact]
    public void The_limits_refuse_an_archive_that_unpacks_too_big_or_has_too_many_entries()
    {
        // Each file of 3000 bytes fits under 5000 alone; only the sum of 6000 breaks the limit, so
        // the size limit must hold for the whole archive. Runs of one character also pack very
        // small, so the packed size would not reveal it.
        WriteZip(Archive, new Entry("a.bin", new string('0', 3000)), new Entry("b.bin", new string('0', 3000)));
        var before = Everything();

        var big = Assert.Throws<ZipRefusedException>(() => ZipExtractor.ExtractTo(Archive, Folder, new ZipLimits(5000, 100)));
        Assert.Contains("limit", big.Message);
        var many = Assert.Throws<ZipRefusedException>(() => ZipExtractor.ExtractTo(Archive, Folder, new ZipLimits(1 << 20, 1)));
        Assert.Contains("entries", many.Message);
        Assert.Equal(before, Everything());

        // Exactly at the limits is allowed.
        var done = ZipExtractor.ExtractTo(Archive, Folder, new ZipLimits(6000, 2));
        Assert.Equal(new ZipExtraction(2, 6000), done);
    }

    [Fact]
    public void An_entry_whose_header_understates_its_size_or_whose_bytes_were_damaged_is_refused()
    {
        using (var file = File.Create(Archive))
        using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("card.png", CompressionLevel.NoCompression).Open())
            s.Write(Encoding.ASCII.GetBytes("PICTURE-PICTURE-PICTURE"));
        var stored = File.ReadAllBytes(Archive);
        // The entry is stored uncompressed, so its text can be found in the raw bytes. Offset 3 is
        // the 'T', which the flipped bit turns into 't'; the length stays right and only the
        // checksum no longer fits.
        stored[stored.AsSpan().IndexOf("PICTURE-"u8) + 3] ^= 0x20;
        File.WriteAllBytes(Archive, stored);
        var damaged = Assert.Throws<ZipRefusedException>(() => ZipExtractor.ExtractTo(Archive, Folder, Roomy));
        Assert.Contains("damaged", damaged.Message);

        WriteZip(Archive, new Entry("small.txt", "ok"), new Entry("bomb.bin", new string('0', 200_000)));
        var bytes = File.ReadAllBytes(Archive);
        // Say 10 bytes instead of 200000, in the entry's local header and in the central directory.
        PatchUncompressedSize(bytes, "bomb.bin", 10);
        File.WriteAllBytes(Archive, bytes);
        var before = Everything();

        // By its headers the archive holds 2 + 10 = 12 bytes, well below 1000, so a check of
        // declared sizes alone would let it in. The refusal has to come from the 200,000 bytes
        // that really unpack or from their mismatch with the header.
        Assert.Throws<ZipRefusedException>(() => ZipExtractor.ExtractTo(Archive, Folder, new ZipLimits(1000, 10)));
        Assert.Equal(before, Everything());
    }

    [Fact]
    public void A_good_archive_keeps_its_paths_and_the_top_folder_can_be_left_out()
    {
        // With "PELU" as the root, its folder entry yields nothing to write, and the "." and the
        // doubled slash in the last name must vanish from the path. Mixed case as in HOlIDAY has
        // to be kept.
        WriteZip(Archive, new Entry("PELU/"), new Entry("PELU/PELU003/PELU003.png", "png"), new Entry("PELU/HOlIDAY/NEWYEAR/pemi_1.mp3", "mp3"),
            new Entry("PELU/./PELU004//lumo004.mp3", "lumo"));
        var progress = new ZipProgress();

        var done = ZipExtractor.ExtractTo(Archive, Folder, Roomy, "PELU", progress);

        // Three files from four entries: the folder entry is not counted.
        Assert.Equal(3, done.Files);
        Assert.Equal("png", File.ReadAllText(Path.Combine(Folder, "PELU003", "PELU003.png")));
        Assert.Equal("mp3", File.ReadAllText(Path.Combine(Folder, "HOlIDAY", "NEWYEAR", "pemi_1.mp3")));
        Assert.Equal("lumo", File.ReadAllText(Path.Combine(Folder, "PELU004", "lumo004.mp3")));
        Assert.Equal(1f, progress.Fraction);
        // The folder now exists, and a second extraction must not mix into it or replace it.
        Assert.Throws<IOException>(() => ZipExtractor.ExtractTo(Archive, Folder, Roomy, "PELU"));
    }

    /// <summary>
    /// Scans for header signatures and changes the size only where the entry name follows, so
    /// small.txt stays correct. An entry has two headers, and the closing assertion makes sure that
    /// both were found; a missed one would leave the test checking another kind of archive.
    /// </summary>
    private static void PatchUncompressedSize(byte[] zip, string name, int size)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        int patched = 0;
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint sig = BitConverter.ToUInt32(zip, i);
            // Local header: name at 30, size at 22. Central directory header: name at 46, size at 24.
            int nameAt = sig == 0x04034b50 ? 30 : sig == 0x02014b50 ? 46 : -1;
            if (nameAt < 0 || !zip.AsSpan(i + nameAt, nameBytes.Length).SequenceEqual(nameBytes)) continue;
            BitConverter.TryWriteBytes(zip.AsSpan(i + (sig == 0x04034b50 ? 22 : 24), 4), size);
            patched++;
        }
        Assert.Equal(2, patched);
    }
}
