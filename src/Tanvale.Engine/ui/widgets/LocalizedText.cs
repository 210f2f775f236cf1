namespace Tanvale.Engine.UI;

/// <summary>Keeps a text widget showing the text of a key (and the language's font) as the language changes.</summary>
public sealed class LocalizedText : Component
{
    string _key = "";

    /// <summary>The text widget to fill; the one on this object unless set.</summary>
    public Text? Target { get; set; }

    public string Key
    {
        get => _key;
        set { _key = value ?? ""; if (IsActiveAndEnabled) Refresh(); }
    }

    public void Refresh()
    {
        var text = Target ?? GetComponent<Text>();
        if (text == null) { Log.WarningOnce("localized-text-" + SceneObject.Id, $"LocalizedText on '{Name}' has no text widget to fill."); return; }
        var loc = Engine.Localization;
        text.Value = loc.Get(_key);
        if (loc.Font is { } font) text.Font = font;
    }

    protected internal override void OnEnabled()
    {
        Engine.Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected internal override void OnDisabled() => Engine.Localization.LanguageChanged -= Refresh;
}
