/*
 * Drives quests from proposal to end through the controller, givers, windows and arrow that
 * QuestWorld wires together. A test hands its levels to QuestWorld, calls Meet to enter a giver's
 * volume, presses Accept or Decline, and then ends the quest through the hub, a reached point or
 * the level clock. The asserts follow what these share: the time scale, the current quest, the
 * placed objects, the givers' visibility and the saved money. Time passes only when the host is
 * stepped or run, so checks placed straight after a call test its immediate effect.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.Quests;
using Tanvale.Content.UI;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Tests;

/// <summary>The quest flow on a flat square: five givers in a row, the real quest windows, the finish window and the arrow.</summary>
sealed class QuestWorld : IDisposable
{
    /// <summary>
    /// Created with data because the tests read the money from it and the constructor puts the
    /// levels into it.
    /// </summary>
    public readonly BotWorld W = new(withData: true);
    public EngineRuntime E => W.E;
    public readonly QuestController Quests;
    public readonly QuestGUIController Screens;
    public readonly QuestArrow Arrow;
    public readonly List<QuestGiver> Givers;
    public readonly GameTimeController Time;
    /// <summary>
    /// Counts the hub's Dead events, so that a test can tell a death caused by the clock from a
    /// quest that just ended.
    /// </summary>
    public int Deaths;

    public QuestWorld(params Level[] levels)
    {
        Time = E.CreateObject("time").AddComponent<GameTimeController>();
        var canvas = Widgets.Canvas(E, "HUD");
        // Built before the quest windows, since their builder takes this window's Finish.
        var finish = LevelFinishedWindowBuilder.Build(canvas.Transform, Time);
        var mission = Widgets.Rect(canvas.Transform, "Mission", Vector2.Zero, new Vector2(600, 100));
        Screens = QuestWindowsBuilder.Build(canvas.Transform, mission, Time, finish.Finish);
        Arrow = QuestArrowBuilder.Build(E, W.Player.Transform);
        Givers = QuestGiverBuilder.Build(E, GameScenes.Layout, null, Vector3.Zero);
        // Moves the givers from their layout places into a known row, so that tests can work out
        // distances from GiverSpot.
        for (int i = 0; i < Givers.Count; i++) Givers[i].Transform.Position = GiverSpot(i);
        Quests = E.CreateObject("quests").AddComponent<QuestController>();
        // The links and the levels are set by hand before the first steps, so code that runs in
        // those steps finds them in place.
        Quests.questGUI = Screens;
        Quests.questArrow = Arrow;
        W.Hub.questController = Quests;
        W.Hub.SceneObject.AddComponent<RunCounters>();
        W.Hub.Dead += () => Deaths++;
        W.Data!.levelData.levels = levels;
        W.Host.Step(3);
    }

    /// <summary>
    /// The givers stand 40 units apart along X at z = -100: giver 0 at x = -120, giver 2 at -40,
    /// giver 4 at 40.
    /// </summary>
    public static Vector3 GiverSpot(int i) => new(-120 + i * 40, 0, -100);

    /// <summary>
    /// The wolf is placed, not walked along a path, so nothing between the two spots is touched;
    /// the three steps let the triggers notice the new position.
    /// </summary>
    public void Walk(Vector3 to)
    {
        W.MovePlayer(to);
        W.Host.Step(3);
    }

    /// <summary>Walks into giver <paramref name="i"/> from outside its volume.</summary>
    public void Meet(int i)
    {
        // Starting 12 units out makes the next move a fresh entry even when the wolf already stood
        // inside, which a repeated Meet relies on.
        Walk(GiverSpot(i) + new Vector3(0, 0, -12));
        Walk(GiverSpot(i) + new Vector3(0, 0, -1));
    }

    public bool ProposalOpen => Screens.questProposalWindow.ActiveSelf;
    /// <summary>
    /// Invokes the button's own click event, so the wired handlers run before the call returns.
    /// </summary>
    public void Accept() => Screens.acceptButton.OnClick.Invoke();
    public void Decline() => Screens.cancelButton.OnClick.Invoke();

    public void Dispose() => W.Dispose();
}

public class QuestFlowTests
{
    /// <summary>
    /// Giving a species sets both the flag and the name it is compared with; leaving it out
    /// switches the name check off.
    /// </summary>
    static LevelKill Kill(int need = 2, string? species = null) => new()
    {
        description = "lvlKillAny", reward = 30, xpReward = 20, needKills = need,
        needToKillSpecialName = species != null, specialName = species ?? "", specialNameLocalizationName = "animalsName",
    };

    /// <summary>A template with one arrow target at a point (a stand-in for a placed level object).</summary>
    static Template Target(string name, Vector3 at, bool withFinish = false) => new(name, o =>
    {
        o.Transform.Position = at;
        o.AddComponent<DefaultArrowTarget>();
        // The arrow target alone cannot be reached. The finish needs a trigger volume, and a wolf
        // placed on the point lands inside its 2-unit radius.
        if (withFinish)
        {
            o.Layer = Layers.Trigger;
            var area = o.AddComponent<SphereCollider>();
            area.IsTrigger = true;
            area.Radius = 2f;
            o.AddComponent<QuestPointReached>();
        }
    });

    [Fact]
    public void MeetingAGiverFreezesPlayAndProposesALevelWithAPortraitAndAcceptingStartsIt()
    {
        var level = Kill();
        level.levelPrefabs = [Target("place", new Vector3(0, 0, 60))];
        using var q = new QuestWorld(level);
        q.Meet(2);
        Assert.True(q.ProposalOpen);
        Assert.Equal(0f, q.E.Time.Scale);
        Assert.Equal(q.E.Localization.Get("lvlKillAny"), q.Screens.questText.Value);
        var portrait = q.Screens.giverAvatar.Texture;
        Assert.NotNull(portrait);
        Assert.Equal((256, 256), (portrait!.Width, portrait.Height));
        // The camera is needed only to take the portrait and must be off again by the time the
        // proposal shows.
        Assert.False(q.Givers[2].giverCamera.Enabled);

        q.Accept();
        Assert.False(q.ProposalOpen);
        Assert.Equal(1f, q.E.Time.Scale);
        Assert.Same(level, q.Quests.currentQuest);
        Assert.Same(q.W.Hub, level.state);
        Assert.True(q.Screens.missionText.SceneObject.ActiveSelf);
        Assert.Equal(level.GetLevelInfo(), q.Screens.missionText.Value);
        // The other givers vanish; the one that proposed stays, without its trigger, mark and glow.
        Assert.All(q.Givers.Where((_, i) => i != 2), g => Assert.False(g.SceneObject.ActiveSelf));
        Assert.True(q.Givers[2].SceneObject.ActiveSelf);
        Assert.False(q.Givers[2].Active);
        Assert.False(q.Givers[2].questGiverTrigger.Enabled);
        Assert.False(q.Givers[2].billBoard.ActiveSelf);
        Assert.Single(q.Quests.instantiatedQuestObjects);
        Assert.True(q.Arrow.hasTargets);

        // While it runs, walking into the giver again proposes nothing.
        q.Meet(2);
        Assert.False(q.ProposalOpen);
        // Asks the controller directly, past the giver's disabled trigger, to show that the
        // controller itself refuses while a quest runs.
        q.Quests.PlayerNearQuestGiver(q.Givers[2]);
        Assert.False(q.ProposalOpen);
    }

    [Fact]
    public void TheProposalTextAndButtonsKeepClearOfThePortraitAndInsideThePanel()
    {
        using var q = new QuestWorld(Kill());
        q.Meet(0);
        Assert.True(q.ProposalOpen);
        var panel = q.Screens.questProposalWindow.Transform.Find("Panel/Body")!;
        // Compares screen rectangles, so the check holds however the elements are anchored or
        // nested.
        static Rect On(Transform t) => t.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var frame = On(panel.Find("Portrait Frame")!);
        var box = On(panel);
        foreach (var name in new[] { "Title", "Task", "Accept", "Decline" })
        {
            var r = On(panel.Find(name)!);
            Assert.False(r.Overlaps(frame), name + " overlaps the portrait");
            // Touching the panel's edge is allowed; only crossing it fails.
            Assert.True(r.XMin >= box.XMin && r.XMax <= box.XMax && r.YMin >= box.YMin && r.YMax <= box.YMax, name + " leaves the panel");
        }
    }

    [Fact]
    public void DecliningResumesPlayAndOnlyAFreshEntryProposesAgainWithANewDrawAndANewPortrait()
    {
        // The levels differ only in the kills they need, 1 to 6, and are told apart by reference.
        var levels = Enumerable.Range(0, 6).Select(i => (Level)Kill(i + 1)).ToArray();
        using var q = new QuestWorld(levels);
        q.Meet(0);
        var first = q.Screens.questText.Value;
        var portrait = q.Screens.giverAvatar.Texture;
        q.Decline();
        Assert.False(q.ProposalOpen);
        Assert.Equal(1f, q.E.Time.Scale);
        Assert.Null(q.Quests.currentQuest);
        Assert.True(q.Givers[0].Active);
        // Standing on inside the volume asks nothing more.
        q.W.Host.Step(30);
        Assert.False(q.ProposalOpen);

        var offered = new HashSet<int>();
        // Twelve draws from six levels: if each were even and independent, all twelve would match
        // with a chance of (1/6)^11, about 3 in a billion.
        for (int i = 0; i < 12; i++)
        {
            q.Meet(0);
            Assert.True(q.ProposalOpen);
            Assert.NotSame(portrait, q.Screens.giverAvatar.Texture);
            portrait = q.Screens.giverAvatar.Texture;
            offered.Add(Array.IndexOf(levels, ProposedLevel(q, levels)));
            q.Decline();
        }
        Assert.True(offered.Count > 1, "every proposal draws again");
    }

    /// <summary>
    /// Finds out which level was on offer by accepting it, reading the current quest and ending it
    /// at once. This closes the proposal, so checks on the window or portrait have to come before
    /// the call.
    /// </summary>
    static Level ProposedLevel(QuestWorld q, Level[] levels)
    {
        q.Accept();
        var level = q.Quests.currentQuest!;
        q.Quests.FinishQuest();
        return level;
    }

    /// <summary>
    /// Thirty units still counts as near: at 30 the giver stays hidden, and only beyond it, at
    /// 30.5, does it come back.
    /// </summary>
    [Theory]
    [InlineData(29.5f, false)]
    [InlineData(30f, false)]
    [InlineData(30.5f, true)]
    public void WhenAQuestEndsTheGiversWithinThirtyUnitsStayHiddenAndTheProposerReturnsAtOnce(float distance, bool back)
    {
        using var q = new QuestWorld(Kill());
        q.Meet(0);
        q.Accept();
        // End the quest standing `distance` from giver 3 (and far from the others but the proposer).
        q.Walk(QuestWorld.GiverSpot(3) + new Vector3(0, 0, -distance));
        q.W.Hub.CharDied();
        Assert.Null(q.Quests.currentQuest);
        Assert.Equal(back, q.Givers[3].SceneObject.ActiveSelf);
        // True in all three cases: a giver kept hidden because the wolf is near is already active
        // again, and only its object is switched off.
        Assert.True(q.Givers[3].Active);
        Assert.True(q.Givers[0].SceneObject.ActiveSelf);
        Assert.True(q.Givers[0].Active);
        Assert.True(q.Givers[0].questGiverTrigger.Enabled);
    }

    [Fact]
    public void ADeathDuringAQuestEndsItWithoutAWinAndDestroysItsObjects()
    {
        var level = Kill();
        level.levelPrefabs = [Target("a", new Vector3(0, 0, 60)), Target("b", new Vector3(30, 0, 60))];
        using var q = new QuestWorld(level);
        int money = q.W.Data!.moneyData.Money;
        q.Meet(1);
        q.Accept();
        // Copied first, because the controller's own collection is emptied when the quest ends and
        // the objects could not be checked afterwards.
        var placed = q.Quests.instantiatedQuestObjects.ToArray();
        Assert.Equal(2, placed.Length);
        q.W.Hub.CharDied();
        q.W.Host.Step(2);
        Assert.All(placed, o => Assert.True(o.IsDestroyed));
        Assert.Empty(q.Quests.instantiatedQuestObjects);
        Assert.Null(q.Quests.currentQuest);
        // A death is neither a win nor a lost race, so neither result window may open.
        Assert.False(q.Screens.winMenu.winMenu.ActiveSelf);
        Assert.False(q.Screens.loseGUIController.loseGUIwindow.ActiveSelf);
        Assert.False(q.Screens.missionText.SceneObject.ActiveSelf);
        Assert.False(q.Arrow.arrowTransform.SceneObject.ActiveSelf);
        Assert.Equal((money, 0), (q.W.Data.moneyData.Money, level.completed));
        // The goal no longer listens: a kill now counts for nothing.
        q.W.Hub.AddBotKilled("deer");
        Assert.Equal(0, level.kills);
    }

    [Fact]
    public void ReachingThePointWinsPaysOnTheFinishScreenAndContinueEndsTheQuest()
    {
        var level = new LevelReachPoint { description = "lvlReachHill", reward = 50, xpReward = 40, shortDescriptionLocalizationKey = "reachHillShort" };
        var point = new Vector3(40, 0, 40);
        level.levelPrefabs = [Target("point", point, withFinish: true)];
        using var q = new QuestWorld(level);
        int money = q.W.Data!.moneyData.Money;
        q.Meet(2);
        q.Accept();
        q.Walk(point);
        Assert.True(q.Screens.winMenu.winMenu.ActiveSelf);
        Assert.Equal(0f, q.E.Time.Scale);
        Assert.Equal(money + 50, q.W.Data.moneyData.Money);
        Assert.Equal(1, level.completed);
        // The reward is paid as the win screen opens, but the quest stays current until Continue
        // is pressed. That gap is what makes a second report possible.
        Assert.Same(level, q.Quests.currentQuest);
        // A second report while the screen is up pays and counts nothing more.
        q.W.Hub.PlayerReachedPoint();
        Assert.Equal((money + 50, 1), (q.W.Data.moneyData.Money, level.completed));
        Assert.Equal(1, q.E.RunSummary.Get("quests_won"));
        // A win is counted under the level's class name as well as in the total, and the number of
        // different kinds won is kept apart.
        Assert.Equal((1, 1), (q.E.RunSummary.Get("quests_won_LevelReachPoint"), q.E.RunSummary.Get("quest_kinds_won")));

        // Lets the finish screen play out before its button is pressed.
        q.W.Host.RunFor(4f);
        q.Screens.winMenu.resumeButton.OnClick.Invoke();
        Assert.Equal(1f, q.E.Time.Scale);
        Assert.Null(q.Quests.currentQuest);
        Assert.Empty(q.Quests.instantiatedQuestObjects);
        Assert.All(q.Givers, g => Assert.True(g.Active));
    }

    [Fact]
    public void ARaceLostToAContestantShowsItsMessageAndEndsTheQuestContinueAppearingAfterHalfASecond()
    {
        // The lose message is a localization key; the window must show the text it stands for.
        var level = new LevelRace { description = "lvlKillAny", shortDescriptionLocalizationKey = "reachHillShort", loseMessage = "questLostTitle" };
        using var q = new QuestWorld(level);
        q.Meet(4);
        q.Accept();
        q.W.Hub.LoseQuest();
        var lose = q.Screens.loseGUIController;
        Assert.True(lose.loseGUIwindow.ActiveSelf);
        Assert.Equal(q.E.Localization.Get("questLostTitle"), lose.loseText.Value);
        Assert.Equal(0f, q.E.Time.Scale);
        // Unlike a win, a loss clears the quest as soon as the window opens; Continue then only
        // closes it and lets time run.
        Assert.Null(q.Quests.currentQuest);
        Assert.Equal(Vector3.Zero, lose.continueButton.Transform.LocalScale);
        // Just short of the half second, so the button must still have no size. Game time is
        // stopped here, so its appearance has to run on unscaled time.
        q.W.Host.RunFor(0.45f);
        Assert.Equal(Vector3.Zero, lose.continueButton.Transform.LocalScale);
        // Brings the total to 1.65 seconds, which covers the wait and the growth to full size.
        q.W.Host.RunFor(1.2f);
        Assert.Equal(Vector3.One, lose.continueButton.Transform.LocalScale);
        lose.continueButton.OnClick.Invoke();
        Assert.False(lose.loseGUIwindow.ActiveSelf);
        Assert.Equal(1f, q.E.Time.Scale);
    }

    /// <summary>The level clock belongs to its quest: once the quest is over in another way, its time-up never kills the wolf.</summary>
    [Theory]
    [InlineData("won")]
    [InlineData("died")]
    public void AClockStartedForAQuestDoesNotKillAfterTheQuestEndedAnotherWay(string ending)
    {
        var level = new LevelScoresTime { description = "lvlScoresClock250", time = 10, needScores = 50, reward = 10 };
        using var q = new QuestWorld(level);
        // QuestWorld keeps no reference to its canvas, so the parent for the HUD is reached by
        // climbing two levels from the win menu.
        var hud = HudBuilder.Build(q.Screens.winMenu.winMenu.Transform.Parent!.Parent!, q.W.Player, q.Time);
        // Connected before the quest is accepted, so that the level clock has a text to show when
        // it starts.
        q.W.Hub.hud = hud.Hud;
        q.W.Host.Step(2);
        q.Meet(1);
        q.Accept();
        // Three of the clock's ten seconds pass, so it is running with about seven left when the
        // quest ends.
        q.W.Host.RunFor(3f);
        Assert.True(hud.Hud.levelTimerText.SceneObject.ActiveSelf);
        if (ending == "won")
        {
            // 60 is over the 50 needed; the level notices it during the run that follows, not at
            // the assignment.
            q.W.Hub.Scores = 60;
            q.W.Host.RunFor(4f);
            q.Screens.winMenu.resumeButton.OnClick.Invoke();
        }
        else q.W.Hub.CharDied();
        // Taken after the ending, so that a death belonging to the ending itself is not blamed on
        // the clock.
        int deaths = q.Deaths;
        Assert.Null(q.Quests.currentQuest);
        // Fifteen seconds is well past the seven or so that were left, so a clock still running
        // would have fired by now.
        q.W.Host.RunFor(15f);
        Assert.Equal(deaths, q.Deaths);
        Assert.False(hud.Hud.levelTimerText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AClockThatRunsOutEndsTheTimedQuestAsADeath()
    {
        // Nothing scores in this test, so the 500 needed stay out of reach and the five-second
        // clock is what ends the quest within the seven-second run.
        var level = new LevelScoresTime { description = "lvlScoresClock250", time = 5, needScores = 500, reward = 10 };
        using var q = new QuestWorld(level);
        var hud = HudBuilder.Build(q.Screens.winMenu.winMenu.Transform.Parent!.Parent!, q.W.Player, q.Time);
        q.W.Hub.hud = hud.Hud;
        q.Meet(1);
        q.Accept();
        q.W.Host.RunFor(7f);
        Assert.Equal(1, q.Deaths);
        Assert.Null(q.Quests.currentQuest);
        Assert.Equal(0, level.completed);
    }
}
