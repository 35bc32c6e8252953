namespace PemiLumo.Tests.Driver;

/// <summary>The X clipboard as another program sees it (xclip), read and set while the app keeps drawing frames.</summary>
public static class XClipboard
{
    /// <summary>What the clipboard holds now (asked of whichever window owns it).</summary>
    public static string Read(AppDriver d) => Xdotool.Tool(d, "xclip", null, "-o", "-selection", "clipboard");

    /// <summary>Puts text on the clipboard; xclip keeps serving it in the background until another program takes it over.</summary>
    public static void Set(AppDriver d, string text) =>
        Xdotool.Tool(d, "sh", null, "-c", "printf %s \"$1\" | xclip -selection clipboard -i >/dev/null 2>&1", "xclip-set", text);
}
