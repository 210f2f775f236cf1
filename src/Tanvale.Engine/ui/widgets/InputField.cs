using System.Text;

namespace Tanvale.Engine.UI;

/// <summary>
/// A one-line text entry. A press focuses it; typed characters go in at the caret (up to
/// <see cref="CharacterLimit"/>), Backspace, Delete, the arrows, Home and End edit, Enter or a press elsewhere
/// ends the edit and raises <see cref="OnEndEdit"/>. The caret blinks in real time, so it blinks while the
/// game is paused.
/// </summary>
public sealed class InputField : Selectable
{
    string _text = "";
    int _limit;
    int _caret;
    double _blinkStart;

    /// <summary>Shows the text; driven by the field.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Blinks per second; 0 keeps the caret steadily on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>0 for no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set { _limit = Math.Max(0, value); if (_limit > 0 && _text.Length > _limit) Text = _text[.._limit]; }
    }

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The text; setting it cuts to the limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text { get => _text; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsFocused { get; private set; }
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            if (CaretBlinkRate <= 0) return true;
            double phase = (Time.RealTime - _blinkStart) * CaretBlinkRate;
            return phase - Math.Floor(phase) < 0.5;
        }
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        bool changed = value != _text;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Takes keyboard focus with the caret at the end.</summary>
    public void Focus()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _caret = _text.Length;
        _blinkStart = Time.RealTime;
        Engine.UI.SetFocus(this);
        UpdateVisuals();
    }

    /// <summary>Ends editing (as a press elsewhere would) and raises <see cref="OnEndEdit"/>.</summary>
    public void Unfocus() { if (Engine.UI.Focused == this) Engine.UI.SetFocus(null); else EndEdit(); }

    internal void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        UpdateVisuals();
        OnEndEdit.Invoke(_text);
    }

    public override void PointerDown(PointerEvent e)
    {
        base.PointerDown(e);
        if (!IsFocused) Focus();
    }

    protected internal override void Submit() { if (!IsFocused) Focus(); }

    internal void ProcessKeys(string typed, IReadOnlyList<EditKey> keys)
    {
        if (!IsFocused) return;
        var sb = new StringBuilder(_text);
        int caret = _caret;
        foreach (var ch in typed)
        {
            if (_limit > 0 && sb.Length >= _limit) break;
            sb.Insert(caret++, ch);
        }
        bool enter = false;
        foreach (var k in keys)
        {
            switch (k)
            {
                case EditKey.Backspace: if (caret > 0) sb.Remove(--caret, 1); break;
                case EditKey.Delete: if (caret < sb.Length) sb.Remove(caret, 1); break;
                case EditKey.Left: caret = Math.Max(0, caret - 1); break;
                case EditKey.Right: caret = Math.Min(sb.Length, caret + 1); break;
                case EditKey.Home: caret = 0; break;
                case EditKey.End: caret = sb.Length; break;
                case EditKey.Enter: enter = true; break;
            }
            if (enter) break;
        }
        _caret = caret;
        _blinkStart = Time.RealTime;
        SetText(sb.ToString(), true);
        _caret = Math.Clamp(caret, 0, _text.Length);
        if (enter) Unfocus();
    }

    void UpdateVisuals()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    protected internal override void Wake()
    {
        base.Wake();
        OnValueChanged.Log = Log; OnEndEdit.Log = Log;
        UpdateVisuals();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused) Unfocus();
    }
}
