/*
 * Drives animal bodies through whole simulated seconds in a headless engine and checks movement,
 * swimming, stats, death, attacks, jumping, teleporting and AI following. Most tests call World
 * for the terrain and navigation mesh, then Player for a body whose controls come from a
 * ScriptedAnimalInput. They set axes or buttons, let the host run, and read the state back from
 * the body, its stats or its animation parameters. The AI tests put a NavAgent and an AiControl on
 * the body instead, so a target transform steers it.
 */
using System.Numerics;

namespace Tanvale.Engine.Tests;

/// <summary>Scripted axes and buttons for a player's body.</summary>
internal sealed class ScriptedAnimalInput : IAnimalInputReader
{
    /// <summary>
    /// Axes and Held keep their values until a test changes them, so a stick or button stays
    /// pressed over many steps. A name that is missing reads as 0 or not pressed.
    /// </summary>
    public readonly Dictionary<string, float> Axes = new();
    public readonly HashSet<string> Held = new();
    public readonly HashSet<string> Down = new();
    public float GetAxis(string name) => Axes.GetValueOrDefault(name);
    public bool GetButton(string name) => Held.Contains(name);
    /// <summary>
    /// Remove returns true only if the name was there, so one Down.Add gives one press, seen by the
    /// first reader that asks. Without the removal a button would count as newly pressed on every
    /// step.
    /// </summary>
    public bool GetButtonDown(string name) => Down.Remove(name);
}

public class AnimalTests
{
    /// <summary>The control names a game would give its player's body.</summary>
    internal static InputBindings Steering() => new InputBindings().Steer("Horizontal", "Vertical", "Run", "Jump", "Fire1", "Attack1");

    /// <summary>The lake-and-wall world of the navigation tests as a terrain (1 m samples) with its mesh.</summary>
    internal static HeadlessHost World()
    {
        var host = new HeadlessHost(3);
        host.Engine.Input.Bindings = Steering();
        // 121 samples at 1 m span 0 to 120 on both axes, stored row by row along x. The wall goes
        // to the navigation build alone and gets no collider here, so a walker's path has to lead
        // it around.
        const int n = 121;
        var h = new float[n * n];
        for (int z = 0; z < n; z++) for (int x = 0; x < n; x++) h[z * n + x] = NavTests.Height(x, z);
        var data = TerrainData.FromHeights(h, n, 1f, Vector2.Zero, NavTests.Water);
        host.Engine.CreateObject("ground").AddComponent<Terrain>().Data = data;
        host.Engine.Navigation.Build(data, [NavTests.Wall]);
        return host;
    }

    internal static (AnimalBody body, AnimalStats stats, AnimationController anim, ScriptedAnimalInput input) Player(HeadlessHost host, Vector3 at)
    {
        var o = host.Engine.CreateObject("wolf");
        o.Transform.Position = at;
        var anim = o.AddComponent<AnimationController>();
        var stats = o.AddComponent<AnimalStats>();
        var body = o.AddComponent<AnimalBody>();
        body.IsPlayer = true;
        var input = new ScriptedAnimalInput();
        // No AnimalInput is added by hand: it has to be on the object once the body exists and
        // IsPlayer is set, or this line throws. Swapping the Reader cuts the body off from the
        // engine's input layer, which PlayersBodyReadsTheInputLayerByDefault leaves in place.
        o.GetComponent<AnimalInput>()!.Reader = input;
        return (body, stats, anim, input);
    }

    /// <summary>
    /// Each row holds one stick and button setting long enough for the speed to settle, then
    /// expects the named gait. The same button picks Run on land and Swim Sprint in water, because
    /// the speed set follows from where the body is.
    /// </summary>
    [Theory]
    // set, speed, stick, run button, start point (land at x = 100, the lake's middle at 40)
    [InlineData("Ground", "Walk", 0.3f, false, 100f)]
    [InlineData("Ground", "Trot", 1f, false, 100f)]
    [InlineData("Ground", "Run", 1f, true, 100f)]
    [InlineData("Swim", "Swim", 1f, false, 36f)]
    [InlineData("Swim", "Swim Sprint", 1f, true, 36f)]
    public void EachGaitMovesAtItsSpeedAndItsPositionValueCanBeWrittenAndRestored(string set, string speedName, float stick, bool run, float startX)
    {
        using var host = World();
        var (body, _, anim, input) = Player(host, new Vector3(startX, 10, 30));
        input.Axes["Vertical"] = stick;
        if (run) input.Held.Add("Run");
        host.RunFor(1.5f);

        Assert.Equal(set, body.CurrentSpeedSet.Name);
        Assert.Equal(speedName, body.CurrentSpeed.Name);
        Assert.Equal(set == "Swim", body.IsSwimming);
        Assert.Equal(set == "Swim", body.CurrentStateName.Contains("Swim", StringComparison.Ordinal));
        Assert.Equal(set == "Swim", anim.GetBool("Swim"));
        var speed = body.GetSpeed(set, speedName)!;
        Assert.Equal(speed.MoveSpeed, body.HorizontalSpeed, 2);
        Assert.Equal(body.HorizontalSpeed, anim.GetFloat("Speed"), 3);

        // What a speed zone does: remember every value of both sets, force 2.2, then write them back.
        var all = body.SpeedSets.SelectMany(s => s.Speeds).ToArray();
        // The array is a copy of the values, taken before they are overwritten. Speed is BaseSpeed
        // plus Position, so 2.2 in every entry must show up whichever gait is active, and the
        // restored numbers must read back exactly equal.
        var before = all.Select(s => s.Position).ToArray();
        foreach (var s in all) s.Position = 2.2f;
        host.RunFor(1f);
        Assert.Equal(speed.BaseSpeed + 2.2f, body.HorizontalSpeed, 2);
        for (int i = 0; i < all.Length; i++) all[i].Position = before[i];
        host.RunFor(1f);
        Assert.Equal(before, all.Select(s => s.Position).ToArray());
        Assert.Equal(speed.MoveSpeed, body.HorizontalSpeed, 2);
    }

    [Fact]
    public void SwimmingBodyFloatsAtTheSurfaceAndWalksOutOnTheFarBank()
    {
        using var host = World();
        var (body, _, _, input) = Player(host, new Vector3(40, 10, 5));
        input.Axes["Vertical"] = 1f; // due north, across the lake's middle
        Assert.True(host.RunUntil(() => body.IsSwimming, 20f));
        host.RunFor(1f);
        Assert.Equal("Swim", body.CurrentStateName);
        Assert.InRange(body.Transform.Position.Y, NavTests.Water - body.SwimDepth - 0.05f, NavTests.Water - body.SwimDepth + 0.05f);
        // The Z condition makes sure the body left the water on the far side: it starts at z = 5
        // and heads north, so turning back to the near bank would not pass.
        Assert.True(host.RunUntil(() => !body.IsSwimming && body.Transform.Position.Z > 50, 60f));
        host.RunFor(0.5f);
        Assert.Equal("Locomotion", body.CurrentStateName);
        Assert.InRange(body.Transform.Position.Y - NavTests.Height(body.Transform.Position.X, body.Transform.Position.Z), -0.05f, 0.05f);
    }

    [Fact]
    public void StaminaDrainsWhileRunningAndRefillsAfterARest()
    {
        using var host = World();
        var (body, stats, _, input) = Player(host, new Vector3(100, 10, 5));
        var stamina = stats.GetStat(AnimalStats.StaminaId)!;
        var seen = new List<float>();
        // Two listeners watch the same stat, one on the stat itself and one on its owner. The
        // second counts stamina only, because StatChanged reports other stats as well, and both
        // must have fired equally often in the end.
        stamina.OnValueChange += seen.Add;
        int statsEvents = 0;
        stats.StatChanged += s => { if (s == stamina) statsEvents++; };

        input.Axes["Vertical"] = 1f;
        input.Held.Add("Run");
        host.RunFor(3f);
        Assert.True(body.IsSprinting);
        // About 10 per second once the body is up to speed.
        Assert.InRange(stamina.Value, 100f - 3.2f * stamina.DegenerationRate, 100f - 2.5f * stamina.DegenerationRate);
        // Zipping the list with itself shifted by one compares neighbours, so each reported value
        // must be strictly lower than the one before. A repeated notification with an unchanged
        // value would fail here.
        Assert.True(seen.Count > 50 && seen.Zip(seen.Skip(1)).All(p => p.Second < p.First));
        Assert.Equal(seen.Count, statsEvents);

        // Run dry: the body falls back to trotting and may not run again until a fifth is back.
        Assert.True(host.RunUntil(() => stamina.IsEmpty, 15f));
        host.Step();
        Assert.Equal("Trot", body.CurrentSpeed.Name);
        Assert.False(body.IsSprinting);

        // No refill during the first second of rest, then a steady refill.
        input.Held.Clear();
        input.Axes.Clear();
        host.RunFor(0.9f);
        Assert.Equal(0f, stamina.Value);
        // Rest now totals 2 seconds, and the first gives nothing back, so about one second's worth
        // of refill is expected. The range of 0.5 to 1.2 times the rate leaves room for the body
        // slowing down first.
        host.RunFor(1.1f);
        Assert.InRange(stamina.Value, 0.5f * stamina.RegenerationRate, 1.2f * stamina.RegenerationRate);
        input.Axes["Vertical"] = 1f;
        input.Held.Add("Run");
        // Stamina is above zero again but below a fifth, so pressing Run must not start a sprint
        // yet. It keeps refilling while the body trots, until the wait below sees the sprint
        // begin; the check after that gives one point of slack.
        host.Step();
        Assert.Equal("Trot", body.CurrentSpeed.Name);
        Assert.True(host.RunUntil(() => body.IsSprinting, 10f));
        Assert.True(stamina.Value >= 0.2f * stamina.MaxValue - 1f);
    }

    /// <summary>
    /// Health starts at its maximum of 100. Writing 150 is clamped to 100 and NaN leaves 100 in
    /// place, so neither changes the value and no event may fire; -5 becomes 0 and is announced as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(150f, 100f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 100f)]
    public void StatSetterClampsAndNotifies(float write, float kept)
    {
        var stats = new AnimalStats();
        var health = stats.GetStat(AnimalStats.HealthId)!;
        float? heard = null;
        health.OnValueChange += v => heard = v;
        health.Value = write;
        Assert.Equal(kept, health.Value);
        Assert.Equal(kept == 100f ? (float?)null : kept, heard);
        // An id that no stat has gives null or false instead of an exception, so callers can probe
        // for a stat.
        Assert.Null(stats.GetStat(42));
        Assert.False(stats.SetValue(42, 1f));
    }

    [Fact]
    public void EmptyHealthKillsTheBodyAndRaisingItRevives()
    {
        using var host = World();
        var (body, stats, anim, input) = Player(host, new Vector3(100, 10, 5));
        var health = stats.Health!;
        // Lowering the maximum pulls the value down with it, from 100 to 30. The three hits then
        // leave 18, 6 and 0, so the body dies on the third and Died fires once.
        health.MaxValue = 30f;
        Assert.Equal(30f, health.Value);
        int died = 0;
        body.Died += () => died++;
        health.Value -= 12f;
        Assert.False(body.IsDead);
        health.Value -= 12f;
        health.Value -= 12f;
        Assert.True(body.IsDead);
        Assert.Equal(1, died);
        // IsDead changes inside the health setter, while the state name and the animation
        // parameter are read only after a step has run.
        host.Step();
        Assert.Equal("Death", body.CurrentStateName);
        Assert.True(anim.GetBool("Death"));
        input.Axes["Vertical"] = 1f;
        // With the stick held forward, a dead body must keep exactly the same position and refuse
        // new modes.
        var at = body.Transform.Position;
        host.RunFor(1f);
        Assert.Equal(at, body.Transform.Position);
        Assert.False(body.TryActivateMode(0, 1));

        health.Value = health.MaxValue;
        Assert.False(body.IsDead);
        host.RunFor(1f);
        Assert.Equal("Locomotion", body.CurrentStateName);
    }

    [Fact]
    public void AttackModeSwitchesItsTriggersOnOnlyInItsHitWindow()
    {
        using var host = World();
        var (body, _, anim, input) = Player(host, new Vector3(100, 10, 5));
        var mouth = host.Engine.CreateObject("mouth", body.Transform).AddComponent<AttackTrigger>();
        var paw = host.Engine.CreateObject("paw", body.Transform).AddComponent<AttackTrigger>();
        paw.Index = 1;
        var started = new List<(string, int)>();
        body.ModeStarted += (m, a) => started.Add((m.Name, a));
        host.Step();
        Assert.False(mouth.IsActive);

        input.Down.Add("Fire1");
        host.Step();
        Assert.True(body.IsPlayingMode);
        Assert.Single(started);
        Assert.Equal("Attack", started[0].Item1);
        Assert.InRange(started[0].Item2, 1, 3);
        // A running mode turns down TryActivateMode. ForceMode, used further down, gets through
        // because it restarts the mode.
        Assert.False(body.TryActivateMode(0, 2));

        var mode = body.Modes[0];
        var timeline = new List<(double t, bool on)>();
        // The step that handled the press has already advanced the clock, so one delta is taken
        // off to count from the start of that step. The times then compare directly with HitStart
        // and HitEnd.
        double t0 = host.Engine.Time.Time - HeadlessHost.DefaultDelta;
        // The condition doubles as a recorder: every check notes the time and whether both
        // triggers are on, and the run ends when the mode does.
        host.RunUntil(() => { timeline.Add((host.Engine.Time.Time - t0, mouth.IsActive && paw.IsActive)); return !body.IsPlayingMode; }, 2f);
        // Frames right at the window's edges may fall either way.
        Assert.All(timeline.Where(e => Math.Abs(e.t - mode.HitStart) > 0.005 && Math.Abs(e.t - mode.HitEnd) > 0.005),
            e => Assert.Equal(e.t > mode.HitStart && e.t < mode.HitEnd, e.on));
        Assert.Contains(timeline, e => e.on);
        Assert.False(mouth.IsActive);

        // Forcing restarts the mode and clamps the ability; a damager can be switched on alone by its index.
        Assert.True(body.ForceMode(0, 9));
        Assert.Equal(3, body.ActiveAbility);
        Assert.True(body.ForceMode(0, 1));
        // One start came from the button and one from each ForceMode, the second of which
        // interrupted a mode still running.
        Assert.Equal(3, started.Count);
        body.StopMode();
        // The first argument matches the trigger's Index, so only the paw answers. It switches
        // itself off after 0.2 seconds, with no mode playing.
        body.ActivateDamager(1, 0.2f);
        Assert.True(paw.IsActive);
        Assert.False(mouth.IsActive);
        host.RunFor(0.3f);
        Assert.False(paw.IsActive);
        Assert.Equal(0, anim.GetInteger("Mode"));
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void AnAbilityWithItsOwnTriggersSwitchesOnlyThoseOn(int ability, bool mouthOn, bool pawOn)
    {
        using var host = World();
        var (body, _, _, _) = Player(host, new Vector3(100, 10, 5));
        var mouth = host.Engine.CreateObject("mouth", body.Transform).AddComponent<AttackTrigger>();
        var paw = host.Engine.CreateObject("paw", body.Transform).AddComponent<AttackTrigger>();
        paw.Index = 1;
        // The key is the ability and the array lists the trigger indices it may switch on: ability
        // 1 uses index 0, the mouth, and ability 2 uses index 1, the paw.
        body.Modes[0].AbilityDamagers[1] = [0];
        body.Modes[0].AbilityDamagers[2] = [1];
        host.Step();
        Assert.True(body.ForceMode(0, ability));
        // The run stops at the first check where either trigger is on, so both are judged inside
        // the hit window. If neither came on, the comparisons below would fail.
        host.RunUntil(() => mouth.IsActive || paw.IsActive, 1f);
        Assert.Equal(mouthOn, mouth.IsActive);
        Assert.Equal(pawOn, paw.IsActive);
    }

    [Fact]
    public void PlayerSteersRelativeToTheCameraAndJumps()
    {
        using var host = World();
        var (body, _, _, input) = Player(host, new Vector3(100, 10, 10));
        // Yaw 90 turns stick forward into +X. The body has to swing round while walking, so z may
        // stray by up to 1.5 m from its starting value.
        body.CameraYaw = 90f; // the camera looks along +X
        input.Axes["Vertical"] = 1f;
        host.RunFor(2f);
        var p = body.Transform.Position;
        Assert.True(p.X > 104f && MathF.Abs(p.Z - 10f) < 1.5f, $"at {p}");

        int jumps = 0;
        body.Jumped += () => jumps++;
        input.Down.Add("Jump");
        host.Step(3);
        Assert.False(body.Grounded);
        Assert.Equal("Jump", body.CurrentStateName);
        Assert.True(body.Transform.Position.Y > 10.1f);
        Assert.True(host.RunUntil(() => body.IsInState("Fall"), 2f));
        Assert.True(host.RunUntil(() => body.Grounded, 2f));
        Assert.Equal(1, jumps);
        Assert.Equal(10f, body.Transform.Position.Y, 3);

        // Controls taken away (as when a race holds the player): the body stops.
        body.GetComponent<AnimalInput>()!.Enabled = false;
        host.RunFor(1f);
        Assert.True(body.HorizontalSpeed < 0.01f);
    }

    [Fact]
    public void TeleportToATransformTakesItsPositionAndFacing()
    {
        using var host = World();
        var (body, _, _, _) = Player(host, new Vector3(100, 10, 10));
        var mark = host.Engine.CreateObject("start");
        mark.Transform.Position = new Vector3(90, 10, 100);
        mark.Transform.Rotation = Quat.Euler(0, 135, 0);
        body.Teleport(mark.Transform);
        Assert.Equal(mark.Transform.Position, body.Transform.Position);
        Assert.True(Quat.Angle(mark.Transform.Rotation, body.Transform.Rotation) < 0.5f);
        // A position containing NaN is refused as a whole, which leaves the body where the
        // previous teleport put it.
        body.Teleport(new Vector3(float.NaN, 0, 0));
        Assert.Equal(mark.Transform.Position, body.Transform.Position);
    }

    [Theory]
    [InlineData(false, 1.5f)] // no marker on the target: the agent's own stopping distance
    [InlineData(true, 4f)]    // the target's marker decides
    public void AiControlWalksAroundTheWallToItsTargetStopsShortAndFollowsWhenItMoves(bool marker, float stop)
    {
        using var host = World();
        var o = host.Engine.CreateObject("consort");
        o.Transform.Position = new Vector3(60, 10, 20);
        o.AddComponent<AnimationController>();
        var body = o.AddComponent<AnimalBody>();
        var agent = o.AddComponent<NavAgent>();
        agent.StoppingDistance = 1.5f;
        var ai = o.AddComponent<AiControl>();
        var target = host.Engine.CreateObject("player");
        target.Transform.Position = new Vector3(85, 10, 20);
        if (marker) target.AddComponent<AiTarget>().StoppingDistance = 4f;

        ai.SetTarget(target.Transform);
        Assert.False(ai.HasArrived);
        bool crossed = false;
        Assert.True(host.RunUntil(() =>
        {
            var p = body.Transform.Position;
            // Start and target lie on opposite sides of the wall at z = 20, so a straight walk
            // would pass x = 71 there. Only a position inside this strip south of z = 89.8 counts
            // as crossing; the way around passes north of it.
            if (p.X > 70.2f && p.X < 71.8f && p.Z < 89.8f) crossed = true;
            // Arrival alone is not enough: the body may still be slowing down, and the distance is
            // measured once it stands.
            return ai.HasArrived && body.HorizontalSpeed < 0.05f;
        }, 90f));
        Assert.False(crossed, "walked through the wall");
        float d = Vec3.FlatDistance(body.Transform.Position, target.Transform.Position);
        // A stop of 1.5 accepts 1.2 to 2.1 m, and a stop of 4 accepts 3.7 to 4.6 m.
        Assert.InRange(d, stop - 0.3f, stop + 0.6f);
        Assert.Equal(stop, ai.StoppingDistance);

        // The target walks off: the body sets off after it and stops short again.
        target.Transform.Position = new Vector3(100, 10, 40);
        host.Step(2);
        Assert.False(ai.HasArrived);
        Assert.True(host.RunUntil(() => ai.HasArrived && body.HorizontalSpeed < 0.05f, 30f));
        Assert.InRange(Vec3.FlatDistance(body.Transform.Position, target.Transform.Position), stop - 0.3f, stop + 0.6f);

        // A stopped agent holds the body even though its target walks off; letting it go sets off again.
        target.Transform.Position = new Vector3(110, 10, 60);
        // Stopping the agent does not clear the target, so the same target takes effect again when
        // the flag is lifted. ClearTarget at the end is what gives it up.
        agent.IsStopped = true;
        host.RunFor(2f);
        Assert.True(body.HorizontalSpeed < 0.05f);
        agent.IsStopped = false;
        host.RunFor(1f);
        Assert.True(body.HorizontalSpeed > 1f);

        ai.ClearTarget();
        host.RunFor(2f);
        Assert.True(body.HorizontalSpeed < 0.05f);
    }

    [Fact]
    public void PlayersBodyReadsTheInputLayerByDefault()
    {
        using var host = World();
        // The keys go in as an engine input source and reach the body through the bindings set in
        // World, with no Reader replaced. Both Fire1 and Attack1 are bound, so the tap tests the
        // second name.
        var keys = host.Engine.Input.AddSource(new ScriptedInput());
        var o = host.Engine.CreateObject("wolf");
        o.Transform.Position = new Vector3(100, 10, 10);
        var body = o.AddComponent<AnimalBody>();
        body.IsPlayer = true;
        keys.SetAxis("Vertical", 1f);
        keys.Press("Run");
        host.RunFor(2f);
        Assert.Equal("Run", body.CurrentSpeed.Name);
        Assert.True(body.Transform.Position.Z > 18f);
        keys.Tap("Attack1");
        host.Step(2);
        Assert.True(body.IsPlayingMode);
    }

    /// <summary>
    /// The override does not call the base method, yet the Entered event is still expected to fire.
    /// The test below checks both ways of hearing about a hit.
    /// </summary>
    sealed class CountingTrigger : AttackTrigger
    {
        public readonly List<string> Hits = new();
        protected override void OnTargetEntered(Collider other) => Hits.Add(other.Name);
    }

    [Fact]
    public void AttackVolumeHitsWhatIsInFrontOnlyWhileTheAttackRuns()
    {
        using var host = World();
        var (body, _, _, input) = Player(host, new Vector3(100, 10, 10));
        body.SceneObject.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.5f, 0);
        var mouthObject = host.Engine.CreateObject("mouth", body.Transform);
        // The mouth sits 1 m ahead at z = 11 with a radius of 0.5, so it reaches z = 11.5, past
        // the prey's centre at 11.4. They overlap from the start, and the empty list after one
        // second shows that an inactive trigger reports nothing.
        mouthObject.Transform.LocalPosition = new Vector3(0, 0.5f, 1f);
        mouthObject.AddComponent<SphereCollider>().IsTrigger = true;
        mouthObject.GetComponent<SphereCollider>()!.Radius = 0.5f;
        var mouth = mouthObject.AddComponent<CountingTrigger>();
        var entered = new List<Collider>();
        mouth.Entered += (_, c) => entered.Add(c);

        // A prey standing in front, moved by its transform only (no rigid body).
        var prey = host.Engine.CreateObject("prey");
        prey.Transform.Position = new Vector3(100, 10, 11.4f);
        prey.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.5f, 0);

        host.RunFor(1f);
        Assert.Empty(entered);

        input.Down.Add("Fire1");
        host.RunFor(1f);
        Assert.False(body.IsPlayingMode);
        Assert.Equal(new[] { "prey" }, mouth.Hits);
        Assert.Equal("prey", Assert.Single(entered).Name);

        // Each attack is a new hit; between attacks nothing is reported.
        host.RunFor(1f);
        Assert.Single(entered);
        // The prey has not moved out of the volume, so the second hit has to come from the trigger
        // being switched on again, not from a fresh overlap.
        Assert.True(body.ForceMode(0, 2));
        host.RunFor(1f);
        Assert.Equal(2, entered.Count);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AttackVolumeGoesWhereItsBodyWalks()
    {
        using var host = World();
        var (body, _, _, input) = Player(host, new Vector3(100, 10, 10));
        var mouthObject = host.Engine.CreateObject("mouth", body.Transform);
        mouthObject.Transform.LocalPosition = new Vector3(0, 0.5f, 1f);
        mouthObject.AddComponent<SphereCollider>().IsTrigger = true;
        var mouth = mouthObject.AddComponent<AttackTrigger>();
        var entered = new List<Collider>();
        mouth.Entered += (_, c) => entered.Add(c);
        var prey = host.Engine.CreateObject("prey");
        prey.Transform.Position = new Vector3(100, 10, 16f);
        prey.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.5f, 0);

        // Attack once where it stands (nothing there), then walk up to the prey and attack again.
        Assert.True(body.ForceMode(0, 1));
        host.RunFor(1f);
        input.Axes["Vertical"] = 1f;
        // Beyond z = 14.2 the mouth, 1 m ahead, is past 15.2 and close to the prey at 16. Walking
        // up without attacking must still report nothing.
        Assert.True(host.RunUntil(() => body.Transform.Position.Z > 14.2f, 5f));
        input.Axes.Clear();
        host.RunFor(0.5f);
        Assert.Empty(entered);
        Assert.True(body.ForceMode(0, 1));
        host.RunFor(1f);
        Assert.Equal("prey", Assert.Single(entered).Name);
    }

    [Theory]
    [InlineData(false)] // the terrain has no collision mesh: the body keeps itself on the ground
    [InlineData(true)]
    public void ReleasedToPhysicsTheBodyStillWalksJumpsAndLands(bool terrainCollider)
    {
        using var host = World();
        if (terrainCollider) host.Engine.FindObject("ground")!.AddComponent<TerrainCollider>();
        var (body, _, _, input) = Player(host, new Vector3(100, 10, 10));
        var rb = body.GetComponent<RigidBody>()!;
        Assert.True(rb.IsKinematic);
        host.Step();
        // The body starts out kinematic and has run one step that way before physics takes over,
        // so the test covers the handover as well as the dynamic state.
        rb.IsKinematic = false; // as a race start does when it lets the player go
        rb.UseGravity = true;
        input.Axes["Vertical"] = 1f;
        host.RunFor(2f);
        var p = body.Transform.Position;
        Assert.True(p.Z > 15f, $"at {p}");
        Assert.InRange(p.Y, 9.9f, 10.15f);
        Assert.True(body.Grounded);

        input.Down.Add("Jump");
        float top = 0;
        // The condition returns false each time, so the run lasts the full 1.5 seconds and records
        // the highest point. The body must be down again by the end.
        host.RunUntil(() => { top = MathF.Max(top, body.Transform.Position.Y); return false; }, 1.5f);
        Assert.True(top > 10.4f, $"top {top}");
        Assert.True(body.Grounded);
        Assert.InRange(body.Transform.Position.Y, 9.9f, 10.15f);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void AiControlSwimsAfterATargetOutInTheLakeAndLeavesTheMeshMeanwhile()
    {
        using var host = World();
        var o = host.Engine.CreateObject("consort");
        o.Transform.Position = new Vector3(40, 10, 2);
        var body = o.AddComponent<AnimalBody>();
        var agent = o.AddComponent<NavAgent>();
        var ai = o.AddComponent<AiControl>();
        var swimmer = host.Engine.CreateObject("player");
        swimmer.Transform.Position = new Vector3(40, NavTests.Water - 0.4f, 38);
        swimmer.AddComponent<AiTarget>().StoppingDistance = 2f;
        ai.SetTarget(swimmer.Transform);
        bool wasOff = false;
        // The flag latches with |= because the agent need only be off the mesh for part of the
        // trip, and arrival ends the run. Stopping distance 2 then accepts 1.5 to 2.7 m, with the
        // body still afloat.
        Assert.True(host.RunUntil(() => { wasOff |= body.IsSwimming && !agent.IsOnNavMesh; return ai.HasArrived; }, 40f));
        Assert.True(wasOff);
        Assert.True(body.IsSwimming);
        Assert.InRange(Vec3.FlatDistance(body.Transform.Position, swimmer.Transform.Position), 1.5f, 2.7f);
    }
}
