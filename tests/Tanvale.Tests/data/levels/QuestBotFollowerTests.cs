/*
 * Runs the escort follower in a simulated world: catching up with a distant player, attacking,
 * wearing down and falling, and the den and hunter components that depend on it. Most tests take a
 * pup from Pup in a FamilyWorld, switch off its AI where it must hold still, cause one event
 * through a bite, a hit or a move, and step the host so that components react before the asserts.
 * The running-escort test goes through QuestWorld instead, because there the fall has to travel
 * through an accepted quest to the lose window.
 */
using System.Numerics;
using Tanvale.Content.Quests;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Game;
using Tanvale.Tests.Family;

namespace Tanvale.Tests;

public class QuestBotFollowerTests
{
    /// <summary>
    /// Puts the pup three units along +X from the player unless a spot is given, then steps twice
    /// so the new components have run before a test reads or changes them.
    /// </summary>
    static QuestBotFollower Pup(FamilyWorld f, Vector3? at = null)
    {
        var root = f.E.CreateObject("escort");
        var player = f.W.Player.Transform;
        var pup = EscortTemplates.BuildPup(root, at ?? player.Position + new Vector3(3, 0, 0), player);
        f.Host.Step(2);
        return pup;
    }

    /// <summary>
    /// The two cases bracket the limit: at exactly 120 units the follower is left alone, at 121 it
    /// is moved, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(120f, false)]
    [InlineData(121f, true)]
    public void AFollowerLeftBeyond120UnitsIsPutBehindThePlayerWithinTenSeconds(float distance, bool teleported)
    {
        using var f = new FamilyWorld();
        var pup = Pup(f);
        pup.animalAI!.Enabled = false; // stands where it is put
        var player = f.W.Player.Transform;
        var far = player.Position - new Vector3(distance, 0, 0);
        pup.GetComponent<AnimalBody>()!.Teleport(far);
        f.Host.Step(1);
        // Checks that the step after the teleport left the gap as set; had the pup drifted, the
        // 120 case would no longer sit on the limit.
        Assert.Equal(distance, Vector3.Distance(pup.Transform.Position, player.Position), 1);
        int before = f.E.Log.Entries.Count(e => e.Message == QuestBotFollower.TELEPORT_LOG);

        // Slightly over ten seconds, so a check that comes only at the end of that time still
        // falls inside the run.
        f.Host.RunFor(10.1f);
        int after = f.E.Log.Entries.Count(e => e.Message == QuestBotFollower.TELEPORT_LOG);
        if (teleported)
        {
            // Four units behind the player (it drops from three units up onto the ground).
            Assert.InRange(Vec3.FlatDistance(pup.Transform.Position, player.Position - 4f * player.Forward), 0f, 0.5f);
            // Exactly one new entry: after the move the pup stands about four units away, so no
            // later check may fire again.
            Assert.Equal(before + 1, after);
        }
        else
        {
            Assert.Equal(far.X, pup.Transform.Position.X, 2);
            Assert.Equal(before, after);
        }
    }

    [Fact]
    public void AFollowerAttacksWhatThePlayerBitesAndGoesBackToFollowingWhenItDies()
    {
        using var f = new FamilyWorld();
        var me = f.W.Player.Transform.Position;
        var pup = Pup(f);
        Assert.Equal(QuestBotFollower.State.Follow, pup.currentState);
        Assert.Same(f.W.Player.Transform, pup.animalAI!.Target);
        // With speed 0 the lynx stays ten units off and the pup has to close the gap itself; 1000
        // health keeps it alive through the eight seconds of biting.
        var lynx = f.W.MakeBot<AnimalBotPeasful>(me + new Vector3(0, 0, 10), b => { b.speed = 0f; b.health = 1000f; }, name: "lynx");
        f.Host.Step(2);

        f.Bite.Hit(lynx, isAlly: false);
        Assert.Equal(QuestBotFollower.State.Attack, pup.currentState);
        Assert.Same(lynx, pup.enemy);
        // Read after the player's bite, so that the drop measured below leaves out the player's
        // own damage.
        float bitten = lynx.CurrHealth;
        f.Host.RunFor(8f);
        Assert.True(pup.IsInAttackRange());
        Assert.True(lynx.CurrHealth <= bitten - 2f * pup.damage, $"the lynx has {lynx.CurrHealth} of {bitten}");

        lynx.GetHit(f.W.Player, 10000f);
        // The return to following is not expected in the same instant as the death, so the
        // follower gets a little over a second to notice it.
        f.Host.RunFor(1.1f);
        Assert.Equal(QuestBotFollower.State.Follow, pup.currentState);
        Assert.Same(f.W.Player.Transform, pup.animalAI.Target);
    }

    [Fact]
    public void BitesWearAFollowerDownItBitesBackAndOnceFallenItStaysDown()
    {
        using var f = new FamilyWorld();
        var pup = Pup(f);
        int lost = 0, fell = 0;
        pup.Fell += () => fell++;
        var boar = f.W.MakeBot<AnimalBot>(pup.Transform.Position + new Vector3(0, 0, 2), b => { b.speed = 0f; b.damage = 5f; }, name: "boar");
        f.Host.Step(1);
        // The level is what makes its fall a loss; here the hub's loss is counted directly.
        pup.loseQuestWhenDead = false;
        f.W.Hub.Lose += () => lost++;

        // The enemy is set by hand and the attack called directly, so exactly 5 damage lands
        // without waiting for the boar's own behaviour.
        boar.enemy = pup;
        boar.Attack(5f);
        Assert.Equal(EscortTemplates.PupHealth - 5f, pup.health);
        // The bar shows health by scaling its pivot along X to the share that is left, here
        // (PupHealth - 5) / PupHealth.
        Assert.Equal((EscortTemplates.PupHealth - 5f) / EscortTemplates.PupHealth, pup.healthBar!.pivotTransform!.LocalScale.X, 3);
        Assert.Equal(HealthBarRole.Friend, pup.healthBar.Role);
        // Bitten while following, it turns on the biter.
        Assert.Equal(QuestBotFollower.State.Attack, pup.currentState);
        Assert.Same(boar, pup.enemy);

        pup.GetHit(boar, 1000f);
        Assert.True(pup.IsDead);
        // The hit of 1000 is deliberate overkill: health has to stop at 0 and not go negative.
        Assert.Equal(0f, pup.health);
        Assert.Equal(QuestBotFollower.State.Dead, pup.currentState);
        Assert.True(pup.GetComponent<AnimalBody>()!.IsDead);
        Assert.False(pup.healthBar.SceneObject.ActiveSelf);
        Assert.Equal(1, fell);
        // Down is final: the player biting something does not raise it.
        f.Bite.Hit(boar, isAlly: false);
        pup.GetHit(boar, 1f);
        Assert.Equal(QuestBotFollower.State.Dead, pup.currentState);
        Assert.Equal(1, fell);
        // With loseQuestWhenDead off, the fall raises Fell but must not reach the hub's Lose
        // event.
        Assert.Equal(0, lost);
    }

    [Fact]
    public void TheDenCountsOnlyWithTheFollowerThereAndOnce()
    {
        using var f = new FamilyWorld();
        var pup = Pup(f);
        var den = f.E.CreateObject("den");
        den.Transform.Position = f.W.Player.Transform.Position + new Vector3(40, 0, 0);
        var point = den.AddComponent<QuestEscortPoint>();
        point.follower = pup;
        int reached = 0;
        f.W.Hub.PointReached += () => reached++;
        pup.animalAI!.Enabled = false;

        // The wolf alone at the den: nothing yet.
        f.W.MovePlayer(den.Transform.Position);
        f.Host.Step(3);
        Assert.Equal(0, reached);
        // The wolf is still at the den, so the pup arriving five units from its centre completes
        // the pair.
        pup.GetComponent<AnimalBody>()!.Teleport(den.Transform.Position + new Vector3(5, 0, 0));
        f.Host.Step(3);
        Assert.Equal(1, reached);
        // Both stay where they are, so the condition still holds; the count staying at 1 shows the
        // point reports once and not on each step.
        f.Host.Step(3);
        Assert.Equal(1, reached);
    }

    [Fact]
    public void AFollowerFallingLosesTheRunningEscortWithItsLoseMessage()
    {
        var level = new LevelRace { description = "lvlEscortPup", shortDescriptionLocalizationKey = "escortPupShort", loseMessage = "escortPupLose" };
        // Filled in by the template's callback when the level's objects are made, so it is null
        // until the quest has been accepted, and the follower can only be linked after that.
        QuestEscortPoint? den = null;
        level.levelPrefabs = [new Template("escort", o =>
        {
            var player = GameState.instance!.player!.Transform;
            EscortTemplates.BuildPup(o, player.Position + new Vector3(2, 0, 0), player);
            var d = o.Engine.CreateObject("den", o.Transform);
            d.Transform.Position = new Vector3(40, 0, 40);
            d.AddComponent<DefaultArrowTarget>();
            den = d.AddComponent<QuestEscortPoint>();
        })];
        using var q = new QuestWorld(level);
        q.Meet(2);
        q.Accept();
        q.W.Host.Step(3);
        var pup = q.E.Find<QuestBotFollower>()!;
        den!.follower = pup;
        // The wolf alone at the den does not win.
        q.Walk(new Vector3(40, 0, 40));
        Assert.Same(level, q.Quests.currentQuest);

        // Here loseQuestWhenDead keeps the value the pup was built with. No step follows the hit,
        // so the quest has to end within the call itself.
        pup.GetHit(q.W.Player, 1000f);
        Assert.Null(q.Quests.currentQuest);
        var lose = q.Screens.loseGUIController;
        Assert.True(lose.loseGUIwindow.ActiveSelf);
        Assert.Equal(q.E.Localization.Get("escortPupLose"), lose.loseText.Value);
        Assert.Equal(0, level.completed);
        Assert.Empty(q.E.Log.Errors);
    }

    [Fact]
    public void AnEscortHunterGoesForWhicheverOfWolfAndFollowerIsNearerAndLeavesAFallenOne()
    {
        using var f = new FamilyWorld();
        var me = f.W.Player.Transform.Position;
        // Along X the wolf stands at 0, the pup at 30 and the lynx at 40, so the pup is 10 units
        // from the lynx and the wolf 40.
        var pup = Pup(f, me + new Vector3(30, 0, 0));
        pup.animalAI!.Enabled = false;
        var lynx = f.W.MakeBot<AnimalBot>(me + new Vector3(40, 0, 0), b => b.speed = 0f, name: "lynx");
        lynx.SceneObject.AddComponent<QuestEscortHunter>().follower = pup;
        f.Host.RunFor(0.6f);
        Assert.Same(pup, lynx.enemy);

        // At 45 the wolf is 5 units from the lynx against the pup's 10, so the hunter must change
        // its mind at its next choice.
        f.W.MovePlayer(me + new Vector3(45, 0, 0));
        f.Host.RunFor(0.6f);
        Assert.Same(f.W.Player, lynx.enemy);

        // Back at 0 the wolf is again the farther one, 40 against 10, so only the pup's fall can
        // explain the lynx staying on the wolf.
        f.W.MovePlayer(me);
        pup.loseQuestWhenDead = false;
        pup.GetHit(lynx, 1000f);
        f.Host.RunFor(0.6f);
        Assert.Same(f.W.Player, lynx.enemy);
    }
}
