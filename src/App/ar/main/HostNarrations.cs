using PemiLumo.Art.Characters;
using PemiLumo.Engine;
using PemiLumo.Engine.Audio;

namespace UI;

/// <summary>
/// The hosts' own lines, shipped with the app: on the book menu "&lt;pemi|lumo&gt;_normal_N.mp3", in the recording studio
/// "pemi_studio_N.mp3" and the spoken recording guide "pemi_studioguide.mp3".
/// </summary>
public static class HostNarrations
{
    /// <summary>The app's own host lines, next to the program.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Hosts");

    /// <summary>The lines of one host in their numbered order; a file that does not decode is left out with one log line.</summary>
    public static Task<IReadOnlyList<AudioClip>> LoadAsync(HostCharacter host) =>
        LoadNumberedAsync((host == HostCharacter.Pemi ? "pemi" : "lumo") + "_normal_");

    /// <summary>The studio's opening lines in their numbered order.</summary>
    public static Task<IReadOnlyList<AudioClip>> LoadStudioAsync() => LoadNumberedAsync("pemi_studio_");

    /// <summary>The studio's spoken recording guide; null when it is missing or does not decode (one log line).</summary>
    public static async Task<AudioClip?> LoadStudioGuideAsync()
    {
        string file = Path.Combine(Folder, "pemi_studioguide.mp3");
        var decoded = await Task.Run(() => AudioClipLoader.FromFile(file));
        if (decoded.Ok) return decoded.Clip;
        Debug.Log("Host narration not loaded : " + Path.GetFileName(file) + " (" + decoded.Error + ")");
        return null;
    }

    static async Task<IReadOnlyList<AudioClip>> LoadNumberedAsync(string prefix)
    {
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
