using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace PemiLumo.Engine;

/// <summary>Facts about the running app and the machine, and the few things the app asks of the desktop.</summary>
public static class AppInfo
{
    /// <summary>The running app's identifier (<see cref="EngineIdentity.Identifier"/>).</summary>
    public static string Identifier => EngineRuntime.Current.Identity.Identifier;

    /// <summary>"Linux", "Windows" or "macOS".</summary>
    public static string Platform =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    /// <summary>The app's version (from the entry assembly, "1.0.0" form).</summary>
    public static string Version
    {
        get
        {
            var v = (Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly).GetName().Version ?? new Version(1, 0, 0);
            return $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }

    /// <summary>The folder of preferences, downloads, recordings and the log.</summary>
    public static string DataPath => EngineRuntime.Current.DataFolder;

    /// <summary>A random id made on first run and kept in the data folder.</summary>
    public static string DeviceId
    {
        get
        {
            var path = Path.Combine(DataPath, "device-id");
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: 32 } id) return id;
            var fresh = Guid.NewGuid().ToString("N");
            AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(fresh));
            return fresh;
        }
    }

    /// <summary>Whether any network interface other than loopback is up.</summary>
    public static bool IsNetworkAvailable =>
        NetworkInterface.GetIsNetworkAvailable() &&
        NetworkInterface.GetAllNetworkInterfaces().Any(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);

    /// <summary>Free bytes on the volume of the data folder.</summary>
    public static long FreeDiskSpace => new DriveInfo(MountOf(DataPath)).AvailableFreeSpace;

    private static string MountOf(string path)
    {
        // DriveInfo wants a mount point: the longest one that contains the path.
        var full = Path.GetFullPath(path);
        return DriveInfo.GetDrives().Select(d => d.Name)
            .Where(m => full.StartsWith(m, StringComparison.Ordinal))
            .OrderByDescending(m => m.Length).FirstOrDefault() ?? "/";
    }

    /// <summary>Whether the app's window has the focus.</summary>
    public static bool IsFocused => EngineRuntime.Current.HasFocus;

    /// <summary>Raised when the window gains (true) or loses (false) the focus; listeners leave when they go away.</summary>
    public static event Action<bool> FocusChanged
    {
        add => EngineRuntime.Current.FocusChanged += value;
        remove => EngineRuntime.Current.FocusChanged -= value;
    }

    /// <summary>Ends the app after the current frame.</summary>
    public static void Quit() => EngineRuntime.Current.RequestQuit();

    /// <summary>Opens an http(s) address in the system browser; other schemes are refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.Log($"OpenURL refused : {url}");
            return false;
        }
        EngineRuntime.Current.UrlOpener(uri.AbsoluteUri);
        return true;
    }

    internal static void OpenWithSystem(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            Process.Start(psi);
        }
        catch (Exception e)
        {
            Debug.Log($"OpenURL failed : {e.Message}");
        }
    }
}
