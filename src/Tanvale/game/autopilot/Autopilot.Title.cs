using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

// The title's wolf: the autopilot's wandering and its sense for water, steering a body of its own through a feed of
// its own instead of the input layer, and nothing more: no buttons pressed, no windows answered, nothing hunted or
// collected, so the title never changes the player's game.
public sealed partial class Autopilot
{
    SteeringFeed? _feed;
    GameRandom? _ownRandom;

    /// <summary>An autopilot that only roams with <paramref name="body"/>; call <see cref="Roam"/> every frame and give its body <see cref="Steering"/>.</summary>
    public static Autopilot Roaming(EngineRuntime engine, AnimalBody body, int seed)
    {
        ArgumentNullException.ThrowIfNull(body);
        return new Autopilot(engine)
        {
            _body = body,
            _feed = new SteeringFeed(),
            // Its own draws, so the run's seeded randomness (and with it the game scene) is as without it.
            _ownRandom = new GameRandom(seed),
        };
    }

    /// <summary>What a roaming autopilot's body reads.</summary>
    public IAnimalInputReader Steering => _feed ?? throw new InvalidOperationException("Only a roaming autopilot has a steering feed.");

    GameRandom Dice => _ownRandom ?? _engine.Random;

    /// <summary>One frame of roaming: now and then a new place to make for over dry ground, out of the water when it has swum too long.</summary>
    public void Roam()
    {
        if (_feed == null || _body == null || _body.IsDestroyed) return;
        double now = _engine.Time.RealTime;
        _feed.Clear();
        if (now >= _nextThink)
        {
            _nextThink = now + RethinkSeconds;
            var me = _body.Transform.Position;
            _attack = _jump = false;
            if (!LeaveWater(me, now))
            {
                bool fresh = now >= _wanderUntil || Vec3.FlatDistance(me, _wanderTo) < 3f;
                Wander(me, now);
                // Now and then a lope instead of a walk, so the title has some life in it.
                if (fresh) _run = Dice.Chance(0.3f);
            }
        }
        if (_steer == Vector3.Zero) return;
        var local = Local(_steer);
        _feed.Set(local.X, local.Z, _run);
    }

    Vector3 Local(Vector3 steer) => Vector3.Transform(steer, Quat.Euler(0, -(_body?.CameraYaw ?? 0f), 0));

    sealed class SteeringFeed : IAnimalInputReader
    {
        float _h, _v;
        bool _run;

        public void Clear() { _h = _v = 0f; _run = false; }
        public void Set(float h, float v, bool run) { _h = h; _v = v; _run = run; }

        public float GetAxis(string name) => name == "Horizontal" ? _h : name == "Vertical" ? _v : 0f;
        public bool GetButton(string name) => name == "Run" && _run;
        public bool GetButtonDown(string name) => false;
    }
}
