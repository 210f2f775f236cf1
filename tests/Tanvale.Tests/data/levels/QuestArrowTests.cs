/*
 * Checks how the quest arrow chooses a target, hides near it and turns towards it. ArrowWorld
 * builds a holder carrying the QuestArrow and a child object that is the visible arrow, and Placed
 * builds objects whose children carry targets. Tests pass such objects to Enable and then run the
 * clock, because distance and target state are looked at again at intervals and a change stays
 * unseen until the next re-pick. The last test adds a camera and a nudge component to check the
 * arrow's tilt and movement.
 */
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
            // Hidden from the start, so a shown arrow is the result of Enable.
            arrow.SetActive(false);
            Arrow = holder.AddComponent<QuestArrow>();
            Arrow.arrowTransform = arrow.Transform;
            Host.Step();
        }
        /// <summary>
        /// Reads the child's own state. The holder stays active, so the component goes on
        /// re-picking while the arrow is hidden.
        /// </summary>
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
                // The two kinds differ in what retires them: this one goes by whether its object
                // is active, the default one by its IsActive flag.
                if (followsObject) o.AddComponent<ActiveArrowTarget>();
                else o.AddComponent<DefaultArrowTarget>();
            }
            return root;
        }
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void OfTwoTargetsAtTheSameDistanceTheOneFoundFirstIsChosenAndTheArrowTurnsToIt()
    {
        using var w = new ArrowWorld();
        // The three targets are each 20 from the arrow at the origin, so order decides: first the
        // objects as passed, then the children within an object.
        var first = w.Placed(false, new Vector3(20, 0, 0));
        var second = w.Placed(false, new Vector3(-20, 0, 0), new Vector3(0, 0, 20));
        w.Arrow.Enable([first, second]);
        Assert.Same(first.Transform.GetChild(0), w.Arrow.currentTarget);
        Assert.True(w.Shown);
        w.Host.Step(2);
        // A dot product above 0.99 allows about 8 degrees between the arrow's forward direction
        // and +X.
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
    public void TheArrowHidesWithinTheTargetsDistanceAndShowsAgainAtTheNextRePick(float distance, bool shown)
    {
        using var w = new ArrowWorld();
        w.Arrow.Enable([w.Placed(false, new Vector3(0, 0, 50))]);
        Assert.True(w.Shown);
        // The target is at Z 50, so 6.9 puts the arrow at Z 43.1. The limit of 7 is inclusive:
        // exactly 7 hides the arrow and 7.1 does not.
        w.MoveArrow(new Vector3(0, 0, 50 - distance));
        // Long enough for one re-pick to happen.
        w.Host.RunFor(1.25f);
        Assert.Equal(shown, w.Shown);
        w.MoveArrow(Vector3.Zero);
        w.Host.RunFor(0.5f);
        // The arrow is 50 away again, but no re-pick has come in this half second, so it keeps its
        // earlier state; the next 0.8 seconds bring one.
        Assert.Equal(shown, w.Shown);
        w.Host.RunFor(0.8f);
        Assert.True(w.Shown);
    }

    [Fact]
    public void TakingTheLastTargetHidesTheArrowAtTheNextRePickAndStopsItForTheLevel()
    {
        using var w = new ArrowWorld();
        var coins = w.Placed(true, new Vector3(0, 0, 30), new Vector3(0, 0, 40));
        var manual = w.Placed(false, new Vector3(0, 0, 60));
        w.Arrow.Enable([coins, manual]);
        // Removes the nearest target, at 30. The one at 40 must follow, ahead of the one at 60.
        coins.Transform.GetChild(0).SceneObject.SetActive(false);
        w.Host.RunFor(1.25f);
        Assert.Same(coins.Transform.GetChild(1), w.Arrow.currentTarget);
        coins.Transform.GetChild(1).SceneObject.SetActive(false);
        // A default target is retired through its flag; one that follows its object ignores the flag.
        foreach (var t in manual.GetComponentsInChildren<IArrowTarget>()) t.IsActive = false;
        // Inactive objects have to be included because both coins are switched off by now; setting
        // their flags must not bring them back.
        foreach (var t in coins.GetComponentsInChildren<IArrowTarget>(includeInactive: true)) t.IsActive = true;
        // No target is left, but the arrow remains until the next re-pick notices it.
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
    public void ALevelWhoseObjectsCarryNoTargetsLeavesTheArrowHidden()
    {
        using var w = new ArrowWorld();
        // Two ways to have no target: an object that carries none, and then no objects at all.
        w.Arrow.Enable([w.Host.Engine.CreateObject("plain")]);
        w.Arrow.Enable([]);
        w.Host.RunFor(2f);
        Assert.False(w.Shown);
        Assert.False(w.Arrow.hasTargets);
    }

    /// <summary>
    /// Seen from a camera behind and above, the arrow tips its back to the camera: a way ahead points up the screen
    /// (its tip higher than its tail), a way back points down, a way aside stays level; and it nudges along its way.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 1)]
    [InlineData(0f, -50f, -1)]
    [InlineData(50f, 0f, 0)]
    public void TheArrowTipsItsBackToTheCameraSoItsTipShowsWhichWay(float x, float z, int tipUp)
    {
        using var w = new ArrowWorld();
        var cam = w.Host.Engine.CreateObject("camera");
        cam.Tag = BuiltInTags.MainCamera;
        cam.Transform.Position = new Vector3(0f, 3f, -6f);
        // Pitched 18 degrees down and looking along +Z, which makes (0, 50) the way ahead, (0,
        // -50) the way back and (50, 0) the way aside.
        cam.Transform.Rotation = Quat.Euler(18f, 0f, 0f);
        cam.AddComponent<Camera>();
        var nudge = w.Arrow.arrowTransform.SceneObject.AddComponent<QuestArrowNudge>();
        w.MoveArrow(new Vector3(0f, 2f, 0f));
        w.Arrow.Enable([w.Placed(false, new Vector3(x, 0f, z))]);
        w.Host.Step(2);
        var a = w.Arrow.arrowTransform;
        // Two points on the arrow's own Z axis, 1.4 apart at unit scale, so the rise of more than
        // 0.5 required below means a tilt of at least about 21 degrees.
        var tip = a.TransformPoint(new Vector3(0f, 0f, 0.85f));
        var tail = a.TransformPoint(new Vector3(0f, 0f, -0.55f));
        float rise = tip.Y - tail.Y;
        // The level case needs a range of its own, because a tiny rise from rounding would still
        // have a sign of 1 or -1.
        if (tipUp == 0) Assert.InRange(rise, -0.05f, 0.05f);
        else Assert.True(MathF.Sign(rise) == tipUp && MathF.Abs(rise) > 0.5f, $"tip {tip}, tail {tail}");
        var way = Vector3.Normalize(new Vector3(x, 0f, z));
        // Flattening takes the tilt out, so the heading is compared on its own.
        Assert.True(Vector3.Dot(Vector3.Normalize(Vec3.Flat(tip - tail)), way) > 0.99f);
        // The arrow's top faces the camera.
        Assert.True(Vector3.Dot(a.Up, Vector3.Normalize(cam.Transform.Position - a.Position)) > 0.3f);

        // Out along its way and back, over one nudge.
        float furthest = 0f;
        // 70 steps of 1/60 second cover about 1.17 seconds.
        for (int i = 0; i < 70; i++)
        {
            w.Host.Step(1, 1f / 60f);
            // The local position is the offset from the holder, so its projection on the way is
            // how far the nudge has carried the arrow.
            float along = Vector3.Dot(a.LocalPosition, way);
            // The arrow must neither fall behind its resting place nor pass the reach; 1e-3
            // absorbs rounding.
            Assert.InRange(along, -1e-3f, nudge.reach + 1e-3f);
            furthest = MathF.Max(furthest, along);
        }
        // Positions are sampled once a step and may miss the exact peak, so nine tenths of the
        // reach is enough.
        Assert.True(furthest > nudge.reach * 0.9f);
    }
}
