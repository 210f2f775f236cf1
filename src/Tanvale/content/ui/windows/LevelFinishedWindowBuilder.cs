/*
 * Builds the level-finished window and connects it to a GameStateFinish on the holder. Build
 * creates the stars, the reward amounts and the two buttons first, then assigns them to that
 * component, and switches the screen off at the end. The holder itself stays active, so the
 * component is not switched off with the window it is given. The result also carries the
 * rewarded-video button, so the caller can reach it without searching the scene.
 */
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The level-finished window: three stars, the coins and XP won, the double-reward button and continue.</summary>
public static class LevelFinishedWindowBuilder
{
    /// <summary>What was built: the screen and its rewarded-video button that doubles the reward.</summary>
    public sealed record Result(GameStateFinish Finish, RewardVideoButton DoubleRewardButton);

    /// <summary>Builds the window (hidden) under the HUD canvas; call from the "game" scene builder.</summary>
    public static Result Build(Transform canvasRoot, GameTimeController time)
    {
        var holder = Widgets.Stretched(canvasRoot, "Level Finished");
        var screen = Widgets.Stretched(holder.Transform, "Win Window");
        UIStyle.Dim(screen.Transform, "Dim", new Color(0.02f, 0.05f, 0.03f, 0.66f));
        var panel = UIStyle.Panel(screen.Transform, "Panel", Vector2.Zero, new Vector2(900, 720), UIStyle.WindowColor);
        UIStyle.LocalizedLabel(panel.Transform, "Title", "levelComplete", new Vector2(0, 290), new Vector2(800, 90), 64, bold: true);

        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres the three stars on the panel: x is -190, 0 and 190 for i = 0, 1 and 2. The
            // middle one is also raised (150 against 125) and larger (170 against 140).
            float x = (i - 1) * 190f;
            float y = i == 1 ? 150f : 125f;
            float size = i == 1 ? 170f : 140f;
            // A dim socket shows where each star lands.
            UIStyle.Icon(panel.Transform, "Socket " + (i + 1), "star", new Vector2(x, y), size, new Color(0.32f, 0.26f, 0.12f, 0.9f));
            // The gold star shares its socket's position and size and is added after it, so it
            // covers the socket when shown in full.
            stars[i] = UIStyle.Icon(panel.Transform, "Star " + (i + 1), "star", new Vector2(x, y), size, UIStyle.Gold);
        }

        // The two pills are 330 wide and centred at -190 and 190, which leaves a gap of 50 between
        // them. Positions of the badge and amount inside are relative to their pill, so a pill can
        // be moved as a whole.
        var coinsRow = Widgets.Image(panel.Transform, "Coins", new Vector2(-190, -10), new Vector2(330, 96), new Color(1, 1, 1, 0.06f), 48);
        coinsRow.RaycastTarget = false;
        UIStyle.IconBadge(coinsRow.Transform, "Badge", "coin", new Vector2(-110, 0), 70, UIStyle.Gold);
        var money = UIStyle.Label(coinsRow.Transform, "Amount", "0", new Vector2(40, 0), new Vector2(210, 80), 50, UIStyle.Gold, Alignment.MiddleLeft, bold: true);
        var xpRow = Widgets.Image(panel.Transform, "Xp", new Vector2(190, -10), new Vector2(330, 96), new Color(1, 1, 1, 0.06f), 48);
        xpRow.RaycastTarget = false;
        UIStyle.IconBadge(xpRow.Transform, "Badge", "xp", new Vector2(-110, 0), 70, UIStyle.Xp);
        var xp = UIStyle.Label(xpRow.Transform, "Amount", "0", new Vector2(40, 0), new Vector2(210, 80), 50, UIStyle.Xp, Alignment.MiddleLeft, bold: true);

        var doubleReward = UIStyle.Button(panel.Transform, "Double Reward", "", new Vector2(0, -145), new Vector2(520, 106), new Color(0.55f, 0.36f, 0.85f, 1f), "video", 38);
        UIStyle.Localize(UIStyle.LabelOf(doubleReward), "doubleReward");
        var rewardVideo = doubleReward.SceneObject.AddComponent<RewardVideoButton>();
        doubleReward.SceneObject.AddComponent<ButtonInterractibleAnimation>();
        // Where the button stood once its video has paid: the player sees the reward was doubled, not a gap.
        var doubled = UIStyle.LocalizedLabel(panel.Transform, "Reward Doubled", GameStateFinish.DOUBLED_KEY, new Vector2(0, -145), new Vector2(620, 80), 40, UIStyle.Gold, bold: true);
        // The label shares the button's place at (0, -145), so it starts hidden; GameStateFinish
        // gets both, as rewardDoubled and doubleRewardButton.
        doubled.SceneObject.SetActive(false);
        var resume = UIStyle.Button(panel.Transform, "Continue", "", new Vector2(0, -275), new Vector2(420, 106), UIStyle.Primary, "play", 40);
        UIStyle.Localize(UIStyle.LabelOf(resume), "continue");

        UIStyle.Shortcut(resume, "Submit");
        UIStyle.Focusable(screen.SceneObject, resume);
        var finish = holder.SceneObject.AddComponent<GameStateFinish>();
        finish.winMenu = screen.SceneObject;
        finish.time = time;
        finish.moneyText = money;
        finish.xpText = xp;
        finish.resumeButton = resume;
        finish.resumeButtonRectTr = resume.RectTransform;
        // The fields run from left to right, so star2 is the large one in the middle.
        finish.star1 = stars[0];
        finish.star2 = stars[1];
        finish.star3 = stars[2];
        finish.starColor = UIStyle.Gold;
        finish.doubleRewardButton = rewardVideo;
        finish.rewardDoubled = doubled.SceneObject;
        // Only the inner screen is switched off. GameStateFinish holds it as winMenu and stays on
        // the active holder.
        screen.SceneObject.SetActive(false);
        return new Result(finish, rewardVideo);
    }
}
