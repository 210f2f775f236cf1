/*
 * Opens a reward window at once, creating a new one on each call. Both public methods go through
 * one generic builder, which lays out the panel and wires the coin texts, close button and sound
 * that the two window types share. The caller then starts the count with Init, so Init has to come
 * after every text has been assigned.
 */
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
        // With withExp true the builder fills both out values, which is what makes the
        // null-forgiving assignments below valid.
        var w = Build<PrizeWindowWithExp>(canvasRoot, withExp: true, out var exp, out var expReward);
        w.currentExpText = exp!;
        w.rewardExp = expReward!;
        w.Init(rewardCoins, coinsBefore, rewardXp, xpBefore);
        return w;
    }

    /// <summary>
    /// The type argument picks the component, while withExp picks the layout, so callers must keep
    /// the two in step. Both out texts are null when withExp is false.
    /// </summary>
    static T Build<T>(Transform canvasRoot, bool withExp, out Text? exp, out Text? expReward) where T : PrizeWindow, new()
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        var engine = canvasRoot.SceneObject.Engine;
        var window = Widgets.Stretched(canvasRoot, "Prize Window");
        UIStyle.Dim(window.Transform, "Dim");
        var size = new Vector2(720, withExp ? 560 : 440);
        var panel = UIStyle.Panel(window.Transform, "Panel", Vector2.Zero, size, UIStyle.WindowColor);
        // Rows are placed down from the top edge and the button up from the bottom one. With
        // experience the height is 560, so top is 280, the coins sit at 90, the experience at -20
        // and the button at -200; without it top is 220, the coins sit at 30 and the button at
        // -140.
        float top = size.Y / 2;
        UIStyle.IconBadge(panel.Transform, "Badge", "gift", new Vector2(0, top), 120, UIStyle.Primary);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "rewardTitle", new Vector2(0, top - 100), new Vector2(640, 70), 50, bold: true);
        var (coins, coinReward) = Row(panel.Transform, "Coins", "coin", UIStyle.Gold, new Vector2(0, top - 190));
        exp = expReward = null;
        if (withExp) (exp, expReward) = Row(panel.Transform, "Experience", "xp", UIStyle.Xp, new Vector2(0, top - 300));
        var ok = UIStyle.Button(panel.Transform, "OK", "", new Vector2(0, -top + 80), new Vector2(360, 100), UIStyle.Primary, "check", 38);
        UIStyle.Localize(UIStyle.LabelOf(ok), "continue");
        UIStyle.Shortcut(ok, "Submit", "Cancel");

        UIStyle.Focusable(window.SceneObject, ok);
        var w = window.SceneObject.AddComponent<T>();
        w.currentCoinsText = coins;
        w.rewardCoins = coinReward;
        w.closeButton = ok;
        var sound = window.SceneObject.AddComponent<AudioSource>();
        // Prefers a "coin" clip the audio system already has and synthesizes one only when there
        // is none.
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
        UIStyle.IconBadge(row.Transform, "Badge", icon, new Vector2(-250, 0), 76, color);
        var count = UIStyle.Label(row.Transform, "Count", "0", new Vector2(-40, 0), new Vector2(300, 84), 56, Color.White, Alignment.MiddleLeft, bold: true);
        var reward = UIStyle.Label(row.Transform, "Reward", "", new Vector2(205, 0), new Vector2(150, 70), 40, color, Alignment.MiddleLeft, bold: true);
        // The plus is its own label, so the reward text can hold just the number. Its box ends at
        // x = 130, exactly where the reward's box begins, and the facing alignments make the two
        // read as one.
        UIStyle.Label(row.Transform, "Plus", "+", new Vector2(105, 0), new Vector2(50, 70), 40, color, Alignment.MiddleRight, bold: true);
        return (count, reward);
    }
}
