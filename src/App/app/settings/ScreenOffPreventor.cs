using System.Diagnostics;
using Debug = PemiLumo.Engine.Debug;
using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>
/// Keeps the display from blanking while the app runs (a child listening to a story does not touch the
/// mouse): the desktop's screensaver is told about activity every little while. Full screen stays the
/// user's choice on the desktop (--fullscreen).
/// </summary>
public sealed class ScreenOffPreventor : Component
{
    public const float RESET_SECONDS = 50f;

    string? tool;
    float f_sinceReset = RESET_SECONDS;

    protected override void Start()
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        tool = display && !EngineRuntime.Current.Backend.IsHeadless ? PemiLumo.Base.ExecutableSearch.Find("xdg-screensaver") : null;
        Debug.Log("ScreenOffPreventor : " + (tool ?? "no screensaver control here"));
    }

    protected override void Update()
    {
        if (tool == null) return;
        f_sinceReset += Time.UnscaledDeltaTime;
        if (f_sinceReset < RESET_SECONDS) return;
        f_sinceReset = 0;
        try
        {
            var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add("reset");
            using var p = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Debug.Log("ScreenOffPreventor : " + e.Message);
            tool = null;
        }
    }
}
