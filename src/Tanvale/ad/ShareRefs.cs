using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Utils;

namespace Tanvale.Utilites;

/// <summary>Buttons that share the game's store page on social networks, and one to the maker's profile.</summary>
public class ShareRefs : Component
{
    public const string STORE_PATH = "/store/apps/details?id=";

    /// <summary>The store's application-page prefix when nothing is configured; <see cref="LinkSettings.StorePrefix"/> is the configured one.</summary>
    public const string ANDROID_URL_CONSTANT_PART = "https://play.google.com" + STORE_PATH;

    public Button? facebookButton;
    public Button? vkButton;
    public Button? twitterButton;
    public string title = "";
    public string description = "";
    public string bundle = "";
    public LinkSettings links = LinkSettings.Default;

    /// <summary>The store page of an application; the identifier is escaped like any appended value.</summary>
    public static string StorePage(LinkSettings links, string bundle) => links.StorePrefix + Uri.EscapeDataString(bundle ?? "");

    protected override void FirstFrame()
    {
        bundle = Engine.ApplicationIdentifier;
        twitterButton?.OnClick.AddListener(() => Engine.Urls.Open(links.twitterProfile));
        facebookButton?.OnClick.AddListener(() => Engine.Urls.Open(FacebookAddress()));
        vkButton?.OnClick.AddListener(() => Engine.Urls.Open(VkAddress()));
    }

    public string FacebookAddress() => links.facebookHost + "/sharer.php" + "?u=" + Uri.EscapeDataString(StorePage(links, bundle));

    public string VkAddress()
    {
        var address = links.vkHost + "/share.php" + "?" + "url=" + Uri.EscapeDataString(StorePage(links, bundle));
        if (!string.IsNullOrEmpty(title)) address += "&title=" + Uri.EscapeDataString(title);
        if (!string.IsNullOrEmpty(description)) address += "&description=" + Uri.EscapeDataString(description);
        return address;
    }
}
