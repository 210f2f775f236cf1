using System.Numerics;
using Tanvale.Content.Sound;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu.FreePrize;

namespace Tanvale.Content.UI;

/// <summary>The small counting windows shown after a reward: coins, or coins and experience.</summary>
public static class PrizeWindowBuilder
{
    /// <summary>Opens a coin window over the canvas and starts its count.</summary>
    public static PrizeWindow ShowCoins(Transform canvasRoot, int reward, int coinsBefore)
    {
        var w = Build<PrizeWindow>(canvasRoot, withExp: false, out _, out _);
        w.Init(reward, coinsBefore);
        return w;
    }

    /// <summary>Opens a coin-and-experience window over the canvas and starts its count.</summary>
    public static PrizeWindowWithExp ShowCoinsAndExp(Transform canvasRoot, int rewardCoins, int coinsBefore, int rewardXp, int xpBefore)
    {
        var w = Build<PrizeWindowWithExp>(canvasRoot, withExp: true, out var exp, out var expReward);
        w.currentExpText = exp!;
        w.rewardExp = expReward!;
        w.Init(rewardCoins, coinsBefore, rewardXp, xpBefore);
        return w;
    }

    static T Build<T>(Transform canvasRoot, bool withExp, out Text? exp, out Text? expReward) where T : PrizeWindow, new()
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var engine = canvasRoot.SceneObject.Engine;
        var window = Widgets.Stretched(canvasRoot, "Prize Window");
        UiStyle.Dim(window.Transform, "Dim");
        var size = new Vector2(720, withExp ? 560 : 440);
        var panel = UiStyle.Panel(window.Transform, "Panel", Vector2.Zero, size, UiStyle.WindowColor);
        float top = size.Y / 2;
        UiStyle.IconBadge(panel.Transform, "Badge", "gift", new Vector2(0, top), 120, UiStyle.Primary);
        UiStyle.LocalizedLabel(panel.Transform, "Title", "rewardTitle", new Vector2(0, top - 100), new Vector2(640, 70), 50, bold: true);
        var (coins, coinReward) = Row(panel.Transform, "Coins", "coin", UiStyle.Gold, new Vector2(0, top - 190));
        exp = expReward = null;
        if (withExp) (exp, expReward) = Row(panel.Transform, "Experience", "xp", UiStyle.Xp, new Vector2(0, top - 300));
        var ok = UiStyle.Button(panel.Transform, "OK", "", new Vector2(0, -top + 80), new Vector2(360, 100), UiStyle.Primary, "check", 38);
        UiStyle.Localize(UiStyle.LabelOf(ok), "continue");
        UiStyle.Shortcut(ok, "Submit", "Cancel");

        UiStyle.Focusable(window.SceneObject, ok);
        var w = window.SceneObject.AddComponent<T>();
        w.currentCoinsText = coins;
        w.rewardCoins = coinReward;
        w.closeButton = ok;
        var sound = window.SceneObject.AddComponent<AudioSource>();
        sound.Clip = engine.Audio.HasClip("coin") ? engine.Audio.GetClip("coin") : engine.Audio.AddClip(SoundLibrary.Synthesize("coin"));
        sound.Volume = 0.6f;
        w.coinSound = sound;
        return w;
    }

    /// <summary>A count with its icon and the "+reward" beside it.</summary>
    static (Text count, Text reward) Row(Transform panel, string name, string icon, Color color, Vector2 at)
    {
        var row = Widgets.Image(panel, name, at, new Vector2(600, 96), new Color(0, 0, 0, 0.3f), 48);
        row.RaycastTarget = false;
        UiStyle.IconBadge(row.Transform, "Badge", icon, new Vector2(-250, 0), 76, color);
        var count = UiStyle.Label(row.Transform, "Count", "0", new Vector2(-40, 0), new Vector2(300, 84), 56, Color.White, Alignment.MiddleLeft, bold: true);
        var reward = UiStyle.Label(row.Transform, "Reward", "", new Vector2(205, 0), new Vector2(150, 70), 40, color, Alignment.MiddleLeft, bold: true);
        UiStyle.Label(row.Transform, "Plus", "+", new Vector2(105, 0), new Vector2(50, 70), 40, color, Alignment.MiddleRight, bold: true);
        return (count, reward);
    }
}
