/*
 * Builds a small screen in a test engine, remembers its draw list in a DrawnFrame and compares
 * later rebuilt lists with it. Each named change goes through Apply only after the still screen
 * has been shown to match, so a mismatch can be put down to that change. A step follows each
 * change so that the runtime's draw list reflects it, and Remember then makes the changed picture
 * the new reference.
 */
using System.Numerics;
using PemiLumo.Engine;

namespace PemiLumo.Engine.Tests;

/// <summary>The kept picture matches a rebuilt draw list only when nothing visible changed, whatever made the change.</summary>
public class DrawnFrameTests
{
    private sealed record Screen(Image Panel, Text Label, RawImage Picture, CanvasGroup Group, ScrollRect Scroll);

    private static Screen Build()
    {
        var canvas = Canvas.Create();
        var panel = new GameObject("panel", canvas.GameObject);
        panel.Transform.SizeDelta = new(400, 300);
        var group = panel.AddComponent<CanvasGroup>();
        var image = panel.AddComponent<Image>();
        image.Color = Color.FromHex("#FFE9B0");
        var label = new GameObject("label", panel).AddComponent<Text>();
        label.GameObject.Transform.SizeDelta = new(300, 60);
        label.Value = "옛날 옛적에";
        var picture = new GameObject("picture", canvas.GameObject).AddComponent<RawImage>();
        picture.GameObject.Transform.AnchoredPosition = new(400, 0);
        picture.GameObject.Transform.SizeDelta = new(64, 64);
        // Sixteen bytes make 2 x 2 pixels of four bytes each; one byte is later overwritten in
        // place.
        picture.Texture = Texture2D.FromRgba(2, 2, new byte[16]);
        var view = new GameObject("view", canvas.GameObject);
        view.Transform.AnchoredPosition = new(-400, 0);
        view.Transform.SizeDelta = new(200, 200);
        view.AddComponent<RectMask2D>();
        var content = new GameObject("content", view);
        content.Transform.SizeDelta = new(200, 600);
        content.AddComponent<Image>();
        // A uniform content clipped to the view looks the same wherever it is; a row in it shows the scrolling.
        var row = new GameObject("row", content);
        row.Transform.SizeDelta = new(200, 50);
        row.AddComponent<Image>().Color = Color.Black;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Viewport = view.Transform;
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        return new Screen(image, label, picture, group, scroll);
    }

    public static TheoryData<string> Changes => new()
    {
        "colour", "text", "moved", "hidden", "faded", "pixels updated in place", "texture disposed", "scrolled", "background", "window resized",
    };

    private static void Apply(string change, Screen s, TestEngine e)
    {
        switch (change)
        {
            // Blue goes from B0 to B1, a single step in one channel, and that must already count
            // as a change.
            case "colour": s.Panel.Color = Color.FromHex("#FFE9B1"); break;
            case "text": s.Label.Value = "옛날 옛적엔"; break;
            case "moved": s.Panel.GameObject.Transform.AnchoredPosition += new Vector2(1, 0); break;
            case "hidden": s.Label.GameObject.SetActive(false); break;
            case "faded": s.Group.Alpha = 0.98f; break;
            // The texture object stays the same and only byte 5, the green of the second pixel,
            // changes, so comparing texture references alone would miss it.
            case "pixels updated in place": s.Picture.Texture!.Pixels[5] = 255; s.Picture.Texture.Apply(); break;
            case "texture disposed": s.Picture.Texture!.Dispose(); break;
            case "scrolled": s.Scroll.VerticalNormalizedPosition = 0; break;
            case "background": e.Runtime.BackgroundColor = Color.White; break;
            case "window resized": e.Backend.Resize(1000, 800); break;
            // A name in Changes without a case here stops the test at once, instead of reaching
            // the match check with nothing changed.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_visible_change_made_by_code_does_not_match_the_kept_picture(string change)
    {
        using var e = new TestEngine();
        var screen = Build();
        e.Step(2);
        var shown = new DrawnFrame();
        Assert.False(shown.Matches(e.Runtime.DrawList));
        shown.Remember(e.Runtime.DrawList);
        // Steps with nothing changed must rebuild an equal list; without this check, a list that
        // differed on every step would pass the mismatch test below for the wrong reason.
        e.Step(3);
        Assert.True(shown.Matches(e.Runtime.DrawList), "a still screen rebuilt its draw list differently");

        Apply(change, screen, e);
        e.Step();
        Assert.False(shown.Matches(e.Runtime.DrawList));
        // Remembering the changed list and matching again after one more step shows that the
        // change has settled and does not cause a lasting mismatch.
        shown.Remember(e.Runtime.DrawList);
        e.Step();
        Assert.True(shown.Matches(e.Runtime.DrawList));
    }

    [Fact]
    public void A_forgotten_picture_matches_nothing()
    {
        using var e = new TestEngine();
        Build();
        e.Step(2);
        var shown = new DrawnFrame();
        shown.Remember(e.Runtime.DrawList);
        shown.Forget();
        Assert.True(shown.IsEmpty);
        // No step lies between Remember and this check, so the draw list is the one just
        // remembered and only Forget can cause the mismatch.
        Assert.False(shown.Matches(e.Runtime.DrawList));
    }
}
