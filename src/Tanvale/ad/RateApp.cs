using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Utilites;

namespace Tanvale.Utils;

/// <summary>A button that opens this game's store page, to rate it.</summary>
public class RateApp : Component
{
    public LinkSettings links = LinkSettings.Default;

    protected override void FirstFrame() =>
        GetComponent<Button>()?.OnClick.AddListener(() => Engine.Urls.Open(ShareRefs.StorePage(links, Engine.ApplicationIdentifier)));
}

/// <summary>A button that opens another application's store page.</summary>
public class CrossPromoRef : Component
{
    public string playMarketBundle = "";
    public Button button = null!;
    public LinkSettings links = LinkSettings.Default;

    protected override void FirstFrame() => button.OnClick.AddListener(() => Engine.Urls.Open(ShareRefs.StorePage(links, playMarketBundle)));
}

/// <summary>A button that opens a fixed address.</summary>
public class OpenURL : Component
{
    public string googlePlayurl = "";
    public Button button = null!;

    protected override void FirstFrame() => button.OnClick.AddListener(() => Engine.Urls.Open(googlePlayurl));
}

/// <summary>A link used by the web-portal builds; in this build pressing it does nothing.</summary>
public class WebURLbutton : Component, IPointerDownReceiver
{
    public string url = "";

    public void PointerDown(PointerEvent e) { }
}
