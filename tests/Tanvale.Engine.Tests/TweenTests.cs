/*
 * Checks the tween engine by running real tweens in a headless host and reading the animated
 * values back. Most tests call Setup for a stepped host and a scene object, start a tween through
 * Engine.Tweens, advance time with RunFor or Step, then compare the value, the callback flag and
 * ActiveCount. The easing tests need no host and call Easing.Evaluate directly. Linear easing is
 * set where a value is read partway, so the expected number is plain interpolation.
 */
using System.Numerics;
using Tanvale.Engine.UI;

namespace Tanvale.Engine.Tests;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void CurvesStartAtZeroEndAtOneAndPassTheirMidpoint(Ease ease, float mid)
    {
        // Both ends are compared without tolerance, so a curve must return exactly 0 and 1. The
        // midpoint gets four decimals; OutCubic, for example, gives 1 - 0.5³ = 0.875.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void OvershootingCurvesStillLandOnTheirEnds(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Samples 0.01 to 0.99 and needs at least one value above 1; without it a curve that never
        // overshoots would pass on its ends alone.
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(ease, i / 100f) > 1f);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    static (HeadlessHost host, SceneObject obj) Setup()
    {
        var host = new HeadlessHost(3);
        var obj = host.Engine.CreateObject("star");
        host.Step();
        return (host, obj);
    }

    [Fact]
    public void DelayHoldsTheStartWhichIsTakenWhenTheDelayEnds()
    {
        var (host, star) = Setup();
        using var _ = host;
        var tweens = host.Engine.Tweens;
        star.Transform.LocalScale = new Vector3(3);
        // With 1.0 s of the 1.2 s delay gone the scale is still 3. The next 0.6 s spends 0.2 s on
        // the delay and 0.4 s on half the tween, so 5 to 1 reads 3; a start taken at creation
        // would read 2.
        tweens.Scale(star.Transform, 1f, 0.8f).SetDelay(1.2f).SetEase(Ease.Linear);

        host.RunFor(1.0f);
        Assert.Equal(new Vector3(3), star.Transform.LocalScale);
        star.Transform.LocalScale = new Vector3(5); // changed during the delay: the tween starts from here
        host.RunFor(0.2f + 0.4f);
        Assert.Equal(3f, star.Transform.LocalScale.X, 3);
        host.RunFor(0.4f);
        Assert.Equal(new Vector3(1), star.Transform.LocalScale);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Theory]
    [InlineData(true, 1f)]   // real time plays while the game is frozen
    [InlineData(false, 0f)]  // scaled time stands still
    public void RealTimeTweensRunUnderTimeScaleZero(bool realTime, float expected)
    {
        var (host, obj) = Setup();
        using var _ = host;
        obj.Transform.LocalScale = Vector3.Zero;
        host.Engine.Time.Scale = 0;
        bool done = false;
        // The tween lasts 0.5 s and the run 1 s, so the real-time case has time to finish and call
        // back, while the scaled case neither moves nor completes.
        host.Engine.Tweens.Scale(obj.Transform, 1f, 0.5f).SetRealTime(realTime).OnComplete(() => done = true);
        host.RunFor(1f);
        Assert.Equal(expected, obj.Transform.LocalScale.X, 4);
        Assert.Equal(realTime, done);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 3, 1.075f)]  // halfway through the second loop, which started again at 1
    [InlineData(LoopType.PingPong, 1.5f, 3, 1.075f)] // halfway back through the second loop (1.15 -> 1)
    [InlineData(LoopType.PingPong, 2.5f, 2, 1.0f)]  // an even ping-pong ends where it started
    [InlineData(LoopType.Restart, 5.2f, 5, 1.15f)]  // finished: at the end value
    public void LoopsRestartOrPingPong(LoopType type, float at, int loops, float expected)
    {
        var (host, obj) = Setup();
        using var _ = host;
        obj.Transform.LocalScale = Vector3.One;
        // One loop lasts one second, so elapsed time counts loops: at 1.5 the value is 1 + 0.5 ×
        // 0.15 = 1.075 in either mode. It is also why at > loops is the right test for completion
        // below.
        var t = host.Engine.Tweens.ScaleX(obj.Transform, 1.15f, 1f).SetLoops(loops, type).SetEase(Ease.Linear);
        host.RunFor(at);
        Assert.Equal(expected, obj.Transform.LocalScale.X, 3);
        Assert.Equal(1f, obj.Transform.LocalScale.Y);
        Assert.Equal(at > loops, t.IsComplete);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilledByTarget()
    {
        var (host, obj) = Setup();
        using var _ = host;
        var tweens = host.Engine.Tweens;
        var img = host.Engine.CreateObject("img").AddComponent<Image>();
        bool done = false;
        tweens.Scale(obj.Transform, 2f, 0.3f).SetLoops(-1, LoopType.PingPong).OnComplete(() => done = true);
        // Lasts far longer than the 30 s run, so it is still active when the other tween is killed
        // and shows that Kill leaves other targets alone.
        tweens.Alpha(img, 0f, 100f);
        host.RunFor(30f);
        Assert.False(done);
        Assert.Equal(2, tweens.ActiveCount);

        // Kill returns how many tweens it stopped. Without complete, the scale stays where it was
        // and OnComplete is not called.
        Assert.Equal(1, tweens.Kill(obj.Transform));
        var frozen = obj.Transform.LocalScale;
        host.Step(5);
        Assert.Equal(frozen, obj.Transform.LocalScale);
        Assert.False(done);
        Assert.Equal(1, tweens.ActiveCount);

        Assert.Equal(1, tweens.Kill(img.SceneObject, complete: true)); // by its scene object, jumping to the end
        Assert.Equal(0f, img.Alpha);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void ColourFlashChainsThroughCompletionAndKeepsRunningAfterATargetIsDestroyedElsewhere()
    {
        var (host, _) = Setup();
        using var h = host;
        var tweens = host.Engine.Tweens;
        var text = host.Engine.CreateObject("coins").AddComponent<Text>();
        var start = new Color(1, 1, 1, 1);
        text.Color = start;
        // The return tween is created inside the completion callback, so the manager must accept
        // new tweens while it is finishing one.
        tweens.Color(text, Color.Green, 0.3f).SetEase(Ease.Linear).OnComplete(() => tweens.Color(text, start, 0.3f).SetEase(Ease.Linear));
        host.RunFor(0.3f);
        Assert.Equal(Color.Green, text.Color);
        host.RunFor(0.16f);
        // 0.16 s of 0.3 s is about 0.53 of the way back, which rounds to 0.5 at one decimal. The
        // next 0.2 s runs past the end, and the colour must stop exactly on start.
        Assert.Equal(0.5f, text.Color.R, 1);
        host.RunFor(0.2f);
        Assert.Equal(start, text.Color);

        // A tween whose target goes away is dropped quietly.
        var gone = host.Engine.CreateObject("gone");
        tweens.Scale(gone.Transform, 4f, 1f);
        gone.Destroy();
        host.Step(2);
        Assert.Equal(0, tweens.ActiveCount);
        Assert.Empty(host.Engine.Log.Errors);
    }

    sealed class StartsTweenEachFrame : Component
    {
        public Tween? Made;
        /// <summary>
        /// The ??= creates the tween in the first Frame call and keeps it afterwards; a new one per
        /// frame would restart the movement from the current value.
        /// </summary>
        protected internal override void Frame() => Made ??= Engine.Tweens.Float(this, () => Value, v => Value = v, 1f, 0.1f).SetEase(Ease.Linear);
        public float Value;
    }

    [Fact]
    public void ATweenMadeDuringAFrameFirstMovesOnTheNext()
    {
        var (host, obj) = Setup();
        using var _ = host;
        var c = obj.AddComponent<StartsTweenEachFrame>();
        // The first step creates the tween and must leave Value at 0. The second advances it 0.05
        // s of 0.1 s, giving 0.5; counting the creating frame as well would give 1.
        host.Step(1, 0.05f);
        Assert.Equal(0f, c.Value);
        host.Step(1, 0.05f);
        Assert.Equal(0.5f, c.Value, 4);
    }
}
