/*
 * Reduces three states, interactable, pressed and hovered, to one tint on the target graphic. The
 * pointer handlers and OnDisable change the flags and call ApplyTint, which also runs on each
 * Update so that a canvas group switched above the control shows without any notice. Subclasses
 * that override these methods need to call the base version to keep flags and tint in step.
 */
namespace PemiLumo.Engine;

/// <summary>Base of the controls: interactable state, hover/press state and colour tints on a target graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    public bool Interactable { get => _interactable; set { _interactable = value; ApplyTint(); } }

    /// <summary>The graphic the tints apply to (the object's own graphic unless set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // Clearing both flags keeps a control that is enabled again later from starting out
        // pressed or highlighted.
        IsPressed = false;
        IsHovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Cleared without asking IsInteractable, so a control switched off mid-press does not stay
        // pressed.
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e) { IsHovered = true; ApplyTint(); }

    public virtual void OnPointerExit(PointerEventData e) { IsHovered = false; ApplyTint(); }

    protected internal override void Update() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        // Disabled wins over pressed, and pressed over hovered.
        TargetGraphic.Tint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
    }
}
