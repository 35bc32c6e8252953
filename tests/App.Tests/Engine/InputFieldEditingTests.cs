/*
 * Drives a screen with a standard field, input_id, and a password field, input_pw, and checks
 * value, label, clipboard and focus after runs of key presses. Each test gets the running app from
 * TwoFields, clicks a field to focus it, and sends keys directly or through Play, which turns a
 * script into typing and chords. Caret, selection and focus carry over from step to step, so the
 * order of presses is part of every case. The test that calls TwoFields owns the returned driver
 * and disposes it with using.
 */
using System.Numerics;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.Tests.Engine;

/// <summary>The editing keys of an input field, pressed as a user presses them, on a screen with two fields.</summary>
public class InputFieldEditingTests
{
    /// <summary>
    /// A script of presses: <c>'text'</c> types, <c>Ctrl+A</c> / <c>Shift+Home</c> are chords, anything else one key.
    /// The field starts focused with "abcd" typed.
    /// </summary>
    [Theory]
    [InlineData("Home 'X'", "Xabcd")]
    [InlineData("Left Left Delete", "abd")]
    [InlineData("Left Backspace", "abd")]
    [InlineData("Home Right Right 'Z' End '!'", "abZcd!")]
    [InlineData("Ctrl+A 'z'", "z")]
    [InlineData("Ctrl+A Backspace '가'", "가")]
    [InlineData("Shift+Left Shift+Left Backspace", "ab")]
    [InlineData("Home Shift+End Delete", "")]
    [InlineData("Shift+Home Left 'X'", "Xabcd")]
    [InlineData("Home Shift+Right Ctrl+X End Ctrl+V", "bcda")]
    [InlineData("Ctrl+A Ctrl+C End Ctrl+V", "abcdabcd")]
    [InlineData("Ctrl+A Ctrl+C Right 'e' Ctrl+A Ctrl+V", "abcd")]
    public void Editing_keys_change_the_value_where_the_caret_and_the_selection_are(string script, string expected)
    {
        using var d = TwoFields(out var first, out _);
        // Typing leaves the caret after the d, so scripts start at the end of the text: Left Left
        // Delete moves it between b and c, removes c and gives abd.
        d.Click(first.GameObject).Type("abcd");
        Play(d, script);
        Assert.Equal(expected, first.Value);
        // The label is checked too, because a field could hold the right value and still show an
        // old one.
        Assert.Equal(expected, d.Find<Text>("Canvas/input_id/Text").Value);
    }

    [Fact]
    public void A_password_is_never_copied_or_cut_out_of_its_field_but_can_be_pasted_into_it()
    {
        using var d = TwoFields(out var id, out var pw);
        // TwoFields asks for no window, and this cast depends on such a run using HeadlessBackend,
        // whose ClipboardText can be seeded and read here.
        var clipboard = (HeadlessBackend)d.Runtime.Backend;
        clipboard.ClipboardText = "kept";
        d.Click(pw.GameObject).Type("secret");
        Play(d, "Ctrl+A Ctrl+C Ctrl+X");
        // The seeded text must survive both copy and cut, and the value must stay whole: a refused
        // cut may not delete the selection either.
        Assert.Equal("kept", clipboard.ClipboardText);
        Assert.Equal("secret", pw.Value);
        Play(d, "Ctrl+A Ctrl+V");
        Assert.Equal("kept", pw.Value);

        // The \r\n pair must become one space, not two, and the tab another.
        clipboard.ClipboardText = "two\r\nlines\tand a tab";
        d.Click(id.GameObject);
        Play(d, "Ctrl+V");
        Assert.Equal("two lines and a tab", id.Value);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_and_Shift_Tab_back_ending_the_edit_each_time()
    {
        using var d = TwoFields(out var id, out var pw);
        var ended = new List<string>();
        id.OnEndEdit.AddListener(ended.Add);
        d.Click(id.GameObject).Type("mom");
        d.PressKey(Key.Tab);
        Assert.True(pw.IsFocused);
        Assert.False(id.IsFocused);
        // Exactly one entry shows that leaving by Tab raises OnEndEdit once, with the value typed
        // so far.
        Assert.Equal(["mom"], ended);
        d.Type("pw1");
        d.PressKey(Key.Tab, Key.LeftShift);
        Assert.True(id.IsFocused);
        // No click comes first, so mom! also proves that going back by Shift+Tab appends to the
        // old text instead of replacing it.
        d.Type("!");
        Assert.Equal("mom!", id.Value);
        Assert.Equal("pw1", pw.Value);
        // From the last field Tab goes round to the first.
        d.PressKey(Key.Tab);
        d.PressKey(Key.Tab);
        Assert.True(id.IsFocused);
    }

    private static void Play(AppDriver d, string script)
    {
        // Splitting on spaces comes first, so quoted text in a script cannot contain a space.
        foreach (var step in script.Split(' '))
        {
            if (step.StartsWith('\''))
            {
                d.Type(step.Trim('\''));
                continue;
            }
            // The last part is the key and those before it are held: Shift+Left presses Left with
            // LeftShift down, while Home alone holds nothing. Modifiers other than Ctrl count as
            // Shift, and an unknown key name makes Enum.Parse throw.
            var parts = step.Split('+');
            var key = Enum.Parse<Key>(parts[^1]);
            var held = parts[..^1].Select(m => m == "Ctrl" ? Key.LeftControl : Key.LeftShift).ToArray();
            d.PressKey(key, held);
        }
    }

    private static AppDriver TwoFields(out InputField id, out InputField pw)
    {
        var d = AppDriver.Start(new AppDriverOptions
        {
            App = new TestSceneApp(canvas =>
            {
                foreach (var (name, y, type) in new[] { ("input_id", 100f, InputContentType.Standard), ("input_pw", -100f, InputContentType.Password) })
                {
                    var field = new GameObject(name, canvas);
                    field.Transform.AnchoredPosition = new Vector2(0, y);
                    field.Transform.SizeDelta = new Vector2(500, 80);
                    field.AddComponent<Image>().Color = Color.White;
                    var text = new GameObject("Text", field);
                    text.Transform.Stretch(10, 0, 10, 0);
                    var input = field.AddComponent<InputField>();
                    input.TextComponent = text.AddComponent<Text>();
                    input.ContentType = type;
                }
            }),
        });
        // input_pw is created last, so once it is found input_id exists as well.
        d.RunUntil(() => d.TryFind("Canvas/input_pw") != null, 2);
        id = d.Find<InputField>("Canvas/input_id");
        pw = d.Find<InputField>("Canvas/input_pw");
        return d;
    }
}
