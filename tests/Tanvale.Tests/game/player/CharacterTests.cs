/*
 * Drives a Character through its input fields (Vertical, Horizontal, Attack, Jump) and checks what
 * comes out as velocity, rotation, animation flags, hits and sounds. The fixture wires body,
 * stats, animator and weapon by hand and takes gravity away, so ground contact depends on a probe
 * the tests move. An enemy is put into the weapon's list once and stays there. Timing matters: a
 * request is taken up in a later step, and cooldowns decide when the next one is.
 */
using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

public class CharacterTests
{
    /// <summary>
    /// Reports itself alive whatever happens, so the weapon can hit it again and Hits counts the
    /// attacks that landed.
    /// </summary>
    sealed class Target : IDamagable
    {
        public int Hits;
        public Target(Transform at) => Position = at;
        public Transform Position { get; }
        public bool IsDead => false;
        public void GetHit(IDamagable damager, float damage) => Hits++;
    }

    /// <summary>A character floating above a ground slab; its one ground probe is moved to make it grounded or airborne.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(21);
        public readonly Character C;
        public readonly CharacterStats Stats;
        public readonly AnimationController Anim;
        public readonly Transform Probe;
        public readonly Target Enemy;
        static readonly int Running = AnimationController.ParameterId("Running");
        static readonly int Attacking = AnimationController.ParameterId("Attacking");

        public Fixture()
        {
            var e = Host.Engine;
            var ground = e.CreateObject("ground");
            ground.Layer = Layers.Ground;
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);

            // The probe is no child of the character, so moving it changes the ground contact
            // without moving the character, and the character's own movement doesn't drag it
            // along.
            Probe = e.CreateObject("probe").Transform;
            var obj = e.CreateObject("fox");
            obj.Transform.Position = new Vector3(0, 10, 0);
            obj.AddComponent<SphereCollider>().Radius = 0.4f;
            var rb = obj.AddComponent<RigidBody>();
            // Without gravity the character stays at its height of 10, and the velocities measured
            // below aren't changed by falling.
            rb.UseGravity = false;
            rb.FreezeRotation = true;
            Anim = obj.AddComponent<AnimationController>();
            obj.AddComponent<ChracterAnimator>();
            Stats = obj.AddComponent<CharacterStats>();
            Stats.speed = 4f;
            Stats.damage = 6f;
            Stats.jumpForce = 5f;
            var weapon = e.CreateObject("weapon", obj.Transform).AddComponent<CharacterDamager>();
            weapon.character = obj.Transform;
            C = obj.AddComponent<Character>();
            C.checkGroundPos = [Probe];
            Enemy = new Target(e.CreateObject("enemy").Transform);
            // The probe is put on the ground before the first step, so a test starts with a
            // grounded character.
            Grounded(true);
            Host.Step();
            // Entered by hand: the enemy has no collider, so no overlap would put it in the list.
            weapon.Entered(Enemy);
        }

        /// <summary>
        /// The slab's top is at 0. A probe 0.05 above it touches ground, one at 3 doesn't.
        /// </summary>
        public void Grounded(bool on) => Probe.Position = on ? new Vector3(0, 0.05f, 0) : new Vector3(0, 3, 0);
        public bool IsRunning => Anim.GetBool(Running);
        public bool IsAttacking => Anim.GetBool(Attacking);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AnAttackHeldWhileAirborneLandsOnTheFirstGroundedFrame()
    {
        using var f = new Fixture();
        f.Grounded(false);
        f.C.Attack = true;
        f.Host.Step(3);
        Assert.False(f.C.grounded);
        Assert.Equal(0, f.Enemy.Hits);
        Assert.True(f.C.Attack); // kept while airborne

        f.Grounded(true);
        f.Host.Step();
        Assert.Equal(1, f.Enemy.Hits);
        Assert.True(f.C.justAttacked);
        // Taking up the attack clears the request and sets justAttacked, so one request gives one
        // hit.
        Assert.False(f.C.Attack);
        Assert.True(f.IsAttacking);
    }

    [Fact]
    public void ForHalfASecondAfterAnAttackItNeitherMovesNorChangesItsAnimation()
    {
        using var f = new Fixture();
        f.C.Attack = true;
        f.Host.Step();
        var facing = f.C.Transform.Rotation;
        f.C.Vertical = 1f;
        f.C.Horizontal = 1f;
        // Asks again inside the cooldown. After 0.4 of the 0.5 seconds the hit count must still be
        // 1.
        f.C.Attack = true;
        f.Host.RunFor(0.4f);
        Assert.Equal(1, f.Enemy.Hits);
        Assert.Equal(facing, f.C.Transform.Rotation);
        Assert.True(f.IsAttacking);
        Assert.False(f.IsRunning);

        // The request is withdrawn before the cooldown ends, or a second attack would start and
        // hide the running. 0.4 plus 0.2 seconds is then past the half second.
        f.C.Attack = false;
        f.Host.RunFor(0.2f);
        Assert.False(f.C.justAttacked);
        Assert.True(f.IsRunning);
        Assert.NotEqual(facing, f.C.Transform.Rotation);
    }

    /// <summary>
    /// Exactly 0.2 is still no steering, in either direction, and one axis above it is enough.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, false)]
    [InlineData(-0.2f, -0.2f, false)]
    [InlineData(0.21f, 0f, true)]
    [InlineData(0f, -0.21f, true)]
    public void SteeringStartsJustAboveTheThreshold(float vertical, float horizontal, bool moves)
    {
        using var f = new Fixture();
        f.C.Vertical = vertical;
        f.C.Horizontal = horizontal;
        f.Host.Step();
        Assert.Equal(moves, f.IsRunning);
        // Forward speed is the vertical input times the speed of 4, so 0.21 gives 0.84. The
        // sideways row runs with a forward speed of 0.
        Assert.Equal(moves ? vertical * 4f : 0f, f.C.rb!.Velocity.Z, 3);
    }

    /// <summary>
    /// Exactly 0.25 gives no turn. Half input turns 0.5 * 90 * 0.02 = 0.9 degrees a frame, 4.5
    /// after five frames; full left gives -1.8 and -9.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0.5f, 0.5f * 90f * 0.02f)]
    [InlineData(-1f, -90f * 0.02f)]
    public void TurningNeedsMoreThanAQuarterAndRunsAtNinetyDegreesASecond(float horizontal, float degreesPerFrame)
    {
        using var f = new Fixture();
        f.C.Vertical = 1f;
        f.C.Horizontal = horizontal;
        f.Host.Step(5);
        Assert.Equal(5 * degreesPerFrame, Quat.Yaw(f.C.Transform.Forward), 2);
    }

    [Fact]
    public void JumpPushesForwardAndUpAndWaitsItsCooldown()
    {
        using var f = new Fixture();
        f.C.Jump = true;
        f.Host.Step();
        var v = f.C.rb!.Velocity;
        // The direction is two parts up to one part forward, scaled to the jump force of 5: about
        // 4.47 up and 2.24 forward.
        var expected = Vector3.Normalize(new Vector3(0, 2, 1)) * 5f;
        Assert.Equal(expected.Y, v.Y, 2);
        Assert.Equal(expected.Z, v.Z, 2);
        Assert.False(f.C.Jump);
        Assert.True(f.C.justJumped);

        // A request made during the cooldown waits instead of being dropped. It is still pending
        // after 0.5 seconds and has been taken up by 0.9.
        f.C.Jump = true;
        f.Host.RunFor(0.5f);
        Assert.True(f.C.Jump); // not taken up during the cooldown
        f.Host.RunFor(0.4f);
        Assert.False(f.C.Jump);
    }

    [Fact]
    public void HealthIsCappedAtItsMaximumAndHasNoFloor()
    {
        using var f = new Fixture();
        int events = 0;
        f.Stats.HealthChanged += () => events++;
        // Traced through: the cap holds at 100, 100 - 130 = -30 with no stop at zero, and a
        // negative hit heals, -30 + 500 = 470, cut to 100. The three calls raise three events.
        f.C.AddHealth(50f);
        Assert.Equal(100f, f.Stats.health);
        f.C.GetHit(f.Enemy, 130f);
        Assert.Equal(-30f, f.Stats.health);
        Assert.True(f.C.IsDead);
        f.C.GetHit(f.Enemy, -500f);
        Assert.Equal(100f, f.Stats.health);
        Assert.Equal(3, events);
    }

    [Fact]
    public void CooldownsDoNotStayStuckWhenTheCharacterIsSwitchedOffMidway()
    {
        using var f = new Fixture();
        f.C.Attack = true;
        f.Host.Step();
        // Switched off while justAttacked still holds. The first step after switching on must
        // accept an attack, so a cooldown can't be left waiting for an end that never came.
        f.C.SceneObject.SetActive(false);
        f.Host.RunFor(1f);
        f.C.SceneObject.SetActive(true);
        f.C.Attack = true;
        f.Host.Step();
        Assert.Equal(2, f.Enemy.Hits);
    }

    [Fact]
    public void GroundProbesIgnoreTriggersAndOtherLayers()
    {
        using var f = new Fixture();
        var e = f.Host.Engine;
        var zone = e.CreateObject("zone");
        zone.Layer = Layers.Ground;
        // The zone and the crate each sit on one probe, and each fails in one way: the zone has
        // the ground layer but is a trigger, the crate is solid but on another layer.
        zone.Transform.Position = new Vector3(0, 3, 0);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var crate = e.CreateObject("crate");
        crate.Layer = Layers.Prop;
        crate.Transform.Position = new Vector3(5, 3, 0);
        crate.AddComponent<BoxCollider>();
        var second = e.CreateObject("probe2").Transform;
        second.Position = new Vector3(5, 3, 0);
        f.C.checkGroundPos = [f.Probe, second];
        f.Grounded(false);
        f.Host.Step();
        Assert.False(f.C.IsGrounded);

        // One probe on the slab is enough, though the first is still in the air. No step runs in
        // between, so IsGrounded probes when it is read.
        second.Position = new Vector3(3, 0.05f, 0);
        Assert.True(f.C.IsGrounded);
    }

    [Fact]
    public void HitsAttacksAndJumpsPlayTheRobotsSounds()
    {
        using var f = new Fixture();
        var sounds = new PlayerSoundProbe(f.Host.Engine, "get_hit", "robotAttack", "jump");
        f.Host.Step();
        f.C.GetHit(f.Enemy, 1f);
        f.C.Attack = true;
        f.Host.Step();
        // Lets the half second after the attack pass before the jump is asked for.
        f.Host.RunFor(0.6f);
        f.C.Jump = true;
        f.Host.Step();
        Assert.Equal(["get_hit", "robotAttack", "jump"], sounds.Names);
        // Volume and pitch vary from play to play, so a range is checked and not a fixed value.
        Assert.All(sounds.Played, p => { Assert.InRange(p.volume, 0.8f, 1.2f); Assert.InRange(p.pitch, 0.8f, 1.2f); });
    }
}
