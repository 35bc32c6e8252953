/*
 * Exercises buttons, input fields, toggles, sliders and scroll views with simulated pointer and
 * key input. Each test hands AppDriver a TestSceneApp whose callback builds the controls under a
 * Canvas, waits until one of them can be found, then acts and checks the controls' state. The wait
 * is needed because Start returns before any frame has run. Paths such as "Canvas/btn_start" are
 * made of the names given to Box.
 */
using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

/// <summary>The UI controls driven the way a user would, through the app driver on a small test scene.</summary>
public class DriverUITests
{
    /// <summary>
    /// The Image is what makes a box visible to pointer hits, even without a Button: the plain
    /// "dim" box below blocks a click.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, Vector2 pos, Vector2 size, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.AnchoredPosition = pos;
        go.Transform.SizeDelta = size;
        go.AddComponent<Image>().Color = color ?? Color.White;
        return go;
    }

    [Fact]
    public void Buttons_popups_and_the_back_key()
    {
        var clicks = new List<string>();
        using var d = AppDriver.Start(new AppDriverOptions
        {
            App = new TestSceneApp(canvas =>
            {
                Box(canvas, "btn_start", new(0, -200), new(300, 100)).AddComponent<Button>().OnClick.AddListener(() => clicks.Add("start"));
                var popup = Box(canvas, "PopupView", Vector2.Zero, new(600, 400), Color.Gray);
                popup.SetActive(false);
                Box(popup, "btn_ok", new(0, -120), new(200, 80)).AddComponent<Button>().OnClick.AddListener(() =>
                {
                    clicks.Add("ok");
                    popup.SetActive(false);
                });
                canvas.AddComponent<BackLogger>();
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/btn_start") != null, 2);
        d.Click("Canvas/btn_start");
        Assert.Equal(["start"], clicks);

        // Click refuses an inactive target, so the popup is shown first; Find reaches it while
        // hidden because it includes inactive objects.
        d.Find("Canvas/PopupView").SetActive(true);
        // The popup covers the start button's place only partly; its OK button is on top of it.
        d.Click("Canvas/PopupView/btn_ok");
        Assert.Equal(["start", "ok"], clicks);
        Assert.False(d.Find("Canvas/PopupView").ActiveSelf);

        d.PressBack();
        d.WaitForLog("back pressed", 1);
    }

    /// <summary>
    /// Turns a back press into a log line, which is how the test can see it from outside the scene.
    /// </summary>
    private sealed class BackLogger : Component
    {
        protected internal override void Update()
        {
            if (Input.BackPressed) Debug.Log("back pressed");
        }
    }

    [Fact]
    public void A_covered_button_cannot_be_clicked_and_the_driver_says_what_covers_it()
    {
        using var d = AppDriver.Start(new AppDriverOptions
        {
            App = new TestSceneApp(canvas =>
            {
                Box(canvas, "btn_under", Vector2.Zero, new(200, 100)).AddComponent<Button>();
                // Added after the button, so it lies on top, and it fills the default 1280x800
                // window. Half transparency does not let the pointer through.
                Box(canvas, "dim", Vector2.Zero, new(1280, 800), Color.Black.WithAlpha(0.5f));
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/dim") != null, 2);
        // Click casts a ray at the button's centre and throws because the hit object is neither
        // the button nor its ancestor or descendant.
        var e = Assert.Throws<InvalidOperationException>(() => d.Click("Canvas/btn_under"));
        Assert.Contains("Canvas/dim", e.Message);
    }

    [Fact]
    public void Korean_typed_into_an_input_field_with_a_password_mask()
    {
        using var d = AppDriver.Start(new AppDriverOptions
        {
            App = new TestSceneApp(canvas =>
            {
                // The two fields differ only in place and content type, so the masking seen later
                // comes from the type alone.
                foreach (var (name, y, type) in new[] { ("input_id", 100f, InputContentType.Standard), ("input_pw", -100f, InputContentType.Password) })
                {
                    var field = Box(canvas, name, new(0, y), new(500, 80));
                    var text = new GameObject("Text", field);
                    text.Transform.Stretch(10, 0, 10, 0);
                    var t = text.AddComponent<Text>();
                    t.Color = Color.Black;
                    var input = field.AddComponent<InputField>();
                    input.TextComponent = t;
                    input.ContentType = type;
                }
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/input_pw") != null, 2);
        var id = d.Find<InputField>("Canvas/input_id");
        var pw = d.Find<InputField>("Canvas/input_pw");
        var ended = new List<string>();
        id.OnEndEdit.AddListener(ended.Add);

        d.Click("Canvas/input_id").Type("엄마").Type("아빠");
        Assert.True(InputField.KeyboardVisible);
        // Backspace removes one whole syllable: 엄마아빠 becomes 엄마아.
        d.PressKey(Key.Backspace);
        Assert.Equal("엄마아", id.Value);
        Assert.Equal("엄마아", d.Find<Text>("Canvas/input_id/Text").Value);

        d.Click("Canvas/input_pw");
        // Moving the focus to the other field ends the edit, and the event has fired once, with
        // the final text and not per keystroke.
        Assert.Equal(["엄마아"], ended);
        d.Type("비밀1234");
        Assert.Equal("비밀1234", pw.Value);
        // Six characters show as six asterisks, while Value keeps the typed text.
        Assert.Equal("******", d.Find<Text>("Canvas/input_pw/Text").Value);
        d.PressKey(Key.Enter);
        Assert.False(pw.IsFocused);
        Assert.False(InputField.KeyboardVisible);
        // Enter has dropped the focus, so this key reaches no field and the password stays as it
        // was.
        d.Type("x");
        Assert.Equal("비밀1234", pw.Value);
    }

    [Fact]
    public void Toggle_and_slider_follow_clicks_and_drags()
    {
        using var d = AppDriver.Start(new AppDriverOptions
        {
            App = new TestSceneApp(canvas =>
            {
                var tg = Box(canvas, "tg_dontShow", new(0, 200), new(60, 60));
                var check = Box(tg, "check", Vector2.Zero, new(40, 40), Color.Black);
                tg.AddComponent<Toggle>().CheckGraphic = check;

                var slider = Box(canvas, "slider", new(0, -100), new(400, 40), Color.Gray);
                var fill = Box(slider, "fill", Vector2.Zero, Vector2.Zero, Color.Black);
                // The slider sizes the fill by moving AnchorMax.X; with zero SizeDelta the fill is
                // exactly as wide as its anchors span.
                fill.Transform.AnchorMin = new(0, 0);
                fill.Transform.AnchorMax = new(0, 1);
                var s = slider.AddComponent<Slider>();
                s.FillRect = fill.Transform;
                s.MaxValue = 100;
                s.WholeNumbers = true;
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/slider") != null, 2);
        var toggle = d.Find<Toggle>("Canvas/tg_dontShow");
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        d.Click("Canvas/tg_dontShow");
        Assert.True(toggle.IsOn);
        Assert.True(d.Find("Canvas/tg_dontShow/check").ActiveSelf);
        d.Click("Canvas/tg_dontShow");
        // Two clicks give true and then false, so the toggle starts off and reports each change
        // once.
        Assert.Equal([true, false], changes);
        Assert.False(d.Find("Canvas/tg_dontShow/check").ActiveSelf);

        var slider = d.Find<Slider>("Canvas/slider");
        var r = slider.RectTransform.ScreenRect;
        // The drag ends at 75% of the width, which on a maximum of 100 is the value 75 and an
        // anchor of 0.75.
        d.Drag(new Vector2(r.X + r.Width * 0.1f, r.Center.Y), new Vector2(r.X + r.Width * 0.75f, r.Center.Y));
        Assert.Equal(75, slider.Value);
        Assert.Equal(0.75f, d.Find("Canvas/slider/fill").Transform.AnchorMax.X, 3);
    }

    [Fact]
    public void Scroll_view_drags_glides_and_springs_back_at_the_edge()
    {
        using var d = AppDriver.Start(new AppDriverOptions
        {
            App = new TestSceneApp(canvas =>
            {
                var view = Box(canvas, "scroll", Vector2.Zero, new(400, 300), Color.Gray);
                view.AddComponent<RectMask2D>();
                var content = new GameObject("Content", view);
                content.Transform.AnchorMin = new(0, 1);
                content.Transform.AnchorMax = new(1, 1);
                // With anchors and pivot at the top edge, an AnchoredPosition.Y of 0 means
                // scrolled to the top; it grows as the content moves up and goes negative when
                // pulled past the top.
                content.Transform.Pivot = new(0.5f, 1);
                content.Transform.SizeDelta = new(0, 0);
                var layout = content.AddComponent<VerticalLayoutGroup>();
                layout.FitContent = true;
                layout.Spacing = 10;
                for (var i = 0; i < 20; i++) Box(content, $"item{i}", Vector2.Zero, new(380, 90));
                var sr = view.AddComponent<ScrollRect>();
                sr.Content = content.Transform;
                sr.Horizontal = false;
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/scroll") != null, 2);
        d.Step();
        var sr = d.Find<ScrollRect>("Canvas/scroll");
        // Twenty items of 90 and nineteen gaps of 10 make 1990, far more than the 300 high view,
        // so there is room to scroll.
        Assert.Equal(20 * 90 + 19 * 10, sr.Content!.Size.Y, 1);
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);

        // Flick upward: content follows, then keeps gliding after release.
        var r = sr.RectTransform.ScreenRect;
        // Window pixels count downwards, so going from +100 to -100 is an upward flick of 200
        // pixels, 40 per frame.
        d.Drag(new Vector2(r.Center.X, r.Center.Y + 100), new Vector2(r.Center.X, r.Center.Y - 100), frames: 5);
        var afterRelease = sr.Content.AnchoredPosition.Y;
        Assert.True(afterRelease > 150, $"content moved only {afterRelease}");
        // Twenty frames are a third of a second at 60 frames per second, early enough to catch the
        // glide.
        d.Step(20);
        Assert.True(sr.Content.AnchoredPosition.Y > afterRelease + 20, "no inertia after release");
        // Six seconds let the glide die out; the velocity must reach exactly zero, or it would
        // carry into the next part.
        d.Wait(6);
        Assert.Equal(Vector2.Zero, sr.Velocity);

        // Pull down past the top: it springs back to the top.
        sr.VerticalNormalizedPosition = 1;
        d.Step();
        d.Drag(new Vector2(r.Center.X, r.Center.Y - 100), new Vector2(r.Center.X, r.Center.Y + 100), frames: 5);
        // Read straight after the release, before the spring has had time to bring the content
        // back.
        Assert.True(sr.Content.AnchoredPosition.Y < -10, "elastic overscroll did not happen");
        d.Wait(1);
        Assert.Equal(0f, sr.Content.AnchoredPosition.Y, 0);
        // Items outside the viewport are not hit: a click below the view lands on nothing.
        Assert.Null(d.Runtime.UI.Raycast(new Vector2(640, 400 - 160)));
    }
}
