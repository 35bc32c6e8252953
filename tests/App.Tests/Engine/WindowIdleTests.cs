/*
 * Starts a real window on a small scene and puts it through five changes, counting drawn frames
 * around each. The scene is built inside the app's callback, which stores the objects to be
 * changed in a shared holder. Every round idles, posts one change to the main thread, steps one
 * frame, then compares the frame count and the pixel at the centre. The changes build on each
 * other, so their order matters.
 */
using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

/// <summary>
/// A still screen is not drawn again, and a change made by code while it was still is on screen one frame later,
/// read from the X server's copy of the window.
/// </summary>
public class WindowIdleTests
{
    private sealed class Scene
    {
        public RawImage Swatch = null!;
        public CanvasGroup Group = null!;
        public GameObject Popup = null!;
    }

    [WindowFact]
    public void A_still_screen_is_not_redrawn_and_a_change_made_by_code_shows_on_the_next_frame()
    {
        var title = $"idle-test-{Guid.NewGuid():N}";
        var s = new Scene();
        using var d = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            Title = title,
            App = new TestSceneApp(canvas =>
            {
                // Later siblings cover earlier ones: the white background, then the red swatch,
                // then the blue popup, which starts hidden.
                var bg = new GameObject("bg", canvas);
                bg.Transform.Stretch();
                bg.AddComponent<Image>().Color = Color.White;
                var holder = new GameObject("holder", canvas);
                holder.Transform.SizeDelta = new Vector2(300, 300);
                s.Group = holder.AddComponent<CanvasGroup>();
                var swatch = new GameObject("swatch", holder);
                swatch.Transform.Stretch();
                s.Swatch = swatch.AddComponent<RawImage>();
                s.Swatch.Texture = Texture2D.FromRgba(2, 2, Fill(255, 0, 0));
                s.Popup = new GameObject("popup", canvas);
                s.Popup.Transform.SizeDelta = new Vector2(200, 200);
                s.Popup.AddComponent<Image>().Color = new Color(0, 0, 1);
                s.Popup.SetActive(false);
            }),
        });
        var window = (RaylibBackend)d.Host.Backend;
        // With an hour between periodic refreshes, none can fall inside the test and add to the
        // frame count.
        window.RefreshSeconds = 3600; // only changes may draw here
        d.RunUntil(() => d.TryFind("Canvas/holder/swatch") != null, 5).Step(5);
        var centre = d.Find("Canvas/holder").Transform.ScreenRect.Center;
        Assert.Equal(new Color(1, 0, 0), Pixel(title, centre));

        // Each change comes from another thread onto the main thread, as a network answer's handler does.
        (string What, Action Change, Color Seen)[] changes =
        [
            ("popup opened", () => s.Popup.SetActive(true), new Color(0, 0, 1)),
            ("popup closed", () => s.Popup.SetActive(false), new Color(1, 0, 0)),
            ("pixels updated in place", () => { Array.Copy(Fill(0, 255, 0), s.Swatch.Texture!.Pixels, 16); s.Swatch.Texture.Apply(); }, new Color(0, 1, 0)),
            ("tinted", () => s.Swatch.Color = Color.Black, Color.Black),
            ("faded out", () => s.Group.Alpha = 0, Color.White),
        ];
        // The expected colours follow from the state left behind: closing the popup uncovers red,
        // and fading the group uncovers the white background.
        foreach (var (what, change, seen) in changes)
        {
            var drawn = window.FramesDrawn;
            d.Step(30);
            Assert.True(window.FramesDrawn == drawn, $"a still screen was drawn again before '{what}'");
            // Waiting for the task ensures the change is queued before the next step; otherwise
            // that one frame could run without it.
            Task.Run(() => d.Runtime.MainThread.Post(_ => change(), null)).Wait();
            d.Step();
            Assert.True(window.FramesDrawn == drawn + 1, $"'{what}' was not drawn on the next frame");
            Assert.True(Pixel(title, centre) == seen, $"after '{what}' the window shows {Pixel(title, centre).ToHex()}, not {seen.ToHex()}");
        }
    }

    private static Color Pixel(string title, Vector2 at)
    {
        // Each call takes a new capture, so the colour is that of the moment of the call.
        using var shot = XWindowPixels.Capture(title);
        return shot.GetPixel((int)at.X, (int)at.Y);
    }

    /// <summary>
    /// Four equal opaque RGBA pixels, 16 bytes in all, which fill the 2 by 2 texture exactly.
    /// </summary>
    private static byte[] Fill(byte r, byte g, byte b) => [r, g, b, 255, r, g, b, 255, r, g, b, 255, r, g, b, 255];
}
