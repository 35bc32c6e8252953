namespace PemiLumo.Engine.Camera;

/// <summary>A video capture device of the system: its /dev/videoN number and the name its driver gives it.</summary>
public sealed record WebcamDevice(int Index, string Name)
{
    public string Node => $"/dev/video{Index}";

    public override string ToString() => $"{Index}: {Name} ({Node})";
}

/// <summary>The system's cameras as /sys/class/video4linux lists them: one per device (its capture node), in number order.</summary>
public static class WebcamDevices
{
    public const string SysRoot = "/sys/class/video4linux";

    public static IReadOnlyList<WebcamDevice> List(string sysRoot = SysRoot)
    {
        if (!Directory.Exists(sysRoot)) return [];
        var devices = new List<WebcamDevice>();
        foreach (var dir in Directory.EnumerateDirectories(sysRoot, "video*").Concat(Directory.EnumerateFiles(sysRoot, "video*")))
        {
            string entry = Path.GetFileName(dir);
            if (!int.TryParse(entry.AsSpan("video".Length), out int number) || number < 0) continue;
            // a device's further nodes (metadata) carry index 1, 2 …; its frames come from index 0
            if (ReadLine(Path.Combine(dir, "index")) is { } index && index != "0") continue;
            devices.Add(new WebcamDevice(number, ReadLine(Path.Combine(dir, "name")) is { Length: > 0 } name ? name : entry));
        }
        return [.. devices.OrderBy(d => d.Index)];
    }

    /// <summary>The device a camera name means: the one named so (any case), else the first whose name contains it.</summary>
    public static WebcamDevice? Find(string name, IReadOnlyList<WebcamDevice> devices) =>
        devices.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase))
        ?? devices.FirstOrDefault(d => d.Name.Contains(name, StringComparison.OrdinalIgnoreCase));

    static string? ReadLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
