using System.Numerics;
using Tanvale.Data.Levels;
using Tanvale.Engine;

namespace Tanvale.Tests;

public class QuestArrowTests
{
    sealed class ArrowWorld : IDisposable
    {
        public readonly HeadlessHost Host = new(3);
        public readonly QuestArrow Arrow;
        public ArrowWorld()
        {
            var holder = Host.Engine.CreateObject("arrow holder");
            var arrow = Host.Engine.CreateObject("arrow", holder.Transform);
            arrow.SetActive(false);
            Arrow = holder.AddComponent<QuestArrow>();
            Arrow.arrowTransform = arrow.Transform;
            Host.Step();
        }
        public bool Shown => Arrow.arrowTransform.SceneObject.ActiveSelf;
        public void MoveArrow(Vector3 to) => Arrow.Transform.Position = to;

        /// <summary>A placed object with targets at the given points (default targets, or ones that follow their object).</summary>
        public SceneObject Placed(bool followsObject, params Vector3[] at)
        {
            var root = Host.Engine.CreateObject("placed");
            foreach (var p in at)
            {
                var o = Host.Engine.CreateObject("target", root.Transform);
                o.Transform.Position = p;
                if (followsObject) o.AddComponent<ActiveArrowTarget>();
                else o.AddComponent<DefaultArrowTarget>();
            }
            return root;
        }
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Of_two_targets_at_the_same_distance_the_one_found_first_is_chosen_and_the_arrow_turns_to_it()
    {
        using var w = new ArrowWorld();
        var first = w.Placed(false, new Vector3(20, 0, 0));
        var second = w.Placed(false, new Vector3(-20, 0, 0), new Vector3(0, 0, 20));
        w.Arrow.Enable([first, second]);
        Assert.Same(first.Transform.GetChild(0), w.Arrow.currentTarget);
        Assert.True(w.Shown);
        w.Host.Step(2);
        Assert.True(Vector3.Dot(w.Arrow.arrowTransform.Forward, Vector3.UnitX) > 0.99f);

        // Within the order of one template too.
        w.Arrow.Disable();
        w.Arrow.Enable([second]);
        Assert.Same(second.Transform.GetChild(0), w.Arrow.currentTarget);
    }

    [Theory]
    [InlineData(6.9f, false)]
    [InlineData(7f, false)]
    [InlineData(7.1f, true)]
    public void The_arrow_hides_within_the_targets_distance_and_shows_again_at_the_next_re_pick(float distance, bool shown)
    {
        using var w = new ArrowWorld();
        w.Arrow.Enable([w.Placed(false, new Vector3(0, 0, 50))]);
        Assert.True(w.Shown);
        w.MoveArrow(new Vector3(0, 0, 50 - distance));
        w.Host.RunFor(1.25f);
        Assert.Equal(shown, w.Shown);
        w.MoveArrow(Vector3.Zero);
        w.Host.RunFor(0.5f);
        Assert.Equal(shown, w.Shown);
        w.Host.RunFor(0.8f);
        Assert.True(w.Shown);
    }

    [Fact]
    public void Taking_the_last_target_hides_the_arrow_at_the_next_re_pick_and_stops_it_for_the_level()
    {
        using var w = new ArrowWorld();
        var coins = w.Placed(true, new Vector3(0, 0, 30), new Vector3(0, 0, 40));
        var manual = w.Placed(false, new Vector3(0, 0, 60));
        w.Arrow.Enable([coins, manual]);
        coins.Transform.GetChild(0).SceneObject.SetActive(false);
        w.Host.RunFor(1.25f);
        Assert.Same(coins.Transform.GetChild(1), w.Arrow.currentTarget);
        coins.Transform.GetChild(1).SceneObject.SetActive(false);
        // A default target is retired through its flag; one that follows its object ignores the flag.
        foreach (var t in manual.GetComponentsInChildren<IArrowTarget>()) t.IsActive = false;
        foreach (var t in coins.GetComponentsInChildren<IArrowTarget>(includeInactive: true)) t.IsActive = true;
        Assert.True(w.Shown);
        w.Host.RunFor(1.25f);
        Assert.False(w.Shown);
        Assert.False(w.Arrow.hasTargets);
        Assert.Null(w.Arrow.currentTarget);
        // Nothing brings it back during the level, even a target switched on again.
        coins.Transform.GetChild(1).SceneObject.SetActive(true);
        w.Host.RunFor(3f);
        Assert.False(w.Shown);
    }

    [Fact]
    public void A_level_whose_objects_carry_no_targets_leaves_the_arrow_hidden()
    {
        using var w = new ArrowWorld();
        w.Arrow.Enable([w.Host.Engine.CreateObject("plain")]);
        w.Arrow.Enable([]);
        w.Host.RunFor(2f);
        Assert.False(w.Shown);
        Assert.False(w.Arrow.hasTargets);
    }
}
