using PemiLumo.Engine;

namespace Container.UtilSystem;

/// <summary>
/// A panel that slides out of the keyboard's way while an input field is being edited, and back when the
/// editing ends. Every live input view is listed in <see cref="list_inputview"/>.
/// </summary>
public class InputView : PanelMover
{
    /// <summary>The view follows the input focus every frame.</summary>
    public bool b_activeUpdateMode = true;

    /// <summary>Kept for scenes that set it; the desktop build has no editor, so the keyboard check always runs.</summary>
    public bool b_activeInEditor = true;

    public static List<InputView>? list_inputview;

    protected override void Awake()
    {
        base.Awake();
        list_inputview ??= new List<InputView>();
        if (!list_inputview.Contains(this))
            list_inputview.Add(this);
    }

    protected override void OnDestroy() => list_inputview?.Remove(this);

    public static void activateAllInputView()
    {
        foreach (var view in list_inputview?.ToArray() ?? [])
            view.activateInputView();
    }

    public static void inactivateAllInputView()
    {
        foreach (var view in list_inputview?.ToArray() ?? [])
            view.inActivateInputView();
    }

    public void activateInputView() => Move();

    public void inActivateInputView() => Back();

    /// <summary>
    /// Moves up while the selected object is an input field with its keyboard up, back otherwise. The move waits
    /// for the keyboard rather than the selection alone: a field stays selected after editing ends, and moving
    /// on the selection would send the panel up and down every frame.
    /// </summary>
    protected override void Update()
    {
        if (!b_activeUpdateMode || EngineRuntime.CurrentOrNull is not { } engine)
            return;
        var field = engine.EventSystem.Selected?.GetComponent<InputField>();
        var editing = field != null && field.IsFocused;
        if (editing)
        {
            if (enm_state == State.None)
                Move();
        }
        else if (enm_state is State.Moving or State.Moved)
        {
            Back();
        }
    }
}
