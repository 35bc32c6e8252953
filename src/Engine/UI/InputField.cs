using System.Globalization;
using System.Numerics;

namespace PemiLumo.Engine;

/// <summary>What an <see cref="InputField"/> accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard = 0,
    /// <summary>Shown as '*'.</summary>
    Password = 1,
    IntegerNumber = 2,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric = 3,
    EmailAddress = 4,
}

/// <summary>
/// One line of text entry: a click focuses it, typed characters (Korean included, from the window's character
/// queue) go in at the caret, Backspace/Delete/arrows/Home/End edit (with Shift they select), Ctrl+A selects all,
/// Ctrl+C/X/V copy, cut and paste through the system clipboard (never out of a password field), Tab and
/// Shift+Tab move to the next or previous field of the same screen, Enter or a click elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _value = "";
    private int _caret;
    private int _anchor;
    private GameObject? _caretObject;
    private GameObject? _selectionObject;
    private double _blinkStart;
    private int _focusedInFrame = -1;

    /// <summary>Whether an input field is being edited (the on-screen keyboard of a touch device would be up).</summary>
    public static bool KeyboardVisible => EngineRuntime.CurrentOrNull?.EventSystem.Selected?.GetComponent<InputField>() is { IsFocused: true };

    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>0: no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter { get; set; } = '*';

    public bool IsFocused { get; private set; }

    public int CaretPosition { get => _caret; set => _caret = _anchor = Math.Clamp(value, 0, _value.Length); }

    /// <summary>The selected part of the value (empty when none): from here...</summary>
    public int SelectionStart => Math.Min(_anchor, _caret);

    /// <summary>...to here.</summary>
    public int SelectionEnd => Math.Max(_anchor, _caret);

    /// <summary>Colour laid over the selected characters.</summary>
    public Color SelectionColor { get; set; } = new(0.2f, 0.56f, 1f, 0.35f);

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the value when editing ends (Enter, focus lost, or <see cref="DeactivateInputField"/>).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised on Enter.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    private void SetValue(string value, bool notify)
    {
        var filtered = Filter(value ?? "", 0);
        if (filtered == _value) { Refresh(); return; }
        _value = filtered;
        _caret = Math.Min(_caret, _value.Length);
        _anchor = _caret;
        Refresh();
        if (notify) OnValueChanged.Invoke(_value);
    }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (IsFocused) return;
        IsFocused = true;
        _focusedInFrame = Time.FrameCount;
        _caret = _anchor = _value.Length;
        _blinkStart = Time.UnscaledTime;
        EngineRuntime.Current.EventSystem.SetSelected(GameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        Refresh();
        OnEndEdit.Invoke(_value);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (EngineRuntime.Current.EventSystem.Selected != GameObject || !IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        // The Tab (or click) that brought the focus here was this frame's; it is not this field's to act on.
        if (_focusedInFrame == Time.FrameCount && Input.GetKeyDown(Key.Tab)) return;
        var before = _value;
        var typed = Input.InputString;
        foreach (var rune in typed.EnumerateRunes()) Insert(rune.ToString());
        var moved = Edit();
        if (_value != before || typed.Length > 0 || moved) _blinkStart = Time.UnscaledTime;
        Refresh();
        if (_value != before) OnValueChanged.Invoke(_value);
        if (Input.GetKeyDown(Key.Tab))
        {
            MoveFocus(Shift ? -1 : 1);
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(_value);
            EngineRuntime.Current.EventSystem.SetSelected(null);
            DeactivateInputField();
        }
    }

    /// <summary>The editing keys of this frame; true when the caret or the selection moved.</summary>
    private bool Edit()
    {
        var ctrl = Held(Key.LeftControl) || Held(Key.RightControl);
        var shift = Shift;
        var (caret, anchor) = (_caret, _anchor);
        if (ctrl)
        {
            if (Input.GetKeyDown(Key.A)) (_anchor, _caret) = (0, _value.Length);
            if (Input.GetKeyDown(Key.C)) Copy();
            if (Input.GetKeyDown(Key.X) && Copy()) DeleteSelection();
            if (Input.GetKeyDown(Key.V)) Paste();
        }
        if (Input.GetKeyDown(Key.Backspace) && !DeleteSelection() && _caret > 0)
        {
            var len = PreviousLength();
            _value = _value.Remove(_caret - len, len);
            _caret = _anchor = _caret - len;
        }
        if (Input.GetKeyDown(Key.Delete) && !DeleteSelection() && _caret < _value.Length)
            _value = _value.Remove(_caret, char.IsSurrogatePair(_value, _caret) ? 2 : 1);
        if (Input.GetKeyDown(Key.Left))
            MoveCaret(!shift && HasSelection ? SelectionStart : _caret > 0 ? _caret - PreviousLength() : 0, shift);
        if (Input.GetKeyDown(Key.Right))
            MoveCaret(!shift && HasSelection ? SelectionEnd : _caret < _value.Length ? _caret + (char.IsSurrogatePair(_value, _caret) ? 2 : 1) : _caret, shift);
        if (Input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (Input.GetKeyDown(Key.End)) MoveCaret(_value.Length, shift);
        return (caret, anchor) != (_caret, _anchor);
    }

    private bool HasSelection => _anchor != _caret;

    private static bool Shift => Held(Key.LeftShift) || Held(Key.RightShift);

    /// <summary>
    /// A modifier counts as held when it was down at any moment of this frame: a chord typed quickly (by another
    /// program, or a fast hand) can press Ctrl, or let it go, between two frames together with its letter.
    /// </summary>
    private static bool Held(Key modifier) => Input.GetKey(modifier) || Input.GetKeyDown(modifier) || Input.GetKeyUp(modifier);

    private void MoveCaret(int to, bool extend)
    {
        _caret = to;
        if (!extend) _anchor = to;
    }

    /// <summary>Removes the selected characters; false when nothing was selected.</summary>
    private bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var start = SelectionStart;
        _value = _value.Remove(start, SelectionEnd - start);
        _caret = _anchor = start;
        return true;
    }

    /// <summary>Puts the selection on the clipboard; a password never leaves its field.</summary>
    private bool Copy()
    {
        if (!HasSelection || ContentType == InputContentType.Password) return false;
        EngineRuntime.Current.Backend.SetClipboardText(_value[SelectionStart..SelectionEnd]);
        return true;
    }

    /// <summary>The clipboard's text replaces the selection; line breaks and tabs become spaces (one line of entry).</summary>
    private void Paste()
    {
        var text = EngineRuntime.Current.Backend.GetClipboardText();
        if (string.IsNullOrEmpty(text)) return;
        var line = string.Join(' ', text.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries));
        DeleteSelection();
        foreach (var rune in line.EnumerateRunes()) Insert(rune.ToString());
    }

    /// <summary>Ends this edit and starts one in the next (or previous) field of the same screen, in the order they are built.</summary>
    private void MoveFocus(int step)
    {
        var fields = RectTransform.Root.GameObject.GetComponentsInChildren<InputField>()
            .Where(f => f == this || (f.IsActiveAndEnabled && f.IsInteractable())).ToList();
        var next = fields[(fields.IndexOf(this) + step + fields.Count) % fields.Count];
        if (next == this) return;
        EngineRuntime.Current.EventSystem.SetSelected(next.GameObject);
        DeactivateInputField();
        next.ActivateInputField();
    }

    private int PreviousLength() => _caret >= 2 && char.IsSurrogatePair(_value, _caret - 2) ? 2 : 1;

    private void Insert(string s)
    {
        if (s is "\r" or "\n" or "\t" || char.IsControl(s, 0)) return;
        var accepted = Filter(s, _caret);
        if (accepted.Length == 0) return;
        DeleteSelection();
        if (CharacterLimit > 0 && new StringInfo(_value).LengthInTextElements >= CharacterLimit) return;
        _value = _value.Insert(_caret, accepted);
        _caret = _anchor = _caret + accepted.Length;
    }

    private string Filter(string s, int at)
    {
        string result = ContentType switch
        {
            InputContentType.IntegerNumber => new string(s.Where((c, i) => char.IsAsciiDigit(c) || (c == '-' && at + i == 0)).ToArray()),
            InputContentType.Alphanumeric => new string(s.Where(char.IsLetterOrDigit).ToArray()),
            InputContentType.EmailAddress => new string(s.Where(c => !char.IsWhiteSpace(c)).ToArray()),
            _ => s,
        };
        if (CharacterLimit > 0 && at == 0 && result.Length > CharacterLimit) result = result[..CharacterLimit];
        return result;
    }

    /// <summary>What the text component shows: the value, or the mask for passwords.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string(MaskCharacter, new StringInfo(_value).LengthInTextElements) : _value;

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = DisplayText;
        }
        if (Placeholder != null) Placeholder.Enabled = _value.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (TextComponent == null) return;
        var selecting = IsFocused && HasSelection;
        if (selecting || _selectionObject is { IsDestroyed: false })
        {
            _selectionObject = Overlay(_selectionObject, "selection");
            _selectionObject.SetActive(selecting);
            if (selecting)
            {
                _selectionObject.GetComponent<Image>()!.Color = SelectionColor;
                var from = XAt(SelectionStart);
                Place(_selectionObject, from, XAt(SelectionEnd) - from);
            }
        }
        if (_caretObject == null || _caretObject.IsDestroyed)
        {
            if (!IsFocused) return;
            _caretObject = Overlay(null, "caret");
        }
        var visible = IsFocused && ((int)((Time.UnscaledTime - _blinkStart) / 0.53) % 2 == 0);
        _caretObject.SetActive(visible);
        if (!visible) return;
        _caretObject.GetComponent<Image>()!.Color = TextComponent.Color;
        Place(_caretObject, XAt(_caret), Math.Max(2, TextComponent.FontSize / 16));
    }

    /// <summary>A picture laid over the text (the caret, the selection), made on first use.</summary>
    private GameObject Overlay(GameObject? existing, string name)
    {
        if (existing is { IsDestroyed: false }) return existing;
        var go = new GameObject(name, TextComponent!.GameObject);
        go.AddComponent<Image>().RaycastTarget = false;
        return go;
    }

    /// <summary>Where the character at an index of the value begins, from the text box's left edge.</summary>
    private float XAt(int index)
    {
        var text = TextComponent!;
        var metrics = EngineRuntime.Current.Backend.Fonts;
        var shown = DisplayText;
        var inShown = ContentType == InputContentType.Password ? new StringInfo(_value[..index]).LengthInTextElements : index;
        var x = TextLayout.Measure(shown.AsSpan(0, Math.Min(inShown, shown.Length)), text.FontSize, metrics);
        var total = TextLayout.Measure(shown, text.FontSize, metrics);
        var size = text.RectTransform.Size;
        var left = ((int)text.Alignment % 3) switch { 0 => 0f, 1 => (size.X - total) / 2, _ => size.X - total };
        return left + x;
    }

    private void Place(GameObject overlay, float x, float width)
    {
        var rt = overlay.Transform;
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(width, TextComponent!.FontSize * 1.1f);
        rt.AnchoredPosition = new Vector2(x, 0);
    }
}
