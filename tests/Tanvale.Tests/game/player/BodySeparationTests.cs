/*
 * Runs the wolf, spawned animals and the clockwork fox in a headless engine at 50 steps a second
 * and measures the flat distance between their centres. The nested fixture builds level ground,
 * navigation and a wolf for the animal tests, while the fox test borrows the world of
 * PlayerBuilderTests. A gap is compared with the sum of two body radii less a small tolerance, so
 * a failure means two bodies overlapped.
 */
using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.Animals;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Tests;

/// <summary>Animals and the clockwork fox keep out of the wolf's body, and a hunter stops where the wolf's bite reaches it.</summary>
public class BodySeparationTests
{
    sealed class Field : IDisposable
    {
        public readonly HeadlessHost Host = new(23);
        public readonly PlayerBuilder.Result Wolf;
        public EngineRuntime E => Host.Engine;

        public Field()
        {
            E.Navigation.Build(new NavMeshSource { Min = new Vector2(-60), Max = new Vector2(60), Height = (_, _) => 0f });
            var ground = E.CreateObject("ground");
            ground.Layer = Layers.Ground;
            // A centre at -0.5 and a thickness of 1 put the top face at 0, the height the
            // navigation source reports, so walking agents and physics agree on the ground.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(120, 1, 120);
            var hub = E.CreateObject("hub").AddComponent<GameState>();
            Wolf = PlayerBuilder.Build(E, Vector3.Zero, 0f, withCamera: false);
            Wolf.AttachTo(hub);
            Host.Step(2);
        }

        /// <summary>
        /// The yaw of 180 makes an animal placed on the +Z side look back at the wolf, which stands
        /// at the origin.
        /// </summary>
        public AnimalBotBase Animal(string kind, Vector3 at) =>
            E.Instantiate(AnimalTemplates.Template(AnimalTemplates.Find(kind)!), at, Quat.Euler(0, 180, 0)).GetComponent<AnimalBotBase>()!;

        public float Gap(AnimalBotBase bot) => Vec3.FlatDistance(bot.Transform.Position, Wolf.Root.Transform.Position);

        /// <summary>
        /// Adds the animal's navigation radius to the radius of the other body, giving the smallest
        /// centre distance at which the two don't overlap.
        /// </summary>
        public static float Reach(AnimalBotBase bot, float other) => bot.GetComponent<NavAgent>()!.Radius + other;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(AnimalTemplates.Boar)]
    [InlineData(AnimalTemplates.Wolf)]
    [InlineData(AnimalTemplates.Lynx)]
    [InlineData(AnimalTemplates.Bear)]
    public void AHunterStopsInFrontOfTheWolfOutsideItsBodyAndTheBiteLands(string kind)
    {
        using var f = new Field();
        var bot = f.Animal(kind, new Vector3(0, 0, 9));
        float closest = float.PositiveInfinity;
        // 300 steps of 0.02 s are 6 seconds. The minimum is taken at each step, so a brief overlap
        // during the approach fails too, not just a bad resting place.
        for (int i = 0; i < 300; i++)
        {
            f.Host.Step(1, 1f / 50f);
            closest = MathF.Min(closest, f.Gap(bot));
        }
        float sum = Field.Reach(bot, f.Wolf.Body.BodyRadius);
        Assert.True(closest >= sum - 0.01f, $"{kind} came within {closest} of the wolf (bodies need {sum})");
        // Together with the check above, this leaves a band for the resting gap: at least the two
        // radii, at most the animal's own attack range.
        Assert.True(f.Gap(bot) <= bot.attackRangeDist, $"{kind} waits at {f.Gap(bot)}, out of its reach {bot.attackRangeDist}");
        var toBot = Vector3.Normalize(Vec3.Flat(bot.Transform.Position - f.Wolf.Root.Transform.Position));
        // Both vectors have length one, so 0.9 allows about 26 degrees off the wolf's nose.
        Assert.True(Vector3.Dot(toBot, f.Wolf.Root.Transform.Forward) > 0.9f, $"{kind} is not in front of the wolf");

        float before = bot.CurrHealth;
        // A refused bite fails here and can't be mistaken for a miss after the 1.2 seconds below.
        Assert.True(f.Wolf.Body.ForceMode(0, 1));
        f.Host.Step(60, 1f / 50f);
        Assert.True(bot.CurrHealth < before, $"the bite missed the {kind} at {f.Gap(bot)}");
    }

    [Fact]
    public void AnimalsPushedIntoTheWolfAndIntoEachOtherAreMovedApartAndTheWolfStays()
    {
        using var f = new Field();
        // The boar starts about 0.36 from the wolf's centre, the rival about 0.41, and the two are
        // about 0.32 from each other, so all three bodies have to be sorted out at once.
        var a = f.Animal(AnimalTemplates.Boar, new Vector3(0.2f, 0, 0.3f));
        var b = f.Animal(AnimalTemplates.Wolf, new Vector3(-0.1f, 0, 0.4f));
        var wolfAt = f.Wolf.Root.Transform.Position;
        for (int i = 0; i < 250; i++)
        {
            f.Host.Step(1, 1f / 50f);
            // Frames 0 to 4 are left for the pushing apart; from frame 5 on both gaps must hold in
            // each frame.
            if (i < 5) continue;
            Assert.True(f.Gap(a) >= Field.Reach(a, f.Wolf.Body.BodyRadius) - 0.01f, $"boar inside the wolf at frame {i}: {f.Gap(a)}");
            Assert.True(f.Gap(b) >= Field.Reach(b, f.Wolf.Body.BodyRadius) - 0.01f, $"rival inside the wolf at frame {i}: {f.Gap(b)}");
        }
        float between = Vec3.FlatDistance(a.Transform.Position, b.Transform.Position);
        Assert.True(between >= Field.Reach(a, b.GetComponent<NavAgent>()!.Radius) - 0.05f, $"the two animals overlap: {between}");
        Assert.True(Vec3.FlatDistance(f.Wolf.Root.Transform.Position, wolfAt) < 0.01f, "the wolf was shoved");
    }

    [Fact]
    public void TheClockworkFoxDroppedOnTheWolfsBackSlidesOffBesideIt()
    {
        using var w = new PlayerBuilderTests.World(companion: true);
        var fox = w.Fox!;
        var wolf = w.Wolf.Root.Transform;
        // The fox starts 0.9 up and only about 0.11 to the side. No grace frames follow, so the
        // first step must already bring it clear.
        fox.Root.Transform.Position = wolf.Position + new Vector3(0.05f, 0.9f, 0.1f);
        float reach = w.Wolf.Body.BodyRadius + fox.Driver.bodyRadius;
        for (int i = 0; i < 150; i++)
        {
            w.Host.Step(1, 1f / 50f);
            float gap = Vec3.FlatDistance(fox.Root.Transform.Position, wolf.Position);
            Assert.True(gap >= reach - 0.05f, $"fox over or in the wolf at frame {i}: {gap}");
        }
        // The gap above ignores height, so this makes sure the fox also came down.
        Assert.True(fox.Root.Transform.Position.Y < wolf.Position.Y + 0.5f, "fox still up on the wolf");
    }
}
