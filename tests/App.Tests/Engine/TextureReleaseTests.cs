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
        Assert.Equal(0, window.ReleaseUnusedResources());

        Drop(d.Find<RawImage>("Canvas/dropped"));
        var disposed = d.Find<RawImage>("Canvas/disposed");
        disposed.Texture!.Dispose();
        disposed.Texture = null;
        d.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(2, window.ReleaseUnusedResources());
        d.Step();
        Assert.Equal(0, window.ReleaseUnusedResources());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Drop(RawImage image) => image.Texture = null;
}
