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
/// queue) go in at the caret, Backspace/Delete/arrows/Home/End edit, Enter or a click elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _value = "";
    private int _caret;
    private GameObject? _caretObject;
    private double _blinkStart;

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

    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _value.Length); }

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
        _caret = _value.Length;
        _blinkStart = Time.UnscaledTime;
        EngineRuntime.Current.EventSystem.SetSelected(GameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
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
        var before = _value;
        var typed = Input.InputString;
        foreach (var rune in typed.EnumerateRunes()) Insert(rune.ToString());
        if (Input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            var len = PreviousLength();
            _value = _value.Remove(_caret - len, len);
            _caret -= len;
        }
        if (Input.GetKeyDown(Key.Delete) && _caret < _value.Length)
            _value = _value.Remove(_caret, char.IsSurrogatePair(_value, _caret) ? 2 : 1);
        if (Input.GetKeyDown(Key.Left) && _caret > 0) _caret -= PreviousLength();
        if (Input.GetKeyDown(Key.Right) && _caret < _value.Length) _caret += char.IsSurrogatePair(_value, _caret) ? 2 : 1;
        if (Input.GetKeyDown(Key.Home)) _caret = 0;
        if (Input.GetKeyDown(Key.End)) _caret = _value.Length;
        if (_value != before || typed.Length > 0) _blinkStart = Time.UnscaledTime;
        Refresh();
        if (_value != before) OnValueChanged.Invoke(_value);
        if (Input.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(_value);
            EngineRuntime.Current.EventSystem.SetSelected(null);
            DeactivateInputField();
        }
    }

    private int PreviousLength() => _caret >= 2 && char.IsSurrogatePair(_value, _caret - 2) ? 2 : 1;

    private void Insert(string s)
    {
        if (s is "\r" or "\n" or "\t" || char.IsControl(s, 0)) return;
        var accepted = Filter(s, _caret);
        if (accepted.Length == 0) return;
        if (CharacterLimit > 0 && new StringInfo(_value).LengthInTextElements >= CharacterLimit) return;
        _value = _value.Insert(_caret, accepted);
        _caret += accepted.Length;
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
        if (_caretObject == null || _caretObject.IsDestroyed)
        {
            if (!IsFocused) return;
            _caretObject = new GameObject("caret", TextComponent.GameObject);
            _caretObject.AddComponent<Image>().RaycastTarget = false;
        }
        var visible = IsFocused && ((int)((Time.UnscaledTime - _blinkStart) / 0.53) % 2 == 0);
        _caretObject.SetActive(visible);
        if (!visible) return;
        var img = _caretObject.GetComponent<Image>()!;
        img.Color = TextComponent.Color;
        var metrics = EngineRuntime.Current.Backend.Fonts;
        var shown = DisplayText;
        var caretInShown = ContentType == InputContentType.Password ? new StringInfo(_value[.._caret]).LengthInTextElements : _caret;
        var x = TextLayout.Measure(shown.AsSpan(0, Math.Min(caretInShown, shown.Length)), TextComponent.FontSize, metrics);
        var total = TextLayout.Measure(shown, TextComponent.FontSize, metrics);
        var size = TextComponent.RectTransform.Size;
        var col = (int)TextComponent.Alignment % 3;
        var left = col switch { 0 => 0f, 1 => (size.X - total) / 2, _ => size.X - total };
        var rt = _caretObject.Transform;
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(Math.Max(2, TextComponent.FontSize / 16), TextComponent.FontSize * 1.1f);
        rt.AnchoredPosition = new Vector2(left + x, 0);
    }
}
