namespace Tanvale.Engine.UI;

/// <summary>Feedback tints multiplied into the target graphic's colour.</summary>
public readonly record struct TintColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    // Hover and focus lighten the face, a press darkens it: both must read on any colour.
    public static readonly TintColors Default = new(Color.White, new Color(1.14f, 1.14f, 1.14f, 1f), new Color(0.72f, 0.72f, 0.72f, 1f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Base of the interactive widgets: interactable flag, hover and press feedback on a target graphic.</summary>
public abstract class Selectable : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerEnterReceiver, IPointerExitReceiver
{
    bool _interactable = true;
    Graphic? _target;
    bool _targetSet;

    public bool Interactable { get => _interactable; set { _interactable = value; UpdateTint(); } }

    /// <summary>The graphic that shows the feedback; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : SceneObject?.GetComponent<Graphic>();
        set { if (_target != null) _target.Tint = Color.White; _target = value; _targetSet = true; UpdateTint(); }
    }

    public TintColors Colors { get; set; } = TintColors.Default;

    /// <summary>
    /// Whether the widget and everything under it (face, icon, label) is drawn greyed while it is not interactable,
    /// so a button that cannot be used never looks as if it could. On by default.
    /// </summary>
    public bool GreyedWhenOff { get; set; } = true;

    /// <summary>Drawn greyed although it still takes clicks: for a button that explains why it cannot act yet.</summary>
    public bool LooksUnavailable { get; set; }

    internal bool DrawnUnavailable => GreyedWhenOff && (!_interactable || LooksUnavailable) && IsActiveAndEnabled;

    /// <summary>A colour as an unavailable widget draws it: mostly grey, a little darker and see-through.</summary>
    public static Color Greyed(Color c)
    {
        float grey = 0.30f * c.R + 0.59f * c.G + 0.11f * c.B;
        const float keep = 0.15f, dim = 0.82f;
        return new Color((grey + (c.R - grey) * keep) * dim, (grey + (c.G - grey) * keep) * dim, (grey + (c.B - grey) * keep) * dim, c.A * 0.8f);
    }

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Reached by the keyboard and pad focus inside a <see cref="FocusScope"/>.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Holds the keyboard and pad focus (Enter or the pad's A would press it).</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>The focus is shown on it (the player is steering with keys or a pad, not the mouse).</summary>
    internal bool SelectionShown;

    /// <summary>Set by the UI system each frame from enclosing canvas groups.</summary>
    internal bool GroupAllows = true;

    /// <summary>Interactable, enabled, active and not switched off by a canvas group.</summary>
    public bool IsInteractable() => _interactable && GroupAllows && IsActiveAndEnabled;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public virtual void PointerDown(PointerEvent e) { IsPressed = true; UpdateTint(); }
    public virtual void PointerUp(PointerEvent e) { IsPressed = false; UpdateTint(); }
    public virtual void PointerEntered(PointerEvent e) { IsHovered = true; UpdateTint(); }
    public virtual void PointerLeft(PointerEvent e) { IsHovered = false; UpdateTint(); }

    /// <summary>Enter or the pad's A pressed while this widget holds the focus.</summary>
    protected internal virtual void Submit() { }

    /// <summary>A focus move while this widget holds it; answers true when the widget used the move itself.</summary>
    protected internal virtual bool Navigate(NavigationKey key) => false;

    internal void UpdateTint()
    {
        if (SceneObject == null) return;
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !IsInteractable() ? Colors.Disabled : IsPressed ? Colors.Pressed
            : IsHovered || (IsSelected && SelectionShown) ? Colors.Highlighted : Colors.Normal;
    }

    protected internal override void Wake() => _ = RectTransform;
    protected internal override void OnEnabled() => UpdateTint();

    protected internal override void OnDisabled()
    {
        IsPressed = false; IsHovered = false; IsSelected = false;
        if (TargetGraphic is { } g) g.Tint = Colors.Disabled;
    }
}
