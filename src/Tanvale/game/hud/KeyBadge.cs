using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.Settings;

namespace Tanvale.Game;

/// <summary>
/// The little key sign on a window button: the first key the player has bound to the button's action, widened for
/// a longer name and hidden while no key is bound. It follows a change of keys or language.
/// </summary>
public class KeyBadge : Component
{
    public string action = "";
    public Image back = null!;
    public Text label = null!;
    /// <summary>Width of a one-letter sign; longer names widen it by about a letter's width each.</summary>
    public float minWidth = 40f, perCharacter = 15f;

    protected override void OnEnabled()
    {
        Engine.Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisabled() => Engine.Localization.LanguageChanged -= Refresh;

    public void Refresh()
    {
        var player = Engine.GetSystem<PlayerControls>();
        var bound = player.IsInstalled ? player.Controls.Find(action) : null;
        var key = bound?.BoundKeys.Cast<InputKey?>().FirstOrDefault();
        back.Enabled = label.Enabled = key != null;
        if (key is not { } k) return;
        var name = player.KeyName(k);
        label.Value = name;
        var size = back.RectTransform.SizeDelta;
        float width = MathF.Max(minWidth, 16f + perCharacter * name.Length);
        back.RectTransform.SizeDelta = new Vector2(width, size.Y);
        label.RectTransform.SizeDelta = new Vector2(width, size.Y);
    }
}
