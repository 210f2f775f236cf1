using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Desktop;

/// <summary>--hour, --weather and --lang: the start of the day, the sky and the language of a run.</summary>
public static class WorldOptions
{
    public static WeatherKind? WeatherOf(string text) => text.ToLowerInvariant() switch
    {
        "clear" => WeatherKind.Clear,
        "mist" => WeatherKind.Mist,
        "rain" => WeatherKind.Rain,
        _ => null,
    };

    /// <summary>Two or three lower-case letters: nothing that could name a path.</summary>
    public static bool IsLanguageCode(string text) => text.Length is 2 or 3 && text.All(c => c is >= 'a' and <= 'z');

    public static void Apply(EngineRuntime engine, LaunchOptions o)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(o);
        var start = engine.GetSystem<WorldStart>();
        if (o.Hour is float hour) start.Hour = hour;
        if (o.Weather is { } w) start.Weather = WeatherOf(w);
        if (o.Lang is { } lang) engine.Localization.CurrentLanguage = lang;
    }
}
