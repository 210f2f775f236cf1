using System.Collections;
using System.Globalization;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Ad;

/// <summary>
/// A short notice over everything when a link (rate, share, a site) could not be handed to a web browser: the
/// player learns why nothing opened and sees the address to visit by hand.
/// </summary>
public class LinkNotice : Component
{
    public const string TextKey = "linkNotOpened";
    /// <summary>Real seconds the notice stays; it runs while play is frozen behind a window.</summary>
    public const float ShowSeconds = 6f;

    public SceneObject notice = null!;
    public Text text = null!;

    protected override void OnEnabled() => Engine.Urls.NotOpened += Show;

    protected override void OnDisabled() => Engine.Urls.NotOpened -= Show;

    public void Show(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        text.Value = string.Format(CultureInfo.InvariantCulture, Engine.Localization.Get(TextKey), address.AbsoluteUri);
        notice.SetActive(true);
        StopAllRoutines();
        StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(ShowSeconds);
        notice.SetActive(false);
    }
}
