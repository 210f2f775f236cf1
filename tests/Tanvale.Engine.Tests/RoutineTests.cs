/*
 * Checks when a routine started on a component resumes, stops or fails. The static iterator
 * methods are the routine bodies: they leave traces in `Runner.Steps`, in a captured flag or in a
 * string list, and the tests read those after advancing a `HeadlessHost` by frames or seconds. A
 * routine runs up to its first yield inside `StartRoutine`, so the expected counts are one higher
 * than the frames stepped. Every test builds its own host, so time scale, logs and running
 * routines are not shared between them.
 */
using System.Collections;

namespace Tanvale.Engine.Tests;

public class RoutineTests
{
    sealed class Runner : Component
    {
        public int Steps;
    }

    /// <summary>
    /// Yields the given wait once, so `done` runs only when the engine judges that wait to be over
    /// and resumes the iterator.
    /// </summary>
    static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// Only the "until" case uses `flag`; the other cases ignore it. A null wait is a case of its
    /// own because a routine may yield null, as `Count` does.
    /// </summary>
    static object MakeWait(string kind, Func<bool> flag) => kind switch
    {
        "scaled" => Wait.Seconds(0.5f),
        "real" => Wait.RealSeconds(0.5f),
        "frame" => Wait.Frame,
        "null" => null!,
        "physics" => Wait.PhysicsStep,
        "until" => Wait.Until(flag),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("scaled", false)]
    [InlineData("physics", false)]
    [InlineData("real", true)]
    [InlineData("frame", true)]
    [InlineData("null", true)]
    [InlineData("until", true)]
    public void UnderTimeScaleZeroOnlyScaledWaitsStandStill(string kind, bool finishes)
    {
        using var host = new HeadlessHost(1);
        host.Engine.Time.Scale = 0f;
        var runner = host.Engine.CreateObject("r").AddComponent<Runner>();
        bool done = false, flag = false;
        runner.StartRoutine(WaitThen(MakeWait(kind, () => flag), () => done = true));

        // Set after the start on purpose: the lambda reads the captured variable, so the "until"
        // wait begins unsatisfied and sees the change on a later check.
        flag = true;
        host.RunFor(2f);
        Assert.Equal(finishes, done);

        // With time moving again the held waits must finish too. For the scaled one, 0.6 s is
        // enough to cover its 0.5 s, none of which passed while the scale was 0.
        host.Engine.Time.Scale = 1f;
        host.RunFor(0.6f);
        Assert.True(done);
    }

    /// <summary>
    /// The limits are host seconds around 1 divided by the scale: at 0.5 a one-second wait takes 2
    /// s, so it is pending at 1.95 and over by 2.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(0.5f, 1.95f, 2.05f)]
    [InlineData(2f, 0.45f, 0.55f)]
    public void ScaledWaitsFollowTheTimeScale(float scale, float notYet, float done)
    {
        using var host = new HeadlessHost(1);
        host.Engine.Time.Scale = scale;
        var runner = host.Engine.CreateObject("r").AddComponent<Runner>();
        bool finished = false;
        runner.StartRoutine(WaitThen(Wait.Seconds(1f), () => finished = true));

        host.RunFor(notYet);
        Assert.False(finished);
        host.RunFor(done - notYet);
        Assert.True(finished);
    }

    /// <summary>
    /// Never ends by itself, so it stops only through what a test does to it, and `Steps` counts
    /// how often it was resumed.
    /// </summary>
    static IEnumerator Count(Runner r)
    {
        while (true)
        {
            r.Steps++;
            yield return null;
        }
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate parent")]
    [InlineData("stop handle")]
    [InlineData("stop all")]
    [InlineData("destroy object")]
    public void RoutinesStopAndStayStopped(string how)
    {
        using var host = new HeadlessHost(1);
        var parent = host.Engine.CreateObject("parent");
        var runner = host.Engine.CreateObject("r", parent.Transform).AddComponent<Runner>();
        var handle = runner.StartRoutine(Count(runner));
        host.Step(3);
        Assert.Equal(4, runner.Steps); // the first step runs at the start call
        Assert.True(handle.IsRunning);

        switch (how)
        {
            case "disable component": runner.Enabled = false; break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop handle": runner.StopRoutine(handle); break;
            case "stop all": runner.StopAllRoutines(); break;
            case "destroy object": parent.Destroy(); break;
        }
        host.Step(3);
        // Enabling and activating again must not revive the routine. Both are done in every case,
        // so the count would go past 4 if a stopped routine were only paused.
        runner.Enabled = true;
        parent.SetActive(true);
        host.Step(3);

        Assert.False(handle.IsRunning);
        // Destruction waits for the end of the frame, so that frame's step still runs.
        Assert.Equal(how == "destroy object" ? 5 : 4, runner.Steps);
        // Besides the handle reporting a stop, the engine must no longer hold the routine.
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void ARoutineStartedOnADisabledComponentDoesNotRunAndIsLogged()
    {
        using var host = new HeadlessHost(1);
        var runner = host.Engine.CreateObject("r").AddComponent<Runner>();
        runner.Enabled = false;
        var handle = runner.StartRoutine(Count(runner));
        host.Step(2);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, runner.Steps);
        Assert.Contains(host.Engine.Log.Warnings, w => w.Message.Contains("does not run", StringComparison.Ordinal));
    }

    /// <summary>
    /// Waits in two ways: on a bare iterator, which the engine runs as a nested routine, and on the
    /// handle of a routine started separately.
    /// </summary>
    static IEnumerator Outer(List<string> log, Runner r)
    {
        log.Add("outer start");
        yield return Inner(log);
        log.Add("after nested");
        var other = r.StartRoutine(WaitThen(Wait.Seconds(0.3f), () => log.Add("other done")));
        yield return other;
        log.Add("after handle");
    }

    static IEnumerator Inner(List<string> log)
    {
        yield return Wait.Seconds(0.2f);
        log.Add("inner done");
    }

    [Fact]
    public void NestedRoutinesAndHandlesAreWaitedFor()
    {
        using var host = new HeadlessHost(1);
        var runner = host.Engine.CreateObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartRoutine(Outer(log, runner));

        host.RunFor(0.1f);
        Assert.Equal(new[] { "outer start" }, log);
        // At about 0.3 s in total the 0.2 s inner wait is over, and the outer routine has gone on
        // without a further wait. The second routine starts at about 0.2 s and so ends near 0.5 s,
        // inside the next run.
        host.RunFor(0.2f);
        Assert.Equal(new[] { "outer start", "inner done", "after nested" }, log);
        host.RunFor(0.4f);
        Assert.Equal(new[] { "outer start", "inner done", "after nested", "other done", "after handle" }, log);
    }

    /// <summary>
    /// Yields first so that the exception comes during a frame and not inside the `StartRoutine`
    /// call.
    /// </summary>
    static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEndsWithoutStoppingTheFrame()
    {
        using var host = new HeadlessHost(1);
        var runner = host.Engine.CreateObject("r").AddComponent<Runner>();
        var failing = runner.StartRoutine(Throws());
        // Started after the failing routine, so its full count of 4 shows that the exception did
        // not cut short the frame for the others.
        var counting = runner.StartRoutine(Count(runner));
        host.Step(3);
        Assert.False(failing.IsRunning);
        Assert.True(counting.IsRunning);
        Assert.Equal(4, runner.Steps);
        Assert.Contains(host.Engine.Log.Errors, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }
}
