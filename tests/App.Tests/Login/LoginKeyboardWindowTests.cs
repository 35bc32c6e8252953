using PemiLumo.App.Tests.Support;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;
using UI;

namespace PemiLumo.App.Tests.Login;

/// <summary>The login screen in a real window, typed into from the X server as a parent does it.</summary>
[Collection(EngineCollection.Name)]
public sealed class LoginKeyboardWindowTests
{
    [WindowFact]
    public void Tab_Shift_Tab_the_X_clipboard_and_Enter_sign_in_from_the_keyboard_alone()
    {
        var title = $"login-keys-{Guid.NewGuid():N}";
        using var app = new LoginApp(window: true, title: title);
        app.ToLoginScreen().UntilLog(LoginUIController.SHOWN_LOG);
        var d = app.Driver;
        string id = app.NewParent();
        var idField = d.Find<InputField>("Login/card/input_id");
        var pwField = d.Find<InputField>("Login/card/input_pwd");

        // The ID comes from another program through the clipboard; the password is typed.
        XClipboard.Set(d, id);
        Xdotool.Run(d, [.. Xdotool.PointAt(title, idField.RectTransform.ScreenRect.Center), "click", "1"]);
        d.RunUntil(() => idField.IsFocused, 3, "the ID field focused");
        Xdotool.Run(d, "key", "--delay", "30", "ctrl+v", "Tab");
        d.RunUntil(() => pwField.IsFocused, 3, "Tab into the password field");
        Assert.Equal(id, idField.Value);
        Xdotool.Run(d, "type", "--delay", "30", LoginApp.Password);

        // Back to the ID: a typo at its end is put right with End, BackSpace; Home and Delete at its start.
        Xdotool.Run(d, "key", "--delay", "30", "shift+Tab", "End", "x", "BackSpace", "Home", "z", "Delete", "Left", "Delete");
        d.RunUntil(() => idField.IsFocused && idField.Value == id[1..], 3, "the ID edited at both ends");
        Xdotool.Run(d, "key", "--delay", "30", "ctrl+a", "ctrl+x");
        d.RunUntil(() => idField.Value.Length == 0, 3, "the ID cut");
        Assert.Equal(id[1..], XClipboard.Read(d));
        XClipboard.Set(d, id);
        Xdotool.Run(d, "key", "--delay", "30", "ctrl+v", "Tab", "ctrl+a", "ctrl+c");
        d.RunUntil(() => pwField.IsFocused, 3, "Tab into the password field again");
        Assert.Equal(id, XClipboard.Read(d));
        Assert.Equal(LoginApp.Password, pwField.Value);

        Xdotool.Run(d, "key", "Return");
        app.UntilScene("ARMain");
    }
}
