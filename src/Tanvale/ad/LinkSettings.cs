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

    /// <summary>
    /// The file's values over the defaults: names as written (case counts), others ignored, a later one over an
    /// earlier, null kept as null; anything but a string or null, or a top level that is not an object, is refused.
    /// Read by hand: the serializer's first use costs the title's start a few tens of milliseconds.
    /// </summary>
    internal static LinkSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return Default;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the top level is {root.ValueKind}, not an object");
        var read = new LinkSettings();
        foreach (var p in root.EnumerateObject())
        {
            string? Text() => p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString(),
                JsonValueKind.Null => null,
                _ => throw new JsonException($"'{p.Name}' is {p.Value.ValueKind}, not a string"),
            };
            read = p.Name switch
            {
                nameof(storeHost) => read with { storeHost = Text()! },
                nameof(facebookHost) => read with { facebookHost = Text()! },
                nameof(vkHost) => read with { vkHost = Text()! },
                nameof(twitterProfile) => read with { twitterProfile = Text()! },
                nameof(moreGamesBundle) => read with { moreGamesBundle = Text()! },
                nameof(websiteUrl) => read with { websiteUrl = Text()! },
                nameof(shareTitle) => read with { shareTitle = Text()! },
                nameof(shareDescription) => read with { shareDescription = Text()! },
                _ => read,
            };
        }
        return read;
    }

    public static LinkSettings Load(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var path = Path.Combine(engine.AssetsFolder, FileName);
        LinkSettings read;
        try
        {
            read = Parse(File.ReadAllText(path));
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
