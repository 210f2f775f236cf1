using System.Numerics;

namespace Tanvale.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along the
/// slider. The fill widget stretches to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragReceiver
{
    float _min, _max = 1, _value;

    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value (anchors driven by the slider).</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Placed at the value; its parent is the area the pointer maps onto.</summary>
    public RectTransform? HandleRect { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Setting it clamps (and rounds for whole numbers) and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        get => _max == _min ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        if (SceneObject == null) return;
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            if (horizontal) FillRect.SetAnchors(new Vector2(reversed ? 1 - n : 0, 0), new Vector2(reversed ? 1 : n, 1));
            else FillRect.SetAnchors(new Vector2(0, reversed ? 1 - n : 0), new Vector2(1, reversed ? 1 : n));
        }
        if (HandleRect != null)
        {
            float at = reversed ? 1 - n : n;
            if (horizontal) HandleRect.SetAnchors(new Vector2(at, 0), new Vector2(at, 1));
            else HandleRect.SetAnchors(new Vector2(0, at), new Vector2(1, at));
        }
    }

    RectTransform Track => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    void SetFromPointer(Vector2 screen)
    {
        var r = Track.ScreenRect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float t = horizontal ? (r.Width > 0 ? (screen.X - r.X) / r.Width : 0) : (r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0);
        t = Mathf.Clamp01(t);
        NormalizedValue = reversed ? 1 - t : t;
    }

    public override void PointerDown(PointerEvent e)
    {
        base.PointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>Arrows along the slider step its value by a tenth of the range (one for whole numbers).</summary>
    protected internal override bool Navigate(NavigationKey key)
    {
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        int sign = (horizontal, key) switch
        {
            (true, NavigationKey.Right) or (false, NavigationKey.Up) => 1,
            (true, NavigationKey.Left) or (false, NavigationKey.Down) => -1,
            _ => 0,
        };
        if (sign == 0 || !IsInteractable()) return false;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) sign = -sign;
        float step = WholeNumbers ? 1f : MathF.Abs(_max - _min) / 10f;
        Value = _value + sign * step * (_max >= _min ? 1 : -1);
        return true;
    }

    public void BeginDrag(PointerEvent e) { }
    public void Drag(PointerEvent e) { if (IsInteractable()) SetFromPointer(e.Position); }
    public void EndDrag(PointerEvent e) { }

    protected internal override void Wake() { base.Wake(); OnValueChanged.Log = Log; UpdateVisuals(); }
}
