using System.Numerics;
using Tanvale.Content.Animals;
using Tanvale.Content.World;
using Tanvale.Data.Levels;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Content.Quests;

/// <summary>
/// The two race courses: a loop over the southern meadows and a run down the river's west bank. Each places its
/// gates, its start line with three animals of different kinds, and the countdown over the screen.
/// </summary>
public static class RaceTemplates
{
    public const string MeadowLoop = "QuestRaceMeadow", RiverRun = "QuestRaceRiver";

    /// <summary>Start line first, then the gates in race order (the last is the finish).</summary>
    public static readonly Vector2[] MeadowCourse =
    [
        new(-45f, -110f), new(-10f, -75f), new(40f, -55f), new(95f, -75f), new(110f, -130f), new(60f, -160f), new(0f, -165f), new(-40f, -135f),
    ];

    public static readonly Vector2[] RiverCourse =
    [
        new(138f, -62f), new(156f, -98f), new(174f, -132f), new(190f, -166f), new(206f, -200f), new(222f, -232f),
    ];

    /// <summary>The kinds that race, and how fast each runs: a wolf that keeps running wins, one that trots loses.</summary>
    // A new wolf runs out of breath within seconds and must trot, so the runners stay a little above a trot (3.6).
    public static readonly (string Kind, float Speed)[] Runners = [("deer", 4.3f), ("fox", 4.1f), ("wolf", 3.9f)];

    const int CountdownSortOrder = 40;
    static readonly Color Wood = new(0.45f, 0.33f, 0.2f);

    public static void AddTo(IDictionary<string, Template> templates, WorldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(layout);
        var parts = new Parts();
        templates[MeadowLoop] = new Template(MeadowLoop, o => Build(o, layout, parts, MeadowCourse, new Color(0.25f, 0.55f, 0.95f)));
        templates[RiverRun] = new Template(RiverRun, o => Build(o, layout, parts, RiverCourse, new Color(0.95f, 0.45f, 0.2f)));
    }

    sealed class Parts
    {
        public readonly Material Plain = Material.Colored(Color.White, "RaceGate");
        public readonly Material Glow = new("RaceGlow") { Color = new Color(1f, 0.9f, 0.4f, 0.45f), Emission = new Color(0.9f, 0.75f, 0.3f), Unlit = true, Blend = BlendMode.Additive, ReceiveShadows = false };
        public readonly Dictionary<Color, Mesh> Gates = new();
        public Mesh? Finish;

        public Mesh Gate(Color banner) => Gates.TryGetValue(banner, out var m) ? m : Gates[banner] = GateMesh("RaceGate", banner, banner);

        public Mesh FinishGate() => Finish ??= GateMesh("RaceFinish", Color.White, new Color(0.12f, 0.12f, 0.12f));

        static Mesh GateMesh(string name, Color a, Color b)
        {
            var list = new List<MeshPart>
            {
                MeshPart.At(Meshes.Cylinder(0.16f, 3.4f, 8, Wood), new Vector3(-3.2f, 1.7f, 0f)),
                MeshPart.At(Meshes.Cylinder(0.16f, 3.4f, 8, Wood), new Vector3(3.2f, 1.7f, 0f)),
                MeshPart.At(Meshes.Box(new Vector3(6.8f, 0.16f, 0.16f), Wood), new Vector3(0f, 3.35f, 0f)),
            };
            // A banner of alternating squares under the bar: plain for a gate, chequered for the finish.
            for (int i = 0; i < 8; i++)
                list.Add(MeshPart.At(Meshes.Box(new Vector3(0.78f, 0.55f, 0.05f), i % 2 == 0 ? a : b), new Vector3(-2.75f + i * 0.785f, 2.95f, 0f)));
            return Meshes.Combine(name, list);
        }

        public readonly Mesh Ring = Meshes.Combine("RaceRing",
            MeshPart.At(Meshes.Cylinder(3f, 0.05f, 28, Color.White), new Vector3(0f, 0.06f, 0f)),
            MeshPart.At(Meshes.Cylinder(0.35f, 16f, 8, Color.White), new Vector3(0f, 8f, 0f)));
    }

    /// <summary>A course point moved to walkable ground nearby, so no gate stands in the water or on a trunk.</summary>
    static Vector3 OnCourse(SceneObject o, WorldLayout layout, Vector2 at)
    {
        var p = LevelTemplates.DryGround(layout, at, new GameRandom((int)(at.X * 31 + at.Y)), 5f);
        var nav = o.Engine.Navigation;
        if (nav.IsBuilt && nav.SamplePosition(p, 8f, NavAreas.AllAreas, out var hit) && hit.Hit) p = hit.Position;
        return p;
    }

    static void Build(SceneObject o, WorldLayout layout, Parts parts, Vector2[] course, Color banner)
    {
        var e = o.Engine;
        var spots = course.Select(c => OnCourse(o, layout, c)).ToArray();
        o.Transform.Position = spots[0];
        o.AddComponent<SceneLevelTargets>();
        var race = o.AddComponent<RaceQuest>();

        Quaternion Facing(int i)
        {
            var to = i + 1 < spots.Length ? spots[i + 1] - spots[i] : spots[i] - spots[i - 1];
            return Quat.LookRotation(Vec3.SafeNormalize(Vec3.Flat(to), Vector3.UnitZ));
        }

        var start = e.CreateObject("Start Line", o.Transform);
        start.Transform.Position = spots[0];
        start.Transform.Rotation = Facing(0);
        race.playerStartPos = start.Transform;
        var line = start.AddComponent<MeshRenderer>();
        line.Mesh = parts.FinishGate();
        line.SharedMaterial = parts.Plain;

        // The runners line up beside the wolf, a little behind the line.
        var places = new List<Transform>();
        var runners = new List<RaceContestant>();
        for (int i = 0; i < Runners.Length; i++)
        {
            var place = e.CreateObject("Lane " + (i + 1), start.Transform);
            place.Transform.LocalPosition = new Vector3((i + 1) * 1.8f * (i % 2 == 0 ? 1f : -1f), 0f, -1.2f - i * 0.6f);
            place.Transform.Position = layout.Ground(place.Transform.Position.X, place.Transform.Position.Z);
            places.Add(place.Transform);
            runners.Add(Runner(o, Runners[i].Kind, Runners[i].Speed, place.Transform));
        }
        race.contestantPos = places.ToArray();
        race.contestants = runners.ToArray();

        var points = new List<RacePoint>();
        for (int i = 1; i < spots.Length; i++)
        {
            bool finish = i == spots.Length - 1;
            var gate = e.CreateObject(finish ? "Finish" : "Gate " + i, o.Transform);
            gate.Transform.Position = spots[i];
            gate.Transform.Rotation = Facing(i);
            var r = gate.AddComponent<MeshRenderer>();
            r.Mesh = finish ? parts.FinishGate() : parts.Gate(banner);
            r.SharedMaterial = parts.Plain;
            var glow = e.CreateObject("Glow", gate.Transform);
            var g = glow.AddComponent<MeshRenderer>();
            g.Mesh = parts.Ring;
            g.SharedMaterial = parts.Glow;
            g.CastShadows = false;

            gate.Layer = Layers.Trigger;
            var area = gate.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector3(7f, 4f, 3f);
            area.Center = new Vector3(0f, 1.5f, 0f);
            // Runners go through the middle of the gate, not to its edge.
            gate.AddComponent<AiTarget>().StoppingDistance = 0.3f;
            points.Add(gate.AddComponent<RacePoint>());
        }
        race.points = points.ToArray();

        // The countdown over the screen; it goes with the race.
        var canvas = Widgets.Canvas(e, "Race Countdown", CountdownSortOrder);
        var text = Tanvale.Content.UI.UIStyle.Label(canvas.Transform, "Countdown", "", new Vector2(0f, 120f), new Vector2(900f, 260f), 200, bold: true);
        text.Outline = true;
        text.SceneObject.SetActive(false);
        race.countdownText = text;
        race.ownedObjects.Add(canvas.SceneObject);
    }

    static RaceContestant Runner(SceneObject race, string kind, float speed, Transform place)
    {
        var e = race.Engine;
        var look = AnimalTemplates.Find(kind)?.Look ?? Species.Wolf();
        var o = e.CreateObject("Racer " + kind, race.Transform);
        o.Transform.Position = place.Position;
        o.Transform.Rotation = place.Rotation;
        o.Layer = Layers.Animal;
        AnimalTemplates.AddAnimator(o);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Radius = 0.45f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 320f;
        agent.StoppingDistance = 0.3f;

        AnimalTemplates.AddBodyCapsule(o, look);

        var body = o.AddComponent<AnimalBody>();
        body.LegLength = look.LegLength;
        body.BodyRadius = 0.45f;
        foreach (var gait in body.SpeedSets[0].Speeds)
            if (gait.Name == "Run") gait.BaseSpeed = speed;
        var ai = o.AddComponent<AiControl>();
        // Racers run the whole way, up to each gate.
        ai.RunDistance = 0.5f;
        ai.SlowDownDistance = 0.2f;
        var rig = o.AddComponent<QuadrupedRig>();
        rig.Proportions = look;
        return o.AddComponent<RaceContestant>();
    }
}
