/*
 * Checks how a family member fights beside the player, keeps up with it and dies. Each test builds
 * its own FamilyWorld, places a member and perhaps an enemy, and then steps the host, because the
 * member's decisions are spread over frames and timers. Fights begin through the player's attack
 * triggers, whose hits the member reacts to by changing state. Tests about being moved switch off
 * the member's AI first, so that its own walking cannot blur the measured positions.
 */
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Family;
using Tanvale.Game;
using static Tanvale.Skills.SkillData;

namespace Tanvale.Tests.Family;

public class ConsortFamilyTests
{
    /// <summary>Something the wolf can bite that is never alive, as a knocked prop.</summary>
    sealed class Prop : Component, IDamagable
    {
        /// <summary>
        /// Dead from the start, so a hit on it must not count as attacking an enemy.
        /// </summary>
        public bool IsDead => true;
        public Transform Position => Transform;
        public void GetHit(IDamagable damager, float damage) { }
    }

    [Fact]
    public void AMemberWalksUpToThePlayersEnemyStopsShortAndBitesOnceASecond()
    {
        using var f = new FamilyWorld();
        var me = f.W.Player.Transform.Position;
        var member = f.Member(CharType.Consort, at: me + new Vector3(2, 0, 0));
        // The bot stands 10 units from the member. Zero speed keeps it there, and 1000 health lets
        // it outlast the bites being counted.
        var bot = f.W.MakeBot<AnimalBotPeasful>(me + new Vector3(12, 0, 0), b => { b.speed = 0f; b.health = 1000f; b.allyAttackRange = 2.5f; });
        f.Host.Step(2);
        var agent = member.agent!;

        // A hit by the wolf, not the bot's nearness, is what sends the member to attack.
        f.Bite.Hit(bot, isAlly: false);
        Assert.Equal(ConsortFamily.State.Attack, member.currentState);
        Assert.Equal(ConsortFamily.APPROACH_STOP, agent.StoppingDistance);
        float before = bot.CurrHealth; // after the wolf's own bite
        // Walking up: no bite from 10 units away.
        f.Host.RunFor(0.5f);
        Assert.Equal(before, bot.CurrHealth);

        f.Host.RunFor(6f);
        Assert.True(Vector3.Distance(member.Transform.Position, bot.Transform.Position) < member.attackRangeDist);
        // In reach, the stopping distance has changed from APPROACH_STOP to the bot's own
        // allyAttackRange.
        Assert.Equal(2.5f, agent.StoppingDistance);
        // Health lost divided by the damage of one bite gives the number of bites so far; the
        // difference over the next three seconds should be about three.
        float bites = (before - bot.CurrHealth) / member.damage;
        f.Host.RunFor(3f);
        float more = (before - bot.CurrHealth) / member.damage - bites;
        Assert.InRange(more, 2.5f, 3.5f);

        // The enemy dies: back to following.
        bot.GetHit(f.W.Player, 10000f);
        // Slightly over a second, which leaves the member time to notice the death.
        f.Host.RunFor(1.1f);
        Assert.Equal(ConsortFamily.State.Follow, member.currentState);
        // It keeps to its own spot beside the wolf: the consort's is on the wolf's left.
        Assert.Same(f.W.Player.Transform, member.animalAI!.Target!.Parent);
        Assert.True(member.animalAI.Target.LocalPosition.X < 0f);
    }

    [Fact]
    public void BitingAPropOrAnAllyLeavesTheMembersFollowing()
    {
        using var f = new FamilyWorld();
        var member = f.Member();
        var prop = f.E.CreateObject("fence").AddComponent<Prop>();
        int heard = 0;
        f.Bite.EnemyAttacked += _ => heard++;

        f.Swipe.Hit(prop, isAlly: false);
        Assert.Equal(ConsortFamily.State.Follow, member.currentState);
        // The ally flag is worked out from the member's tag, so this also checks that members
        // carry the ally tag.
        f.Bite.Hit(member, member.CompareTag(PlayerAttackTrigger.ALLY_TAG));
        Assert.Equal(0, heard);
        Assert.Equal(ConsortFamily.State.Follow, member.currentState);
    }

    [Theory]
    [InlineData(119f, false)]
    [InlineData(121f, true)]
    public void AMemberFarBehindIsPutBesideThePlayerAtTheTenSecondCheck(float distance, bool teleported)
    {
        using var f = new FamilyWorld();
        var member = f.Member();
        member.animalAI!.Enabled = false; // stands where it is put
        var player = f.W.Player.Transform;
        var far = player.Position - new Vector3(distance, 0, 0);
        member.Transform.Position = far;
        f.Host.RunFor(9f); // the first check is ten seconds after the member's first frame
        Assert.Equal(far.X, member.Transform.Position.X, 2);
        // 10.2 seconds in total, just past the check.
        f.Host.RunFor(1.2f);
        float d = Vec3.FlatDistance(member.Transform.Position, player.Position);
        // Put about four units from the player, not on top of it.
        if (teleported) Assert.InRange(d, 3.5f, 4.5f);
        else Assert.Equal(far.X, member.Transform.Position.X, 2);
    }

    [Fact]
    public void OffTheMeshAMemberPaddlesAfterThePlayerOnlyAfterTwoSeconds()
    {
        using var f = new FamilyWorld();
        var member = f.Member();
        member.animalAI!.Enabled = false;
        // 110 units also stays below the distance at which a member is teleported, so any movement
        // here is paddling.
        var at = new Vector3(260, 0, 150); // beyond the navigation mesh, 110 units from the wolf
        member.GetComponent<AnimalBody>()!.Teleport(at);
        // Turned towards -X, where the wolf is, so the progress measured below is a drop in X.
        member.Transform.Rotation = Quat.LookRotation(-Vector3.UnitX);
        f.Host.Step(1);
        Assert.False(member.agent!.IsOnNavMesh);
        var start = member.Transform.Position;
        f.Host.RunFor(1.9f);
        Assert.Equal(start.X, member.Transform.Position.X, 3);
        // Three seconds in total, of which two are waiting: about one second of paddling covers
        // 0.6 to 1.2 units.
        f.Host.RunFor(1.1f);
        Assert.InRange(start.X - member.Transform.Position.X, 0.6f, 1.2f);
    }

    [Fact]
    public void BitesNeverLowerAMembersHealthAndOneWithoutHealthLiesDown()
    {
        using var f = new FamilyWorld();
        var member = f.Member();
        Assert.Equal(30f, member.health);
        // 50 damage against 30 health: a bite that counted would kill at once.
        var boar = f.W.MakeBot<AnimalBot>(member.Transform.Position + new Vector3(1, 0, 0), b => b.damage = 50f);
        f.Host.Step(1);
        boar.enemy = member;
        boar.Attack(50f);
        Assert.Equal(30f, member.health);
        Assert.False(member.IsDead);

        // Health is set directly because bites do not lower it; the next hit then finds none left
        // and switches the member to Dead.
        member.health = 0f;
        member.GetHit(boar, 1f);
        Assert.Equal(ConsortFamily.State.Dead, member.currentState);
        Assert.True(member.agent!.IsStopped);
    }
}
