/*
 * Starts the app in a real window and takes three screenshots: before the intro, near the full
 * studio logo and near the full app logo. Shot saves each picture and loads it back, and Distance
 * compares single pixels at two fixed points with the palette colours or with the earlier
 * background.
 */
using PemiLumo.App.Tests.Support;
using PemiLumo.Art;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Shell;

[Collection(EngineCollection.Name)]
public class IntroWindowTests
{
    // Points on the studio badge's ring and on the app mark's moon, in window pixels of a 1280x800 window.
    private static readonly (int X, int Y) Ring = (780, 350);
    /// <summary>
    /// Both points hold only for this window size and logo layout; if either changes, they must be
    /// measured again.
    /// </summary>
    private static readonly (int X, int Y) Moon = (400, 318);

    /// <summary>
    /// Sums the differences of red, green and blue and ignores alpha, so equal colours give 0.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [WindowFact]
    public void The_logos_are_drawn_in_the_window_only_while_faded_in()
    {
        using var app = AppDriver.Start(new AppDriverOptions { Window = true });
        string dir = Directory.CreateTempSubdirectory("pemilumo-intro-shots-").FullName;
        try
        {
            app.RunUntil(() => SceneManager.IsSceneLoaded("Intro"), 20, "Intro loaded");
            // Taken before showIntro, while both logos are still transparent, to give the bare
            // background at both points.
            using var before = Shot(app, dir, "before");

            int start = app.WaitForLog("showIntro", 20);
            double t0 = Time.UnscaledTime;
            // The studio logo fades in over the first 2 seconds and the app logo from 4 to 6, so
            // 1.9 and 5.9 catch each just before its peak.
            app.RunUntil(() => Time.UnscaledTime - t0 >= 1.9, 20, "studio logo shown");
            using var studio = Shot(app, dir, "studio");
            app.RunUntil(() => Time.UnscaledTime - t0 >= 5.9, 20, "app logo shown");
            using var mark = Shot(app, dir, "mark");

            Color coral = ArtPalette.Coral.ToColor(), moon = ArtPalette.Moon.ToColor();
            Color ringBackground = before.GetPixel(Ring.X, Ring.Y), moonBackground = before.GetPixel(Moon.X, Moon.Y);
            // Guards the later checks: if the background were already close to coral, finding
            // coral at 1.9 s would prove nothing.
            Assert.True(Distance(ringBackground, coral) > 0.3f, $"ring before the intro: {ringBackground}");
            Assert.True(Distance(studio.GetPixel(Ring.X, Ring.Y), coral) < 0.15f, $"ring at 1.9 s: {studio.GetPixel(Ring.X, Ring.Y)}");
            Assert.True(Distance(studio.GetPixel(Moon.X, Moon.Y), moonBackground) < 0.05f, $"moon at 1.9 s: {studio.GetPixel(Moon.X, Moon.Y)}");
            Assert.True(Distance(mark.GetPixel(Moon.X, Moon.Y), moon) < 0.15f, $"moon at 5.9 s: {mark.GetPixel(Moon.X, Moon.Y)}");
            // The app mark covers where the ring was; the ring itself is gone.
            Assert.True(Distance(mark.GetPixel(Ring.X, Ring.Y), coral) > 0.3f, $"ring at 5.9 s: {mark.GetPixel(Ring.X, Ring.Y)}");
        }
        finally { Directory.Delete(dir, true); }
    }

    private static Texture2D Shot(AppDriver app, string dir, string name) =>
        Texture2D.FromPng(File.ReadAllBytes(app.Screenshot(Path.Combine(dir, name + ".png"))));
}
