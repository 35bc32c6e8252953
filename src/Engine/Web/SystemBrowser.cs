using System.Diagnostics;

namespace PemiLumo.Engine.Web;

/// <summary>Opens an address in the desktop's own browser, outside the app.</summary>
public static class SystemBrowser
{
    /// <summary>Starts the desktop's opener for an http(s) address; false when none could be started.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        try
        {
            var info = OperatingSystem.IsLinux() ? new ProcessStartInfo("xdg-open") : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            if (OperatingSystem.IsLinux()) info.ArgumentList.Add(uri.AbsoluteUri);
            info.RedirectStandardError = OperatingSystem.IsLinux();
            info.RedirectStandardOutput = OperatingSystem.IsLinux();
            using var p = Process.Start(info);
            return p != null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
