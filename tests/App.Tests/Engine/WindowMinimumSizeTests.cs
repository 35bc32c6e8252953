using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

/// <summary>The window cannot be made so small that the picture-book canvas stops being readable.</summary>
public class WindowMinimumSizeTests
{
    [WindowFact]
    public void A_window_sized_below_640_by_400_comes_back_to_that_size_and_the_canvas_to_half_scale()
    {
        var title = $"min-size-{Guid.NewGuid():N}";
        using var d = AppDriver.Start(new AppDriverOptions { Window = true, Title = title, App = new TestSceneApp(_ => { }) });
        d.Step(2);
        Xdotool.Run(d, "search", "--sync", "--name", title, "windowsize", "%1", "300", "200");
        d.RunUntil(() => (Screen.Width, Screen.Height) == (RaylibBackend.MinWidth, RaylibBackend.MinHeight), 3, "the window back at its minimum size");
        Assert.Equal(0.5f, Screen.CanvasScale, 3);

        // A size above the minimum is the user's to choose.
        Xdotool.Run(d, "search", "--sync", "--name", title, "windowsize", "%1", "900", "500");
        d.RunUntil(() => (Screen.Width, Screen.Height) == (900, 500), 3, "the window at 900x500");
    }
}
