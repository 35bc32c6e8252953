using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

/// <summary>
/// Clicks made by the X server with no pause between press and release (a plain <c>xdotool click</c>, a quick
/// touchpad tap) reach buttons, fields and the back key, one click each, also when several fall in one frame.
/// </summary>
public class WindowClickTests
{
    [WindowFact]
    public void Quick_clicks_from_the_X_server_press_buttons_focus_fields_and_work_the_mouse_back_button()
    {
        var title = $"click-test-{Guid.NewGuid():N}";
        int clicks = 0, backs = 0;
        using var d = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            Title = title,
            App = new TestSceneApp(canvas =>
            {
                var button = new GameObject("btn", canvas);
                button.Transform.SizeDelta = new Vector2(300, 120);
                button.Transform.AnchoredPosition = new Vector2(-300, 0);
                button.AddComponent<Image>().Color = Color.FromHex("#F4A261");
                button.AddComponent<Button>().OnClick.AddListener(() => clicks++);

                var field = new GameObject("input", canvas);
                field.Transform.SizeDelta = new Vector2(400, 80);
                field.Transform.AnchoredPosition = new Vector2(300, 0);
                field.AddComponent<Image>().Color = Color.White;
                var text = new GameObject("Text", field);
                text.Transform.Stretch(10, 0, 10, 0);
                field.AddComponent<InputField>().TextComponent = text.AddComponent<Text>();
                canvas.AddComponent<BackWatcher>().Pressed = () => backs++;
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/input") != null, 5);
        var button = d.Find("Canvas/btn").Transform.ScreenRect.Center;
        var field = d.Find<InputField>("Canvas/input");

        Xdotool.Run(d, [.. Xdotool.PointAt(title, button), "click", "1"]);
        d.RunUntil(() => clicks == 1, 3, "one click on the button");

        // Two clicks a millisecond apart: both pairs usually land between the same two polls of the window.
        Xdotool.Run(d, "click", "--repeat", "2", "--delay", "1", "1");
        d.RunUntil(() => clicks == 3, 3, "two more clicks on the button");

        Xdotool.Run(d, [.. Xdotool.PointAt(title, d.Find("Canvas/input").Transform.ScreenRect.Center), "click", "1"]);
        d.RunUntil(() => field.IsFocused, 3, "the field focused by a click");

        Xdotool.Run(d, "click", "8");
        d.RunUntil(() => backs == 1, 3, "the mouse's back button");
        d.Wait(0.2);
        Assert.Equal(3, clicks);
        Assert.Equal(1, backs);
    }

    private sealed class BackWatcher : Component
    {
        public Action Pressed { get; set; } = () => { };

        protected internal override void Update()
        {
            if (Input.BackPressed) Pressed();
        }
    }
}
