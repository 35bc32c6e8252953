using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace UI;

/// <summary>The hosts' own lines on the book menu, shipped with the app as "&lt;pemi|lumo&gt;_normal_N.mp3".</summary>
public static class HostNarrations
{
    /// <summary>The app's own host lines, next to the program.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Hosts");

    /// <summary>The lines of one host in their numbered order; a file that does not decode is left out with one log line.</summary>
    public static async Task<IReadOnlyList<AudioClip>> LoadAsync(HostCharacter host)
    {
        string prefix = (host == HostCharacter.Pemi ? "pemi" : "lumo") + "_normal_";
        if (!Directory.Exists(Folder)) return [];
        var files = Directory.EnumerateFiles(Folder, prefix + "*.mp3")
            .Select(f => (File: f, Number: int.TryParse(Path.GetFileNameWithoutExtension(f).AsSpan(prefix.Length), out int n) ? n : int.MaxValue))
            .OrderBy(f => f.Number).Select(f => f.File).ToList();
        var clips = await Task.Run(() => files.Select(AudioClipLoader.FromFile).ToList());
        var loaded = new List<AudioClip>();
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Ok && clips[i].Clip is { } clip) loaded.Add(clip);
            else Debug.Log("Host narration not loaded : " + Path.GetFileName(files[i]) + " (" + clips[i].Error + ")");
        }
        return loaded;
    }
}
