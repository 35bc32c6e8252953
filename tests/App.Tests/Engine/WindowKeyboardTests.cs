using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

/// <summary>Key events sent to the real window by the X server (through xdotool) reach input fields and the back key.</summary>
public class WindowKeyboardTests
{
    [WindowFact]
    public void Typed_text_backspace_and_escape_from_the_X_server_reach_the_focused_field_and_the_back_key()
    {
        var title = $"keyboard-test-{Guid.NewGuid():N}";
        var backs = 0;
        using var d = AppDriver.Start(new AppDriverOptions
        {
            Window = true,
            Title = title,
            App = new TestSceneApp(canvas =>
            {
                var field = new GameObject("input_id", canvas);
                field.Transform.SizeDelta = new Vector2(500, 80);
                field.AddComponent<Image>().Color = Color.White;
                var text = new GameObject("Text", field);
                text.Transform.Stretch(10, 0, 10, 0);
                var t = text.AddComponent<Text>();
                t.Color = Color.Black;
                field.AddComponent<InputField>().TextComponent = t;
                canvas.AddComponent<BackCounter>().Pressed = () => backs++;
            }),
        });
        d.RunUntil(() => d.TryFind("Canvas/input_id") != null, 5);
        var field = d.Find<InputField>("Canvas/input_id");
        var centre = d.Find("Canvas/input_id").Transform.ScreenRect.Center;

        // A slow real click focuses the field; typing runs at about one key per frame (raylib queues at most
        // 16 characters a frame). BackSpace and Escape are tapped with no pause between press and release,
        // so both usually arrive between the same two polls of the window.
        Xdotool.Run(d, [.. Xdotool.PointAt(title, centre),
            "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.2",
            "type", "--delay", "20", "pemi lumo!"]);
        Xdotool.Run(d, "key", "--delay", "0", "BackSpace", "sleep", "0.2", "key", "--delay", "0", "Escape");
        d.Wait(0.3);

        Assert.True(field.IsFocused);
        Assert.Equal("pemi lumo", field.Value);
        Assert.Equal("pemi lumo", d.Find<Text>("Canvas/input_id/Text").Value);
        Assert.Equal(1, backs);
    }

    private sealed class BackCounter : Component
    {
        public Action Pressed { get; set; } = () => { };

        protected internal override void Update()
        {
            if (Input.BackPressed) Pressed();
        }
    }
}
