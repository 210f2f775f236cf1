using Tanvale.Engine;

namespace Tanvale.Ad;

/// <summary>
/// Where the ad network's application key comes from: the environment variable <see cref="EnvironmentVariable"/>,
/// else the preferences key <see cref="PreferenceKey"/>. The key is never written anywhere nor logged.
/// </summary>
public static class AdSettings
{
    public const string EnvironmentVariable = "TANVALE_AD_APP_KEY";
    public const string PreferenceKey = "adAppKey";

    public static string AppKey(EngineRuntime engine, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        return engine.Preferences.GetString(PreferenceKey, "").Trim();
    }
}
