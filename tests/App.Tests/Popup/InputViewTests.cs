/*
 * Drives InputView in a small scene built by StartForm, with two forms that each hold one input
 * field. The tests focus or leave a field, wait 0.3 seconds for the slide, then compare the
 * position and the PanelMover state. InputView also keeps a static list of live views, through
 * which the last test moves both forms together.
 */
using System.Numerics;
using Container.UtilSystem;
using PemiLumo.Engine;
using PemiLumo.Tests.Driver;

namespace PemiLumo.App.Tests.Popup;

/// <summary>Input views slide out of the keyboard's way while one of their fields is edited.</summary>
public class InputViewTests
{
    /// <summary>
    /// Home is where the form is laid out and Up is its target while editing, so a full slide
    /// covers 320 units upwards.
    /// </summary>
    static readonly Vector2 Home = new(0, -200), Up = new(0, 120);

    static AppDriver StartForm()
    {
        var driver = AppDriver.Start(new AppDriverOptions
        {
            App = new TestSceneApp(canvas =>
            {
                var backdrop = new GameObject("backdrop", canvas);
                backdrop.Transform.Stretch();
                backdrop.AddComponent<Image>().Color = Color.White;

                // The second form gets its own start and target (300 and 350), which lets a test
                // tell whether each view went to its own place.
                foreach (var (name, y) in new[] { ("form", Home.Y), ("form2", 300f) })
                {
                    var form = new GameObject(name, canvas);
                    form.Transform.SetSize(600, 200);
                    form.Transform.AnchoredPosition = new Vector2(0, y);
                    var view = form.AddComponent<InputView>();
                    view.vec2_target = name == "form" ? Up : new Vector2(0, 350);

                    var field = new GameObject("input_id", form);
                    field.Transform.SetSize(500, 80);
                    field.AddComponent<Image>().Color = Color.Gray;
                    var text = new GameObject("Text", field);
                    text.Transform.Stretch(10, 0, 10, 0);
                    field.AddComponent<InputField>().TextComponent = text.AddComponent<Text>();
                }
            }),
        });
        // The scene is ready once the last object built can be found; the extra step lets the
        // components run a frame before input is sent.
        driver.RunUntil(() => driver.TryFind("Canvas/form2/input_id") != null, 2);
        driver.Step();
        return driver;
    }

    static Vector2 At(AppDriver d) => d.Find("Canvas/form").Transform.AnchoredPosition;

    [Fact]
    public void Editing_moves_the_view_up_and_done_moves_it_back_to_stay()
    {
        using var d = StartForm();
        var view = d.Find<InputView>("Canvas/form");
        // The view has taken its laid-out position as the place to return to, before any editing
        // began.
        Assert.Equal(Home, view.vec2_criteria);

        d.Click("Canvas/form/input_id").Wait(0.3);
        Assert.Equal(Up, At(d));
        Assert.Equal(PanelMover.State.Moved, view.enm_state);

        d.PressKey(Key.Enter).Wait(0.3);
        Assert.Equal(Home, At(d));
        Assert.Equal(PanelMover.State.None, view.enm_state);
    }

    [Fact]
    public void A_field_that_loses_focus_but_stays_selected_does_not_bounce_the_view()
    {
        using var d = StartForm();
        d.Click("Canvas/form/input_id").Wait(0.3);
        // This ends the editing without a click elsewhere, so the field can still be the selected
        // object.
        d.Find<InputField>("Canvas/form/input_id").DeactivateInputField();

        var seen = new HashSet<PanelMover.State>();
        var view = d.Find<InputView>("Canvas/form");
        // The end position alone would also fit a view that went up again and came back, so the
        // state is recorded on each of the 60 steps.
        for (var i = 0; i < 60; i++)
        {
            d.Step();
            seen.Add(view.enm_state);
        }
        Assert.Equal(Home, At(d));
        Assert.DoesNotContain(PanelMover.State.Moving, seen);
    }

    [Fact]
    public void Pressing_outside_the_field_moves_the_view_back()
    {
        using var d = StartForm();
        d.Click("Canvas/form/input_id").Wait(0.3);
        d.ClickAt(new Vector2(40, 40)).Wait(0.3);
        Assert.Equal(Home, At(d));
    }

    [Fact]
    public void Every_live_view_is_listed_once_and_moves_with_the_others()
    {
        using var d = StartForm();
        var list = InputView.list_inputview!;
        var form = d.Find<InputView>("Canvas/form");
        var form2 = d.Find<InputView>("Canvas/form2");
        // The list is static, so the test counts its own two views and makes no claim about the
        // length of the list.
        Assert.Equal(1, list.Count(v => v == form));
        Assert.Equal(1, list.Count(v => v == form2));

        foreach (var v in list) v.b_activeUpdateMode = false;
        // No field is being edited here, so the move up can only come from this call.
        InputView.activateAllInputView();
        d.Wait(0.3);
        Assert.Equal(Up, At(d));
        Assert.Equal(new Vector2(0, 350), form2.RectTransform.AnchoredPosition);

        InputView.inactivateAllInputView();
        d.Wait(0.3);
        Assert.Equal(Home, At(d));

        form2.GameObject.Destroy();
        // There is no step after Destroy, so the view has to leave the list at once.
        Assert.DoesNotContain(form2, InputView.list_inputview!);
    }
}
