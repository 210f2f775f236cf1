using System.Globalization;
using Tanvale.Data;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Desktop;

/// <summary>--quest N: the first proposal of the game scene offers level N of the level list.</summary>
public static class QuestOption
{
    /// <summary>Null when N names a level of the shipped list and the game scene is opened; else what is wrong, in one line.</summary>
    public static string? Check(int index, string? scene, string? assetsFolder = null)
    {
        if (scene != Content.GameScenes.Game) return "--quest needs --scene game";
        var path = Path.Combine(assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"), LevelData.FileName);
        int count;
        try { count = LevelData.Load(path).Count; }
        catch (DataFileException ex) { return "--quest: " + ex.Message; }
        if (count == 0) return "--quest: the level list is empty";
        if (index < 0 || index >= count)
            return string.Create(CultureInfo.InvariantCulture, $"--quest {index} is not a level: the list has {count} levels, numbered 0 to {count - 1}");
        return null;
    }

    /// <summary>Hands the chosen level to the game scene's quest flow.</summary>
    public static void Apply(EngineRuntime engine, LaunchOptions o)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(o);
        if (o.Quest is int index) engine.GetSystem<QuestStart>().FirstLevel = index;
    }
}
