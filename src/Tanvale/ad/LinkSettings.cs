using System.Text.Json;
using Tanvale.Engine;

namespace Tanvale.Utils;

/// <summary>
/// The hosts and addresses the link buttons open, read from <see cref="FileName"/> in the assets. A value that is
/// missing or not an http(s) address keeps its default, with a log line naming it.
/// </summary>
public sealed record LinkSettings
{
    public const string FileName = "links.json";

    public string storeHost { get; init; } = "https://play.google.com";
    public string facebookHost { get; init; } = "https://www.facebook.com";
    public string vkHost { get; init; } = "https://vk.com";
    public string twitterProfile { get; init; } = "https://twitter.com/tanvalegame";
    public string moreGamesBundle { get; init; } = "com.tanvale.foxden";
    public string websiteUrl { get; init; } = "https://tanvale.example.org";
    public string shareTitle { get; init; } = "Tanvale";
    public string shareDescription { get; init; } = "";

    public static readonly LinkSettings Default = new();

    /// <summary>The store's application-page prefix: the store host, then the page's path and query key.</summary>
    public string StorePrefix => storeHost + Tanvale.Utilites.ShareRefs.STORE_PATH;

    public static LinkSettings Load(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var path = Path.Combine(engine.AssetsFolder, FileName);
        LinkSettings read;
        try
        {
            read = JsonSerializer.Deserialize<LinkSettings>(File.ReadAllText(path)) ?? Default;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            engine.Log.Warning($"Links: could not read {path} ({ex.Message}); the built-in addresses are used.");
            return Default;
        }
        string Web(string value, string fallback, string name)
        {
            if (UrlOpener.TryParseWebAddress(value, out _)) return value.TrimEnd('/');
            engine.Log.Warning($"Links: '{name}' in {path} is not an http or https address; using {fallback}.");
            return fallback;
        }
        return read with
        {
            storeHost = Web(read.storeHost, Default.storeHost, nameof(storeHost)),
            facebookHost = Web(read.facebookHost, Default.facebookHost, nameof(facebookHost)),
            vkHost = Web(read.vkHost, Default.vkHost, nameof(vkHost)),
            twitterProfile = Web(read.twitterProfile, Default.twitterProfile, nameof(twitterProfile)),
            websiteUrl = Web(read.websiteUrl, Default.websiteUrl, nameof(websiteUrl)),
            moreGamesBundle = read.moreGamesBundle ?? Default.moreGamesBundle,
            shareTitle = read.shareTitle ?? "",
            shareDescription = read.shareDescription ?? "",
        };
    }
}
