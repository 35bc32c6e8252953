namespace PemiLumo.Engine;

/// <summary>
/// What the window shows now: a copy of the last draw list that was drawn, with the pixel version of each texture in
/// it. A new list that matches it would draw the same picture, so a window backend can leave the screen as it is.
/// Comparing the whole output, instead of tracking what changed, catches every change however it was made.
/// </summary>
public sealed class DrawnFrame
{
    private DrawCommand[] _commands = [];
    private int[] _textureVersions = [];
    private int _count = -1;
    private int _width, _height;
    private Color _clearColor;

    /// <summary>True when nothing was drawn yet or <see cref="Forget"/> was called.</summary>
    public bool IsEmpty => _count < 0;

    /// <summary>True when drawing the list would give the same picture as the one kept.</summary>
    public bool Matches(DrawList list)
    {
        if (_count != list.Count || _width != list.Width || _height != list.Height || _clearColor != list.ClearColor) return false;
        var cmds = list.Commands;
        for (var i = 0; i < cmds.Length; i++)
            if (!Same(in cmds[i], in _commands[i], _textureVersions[i])) return false;
        return true;
    }

    /// <summary>Keeps the list as the picture on screen (its texture references too, until the next one).</summary>
    public void Remember(DrawList list)
    {
        var cmds = list.Commands;
        if (_commands.Length < cmds.Length)
        {
            _commands = new DrawCommand[cmds.Length];
            _textureVersions = new int[cmds.Length];
        }
        else Array.Clear(_commands, cmds.Length, _commands.Length - cmds.Length);
        for (var i = 0; i < cmds.Length; i++)
        {
            _commands[i] = cmds[i];
            _textureVersions[i] = VersionOf(cmds[i].Texture);
        }
        _count = cmds.Length;
        _width = list.Width;
        _height = list.Height;
        _clearColor = list.ClearColor;
    }

    /// <summary>Drops the kept picture (the screen's content is lost or unknown), so the next list differs.</summary>
    public void Forget()
    {
        Array.Clear(_commands);
        _count = -1;
    }

    // A disposed texture is not drawn, so its disposal changes the picture as a pixel change does.
    private static int VersionOf(Texture2D? t) => t == null ? 0 : t.IsDisposed ? -1 : t.Version;

    private static bool Same(in DrawCommand a, in DrawCommand b, int bVersion) =>
        a.Kind == b.Kind && a.Bounds == b.Bounds && a.Color == b.Color && a.Clip == b.Clip
        && a.CornerRadius == b.CornerRadius && a.Rotation == b.Rotation
        && ReferenceEquals(a.Texture, b.Texture) && VersionOf(a.Texture) == bVersion && a.Source == b.Source
        && a.FontSize == b.FontSize && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
