/*
 * Checks the path from pointer input to button clicks, and the parsing and wrapping of marked-up
 * text. MakeButton builds an image with a button, and Click presses and releases at the centre of
 * the target's screen rect through the headless backend. Input takes effect only when the engine
 * steps, and listeners add to a list or counter that the tests compare. A frame is run after
 * building or changing objects and before clicking.
 */
using System.Numerics;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

public class UIClickTests
{
    private static Button MakeButton(GameObject parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static void Click(TestEngine e, GameObject target)
    {
        var p = target.Transform.ScreenRect.Center;
        e.Backend.MovePointer(p);
        e.Backend.PointerDown();
        // The step between press and release puts them in separate frames; the test of several
        // clicks in one frame leaves it out on purpose.
        e.Step();
        e.Backend.PointerUp();
        e.Step();
    }

    [Fact]
    public void Click_reaches_the_topmost_button_and_respects_canvas_groups()
    {
        using var e = new TestEngine();
        var canvas = Canvas.Create();
        var clicks = new List<string>();
        var under = MakeButton(canvas.GameObject, "under", Vector2.Zero, new(200, 100));
        // Same place and size as the first button; being the later sibling, it lies on top and
        // takes the click.
        var over = MakeButton(canvas.GameObject, "over", Vector2.Zero, new(200, 100));
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));
        e.Step();
        Click(e, over.GameObject);
        Assert.Equal(["over"], clicks);

        var group = over.GameObject.AddComponent<CanvasGroup>();
        // The upper button is still there but lets the pointer through, so a click at the same
        // point reaches the one below.
        group.BlocksRaycasts = false;
        e.Step();
        Click(e, over.GameObject);
        Assert.Equal(["over", "under"], clicks);

        var parentGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        parentGroup.Interactable = false;
        e.Step();
        Click(e, under.GameObject);
        // The group on the canvas applies to the buttons under it, so the list stays as it was.
        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void Clicks_that_fall_in_one_frame_each_reach_the_button_under_them_in_order()
    {
        using var e = new TestEngine();
        var canvas = Canvas.Create();
        var clicks = new List<string>();
        var left = MakeButton(canvas.GameObject, "left", new(-300, 0), new(200, 100));
        var right = MakeButton(canvas.GameObject, "right", new(300, 0), new(200, 100));
        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));
        e.Step();
        // Three presses and releases are queued before a single step. Keeping only the latest
        // pointer state would lose clicks, and the doubled right button shows that equal clicks
        // are not merged.
        foreach (var target in new[] { left, right, right })
        {
            e.Backend.MovePointer(target.RectTransform.ScreenRect.Center);
            e.Backend.PointerDown();
            e.Backend.PointerUp();
        }
        e.Step();
        Assert.Equal(["left", "right", "right"], clicks);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void Letterboxed_window_maps_a_corner_button_to_its_pixels(int w, int h)
    {
        using var e = new TestEngine();
        e.Backend.Resize(w, h);
        var canvas = Canvas.Create();
        var b = MakeButton(canvas.GameObject, "corner", new(60, -40), new(120, 80));
        // Anchored at the top left, a 120 x 80 button centred at (60, -40) touches both edges: 60
        // - 60 = 0 and -40 + 40 = 0. Its screen corner must therefore equal the letterbox offset.
        b.RectTransform.Anchor = new Vector2(0, 1);
        var clicked = 0;
        b.OnClick.AddListener(() => clicked++);
        e.Step();
        var s = Screen.ScaleFor(w, h);
        var off = Screen.OffsetFor(w, h);
        var r = b.RectTransform.ScreenRect;
        Assert.Equal(off.X, r.X, 2);
        Assert.Equal(off.Y, r.Y, 2);
        // Canvas units grow by the window's scale, so the width of 120 becomes 120 * s pixels; at
        // 1280 x 800 the scale is 1.
        Assert.Equal(120 * s, r.Width, 2);
        Click(e, b.GameObject);
        Assert.Equal(1, clicked);
        // Just outside the button (in the letterbox or the canvas) nothing is clicked.
        e.Backend.MovePointer(new Vector2(r.XMax + 2, r.YMax + 2));
        e.Backend.PointerDown();
        e.Step();
        e.Backend.PointerUp();
        e.Step();
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Text_markup_sets_colour_and_size_per_run_and_wraps_korean_at_spaces()
    {
        using var e = new TestEngine();
        var spans = TextMarkup.Parse("옛날 <color=#FF0000>옛날에</color> <size=20>작은</size> 마을", Color.White, 40);
        // The text between tags forms spans too: 0 is the plain start, 1 the red word, 2 a space,
        // 3 the small word and 4 the rest, back at size 40.
        Assert.Equal(new Color(1, 0, 0), spans[1].Color);
        Assert.Equal("옛날에", spans[1].Text);
        Assert.Equal(20, spans[3].Size);
        Assert.Equal(40, spans[4].Size);
        // An unknown tag is no markup and stays in the text.
        Assert.Equal("a <bogus> b", TextMarkup.Strip("a <bogus> b"));

        var canvas = Canvas.Create();
        var go = new GameObject("label", canvas.GameObject);
        var t = go.AddComponent<Text>();
        t.FontSize = 40;
        t.Value = "옛날 <color=#FF0000>옛날에</color> 작은 시골 마을";
        // Room for exactly "옛날에 작은" (as wide as "옛날 옛날에"), so the lines break at spaces only.
        go.Transform.SizeDelta = new(TextLayout.Measure("옛날에 작은", 40, e.Runtime.Backend.Fonts) + 1, 200);
        Assert.Equal(["옛날 옛날에 ", "작은 시골 ", "마을"], t.Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));
        // The space at a break stays in the line's text but not in its width: the room has just 1
        // unit to spare, less than a space at size 40.
        Assert.All(t.Lines, l => Assert.True(l.Width <= go.Transform.Size.X));
        // The colour must survive the wrapping: the red word is still a piece of its own in the
        // first line.
        Assert.Equal(new Color(1, 0, 0), t.Lines[0].Pieces[1].Color);
    }
}
