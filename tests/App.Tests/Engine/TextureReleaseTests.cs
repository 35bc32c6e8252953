/*
 * Checks when the window backend frees the GPU copies of textures and when a texture may drop its
 * own pixels. The first test counts what ReleaseUnusedResources frees after one texture loses its
 * last reference and another is disposed. The second follows a texture with
 * ReleasePixelsAfterUpload through upload, release and refill, and uses CentreOf to read from
 * screenshots what is really drawn. Frames must be stepped between changes and checks, because
 * uploads happen while drawing.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

public class TextureReleaseTests
{
    [WindowFact]
    public void Gpu_copies_of_dropped_and_disposed_textures_are_released_but_drawn_ones_stay()
    {
        using var d = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            App = new TestSceneApp(canvas =>
            {
                foreach (var name in new[] { "kept", "dropped", "disposed" })
                {
                    var go = new GameObject(name, canvas);
                    go.AddComponent<RawImage>().Texture = new Texture2D(64, 64);
                }
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/disposed") != null, 5).Step();
        var window = (RaylibBackend)d.Host.Backend;
        // With all three textures still in use nothing may be released, which makes the later
        // count of two meaningful.
        Assert.Equal(0, window.ReleaseUnusedResources());

        Drop(d.Find<RawImage>("Canvas/dropped"));
        var disposed = d.Find<RawImage>("Canvas/disposed");
        disposed.Texture!.Dispose();
        disposed.Texture = null;
        d.Step();
        // The dropped texture was never disposed, so only the garbage collector can show that it
        // is unused. The second collection reclaims objects whose finalizers have just run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(2, window.ReleaseUnusedResources());
        d.Step();
        // Zero shows that the two copies are not counted again and that the texture still drawn
        // keeps its own.
        Assert.Equal(0, window.ReleaseUnusedResources());
    }

    [WindowFact]
    public void A_texture_that_allows_it_drops_its_pixels_after_upload_and_still_draws_until_given_new_ones()
    {
        // Four pixels of four bytes make the 16 bytes of a 2x2 image.
        Texture2D Solid(byte r, byte g, byte b) => Texture2D.FromRgba(2, 2, Enumerable.Range(0, 4).SelectMany(_ => new[] { r, g, b, (byte)255 }).ToArray());
        var released = Solid(255, 0, 0);
        released.ReleasePixelsAfterUpload = true;
        var kept = Solid(0, 0, 255);
        using var d = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            App = new TestSceneApp(canvas =>
            {
                foreach (var (name, tex, x) in new[] { ("released", released, -300f), ("kept", kept, 300f) })
                {
                    var go = new GameObject(name, canvas);
                    go.Transform.AnchoredPosition = new Vector2(x, 0);
                    go.Transform.SizeDelta = new Vector2(200, 200);
                    go.AddComponent<RawImage>().Texture = tex;
                }
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/kept") != null, 5).Step();

        Assert.False(released.IsReadable);
        var error = Assert.Throws<InvalidOperationException>(() => released.GetPixel(0, 0));
        Assert.Contains("SetPixels", error.Message);
        // Apply needs the pixels as well, so it must fail once they are gone.
        Assert.Throws<InvalidOperationException>(released.Apply);
        Assert.True(kept.IsReadable);
        Assert.Equal(new Color(0, 0, 1), kept.GetPixel(1, 1));
        // The pixels can no longer be read, so red on screen must come from the GPU copy.
        Assert.Equal(new Color(1, 0, 0), CentreOf(d, "released"));
        Assert.Equal(new Color(0, 0, 1), CentreOf(d, "kept"));

        released.SetPixels(Solid(0, 255, 0).Pixels);
        Assert.True(released.IsReadable);
        d.Step();
        Assert.Equal(new Color(0, 1, 0), CentreOf(d, "released"));
        // The setting outlasts the refill: the new pixels are dropped after their upload too.
        Assert.False(released.IsReadable);
    }

    private static Color CentreOf(AppDriver d, string name)
    {
        var path = d.Screenshot(Path.Combine(d.DataFolder, name + ".png"));
        using var shot = Texture2D.FromPng(File.ReadAllBytes(path));
        var r = d.Find("Canvas/" + name).Transform.ScreenRect;
        return shot.GetPixel((int)r.Center.X, (int)r.Center.Y);
    }

    /// <summary>
    /// Kept out of line so that no reference to the old texture lingers in the caller's stack
    /// frame, where it could keep the texture alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Drop(RawImage image) => image.Texture = null;
}
