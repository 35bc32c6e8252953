using Container.MicRecordSystem;
using Container.UtilSystem;
using PemiLumo.App.Tests.Audio;
using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace PemiLumo.App.Tests.Recording;

/// <summary>What a killed or interrupted run leaves in the recording folder and the flags, settled at the next start.</summary>
[Collection(EngineCollection.Name)]
public sealed class RecordFileRepairTests
{
    static string Folder => FileUtility.GetRecordingFolderPath();

    static string Tone(string name, double seconds) =>
        SoundFiles.Write(Path.Combine(Folder, name), 11025, (int)(11025 * seconds), i => 0.4f * MathF.Sin(2 * MathF.PI * 500 * i / 11025));

    static bool Flag(string bookSno, string slot) => PemiLumoSaveData.GetBoolRecordingFile(bookSno, slot, false);

    [Fact]
    public void Files_and_flags_are_brought_into_agreement_with_one_line_per_repair()
    {
        using var engine = new TempEngine();
        Directory.CreateDirectory(Folder);
        // A: saved and flagged. B: flagged, file gone. C: file without flag. D: killed mid-recording with 1.5 s synced.
        // E: killed before anything was written. F: a stranger's file and a key that only looks like a slot.
        Tone("A_recFile_1.wav", 0.5);
        PemiLumoSaveData.SetBoolRecordingFile("A", PemiLumoSaveData.RECFILE_1, true);
        PemiLumoSaveData.SetBoolRecordingFile("B", PemiLumoSaveData.RECFILE_2, true);
        PemiLumoSaveData.SetStringRecordingIconIndex("2", PemiLumoSaveData.ICONFILE_2, "/1/2");
        Tone("C_recFile_2.wav", 0.5);
        string interrupted = Tone(".D_recFile_1.wav.recording", 2.0);
        var header = new byte[WavHeader.Size];
        WavHeader.Write(header, 11025, 1, (int)(11025 * 1.5) * 2);
        using (var f = new FileStream(interrupted, FileMode.Open)) f.Write(header);
        File.WriteAllBytes(Path.Combine(Folder, ".E_recFile_2.wav.recording"), new byte[WavHeader.Size]);
        Tone("notes.wav", 0.2);
        PreferenceStore.Default.SetInt("F_recFile_3", 1);
        int logBefore = engine.Log.Count;

        Assert.Equal(5, RecordFileRepair.Run());

        var lines = engine.Log.Skip(logBefore).Where(l => l.StartsWith("RecordFile repair", StringComparison.Ordinal)).ToArray();
        Assert.Equal(5, lines.Length);
        Assert.True(Flag("A", PemiLumoSaveData.RECFILE_1));
        Assert.False(Flag("B", PemiLumoSaveData.RECFILE_2));
        Assert.True(Flag("C", PemiLumoSaveData.RECFILE_2));
        Assert.True(Flag("D", PemiLumoSaveData.RECFILE_1));
        Assert.False(Flag("E", PemiLumoSaveData.RECFILE_2));
        Assert.Equal(1, PreferenceStore.Default.GetInt("F_recFile_3", 0));

        var recovered = AudioClipLoader.FromFile(Path.Combine(Folder, "D_recFile_1.wav"));
        Assert.True(recovered.Ok, recovered.Error);
        Assert.InRange(recovered.Clip!.Length, 1.99, 2.01);
        Assert.Equal(["A_recFile_1.wav", "C_recFile_2.wav", "D_recFile_1.wav", "notes.wav"],
            Directory.GetFiles(Folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray());

        // Agreement holds: a second start finds nothing to do and says nothing.
        int logAfter = engine.Log.Count;
        Assert.Equal(0, RecordFileRepair.Run());
        Assert.DoesNotContain(engine.Log.Skip(logAfter), l => l.StartsWith("RecordFile repair", StringComparison.Ordinal));
    }
}
