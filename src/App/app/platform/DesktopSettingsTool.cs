using System.Diagnostics;

namespace Container.PlatformSystem;

/// <summary>Finds and starts the desktop's network settings tool.</summary>
public static class DesktopSettingsTool
{
    static readonly (string Exe, string[] Args)[] Candidates =
    [
        ("gnome-control-center", ["wifi"]),
        ("nm-connection-editor", []),
        ("systemsettings", ["kcm_networkmanagement"]),
        ("xfce4-network-settings", []),
    ];

    /// <summary>The first tool installed, or null.</summary>
    public static (string Path, string[] Args)? Find(string? pathVariable = null)
    {
        foreach (var (exe, args) in Candidates)
            if (PemiLumo.Base.ExecutableSearch.Find(exe, pathVariable) is { } full) return (full, args);
        return null;
    }

    /// <summary>Starts the tool; false when none is installed or it would not start.</summary>
    public static bool Launch()
    {
        if (Find() is not { } tool) return false;
        try
        {
            var info = new ProcessStartInfo(tool.Path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in tool.Args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            return p != null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
