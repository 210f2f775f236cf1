using System.Diagnostics;
using Raylib_cs;
using Tanvale.Engine;

namespace Tanvale.Raylib;

public sealed partial class SceneRenderer
{
    // With TANVALE_PASS_PROFILE=1 every pass waits for the device after it, so each one's full cost (submission and
    // rasterising) shows by itself; the totals go to standard error every 120 frames. Diagnostic only: the waits
    // make the frame slower.
    // TANVALE_PASS_PROFILE=cpu times the submission alone (no waits): the main thread's share of each pass.
    static readonly string? ProfileMode = Environment.GetEnvironmentVariable("TANVALE_PASS_PROFILE");
    static readonly bool Profiling = ProfileMode is "1" or "cpu";
    static readonly bool ProfileWaits = ProfileMode == "1";
    // Keyed by quality level and pass, so a benchmark that takes the levels in turns reports each on its own.
    readonly Dictionary<(string level, string pass), (double ms, long tris, long draws)> _passes = new();
    readonly Dictionary<string, long> _passLevelFrames = new();
    long _passMark, _passFrames;
    int _passTris, _passDraws;

    void PassBegin()
    {
        if (!Profiling) return;
        Rlgl.DrawRenderBatchActive();
        if (ProfileWaits) GlDevice.Finish();
        _passMark = Stopwatch.GetTimestamp();
        _passTris = _triangles; _passDraws = _drawCalls;
    }

    void PassEnd(string name)
    {
        if (!Profiling) return;
        Rlgl.DrawRenderBatchActive();
        if (ProfileWaits) GlDevice.Finish();
        double ms = Stopwatch.GetElapsedTime(_passMark).TotalMilliseconds;
        var key = (_engine?.Quality.CurrentLevel.Name ?? "", name);
        var (m, t, d) = _passes.GetValueOrDefault(key);
        _passes[key] = (m + ms, t + _triangles - _passTris, d + _drawCalls - _passDraws);
    }

    string? _passOpen;

    // Consecutive renderers of one kind are timed as one pass: every wait costs the rasteriser a pass over the screen.
    void PassSwitch(string? name)
    {
        if (!Profiling || name == _passOpen) return;
        if (_passOpen != null) PassEnd(_passOpen);
        _passOpen = name;
        if (name != null) PassBegin();
    }

    static string PassName(Renderer r) => r switch
    {
        TerrainRenderer => "terrain",
        InstancedRenderer ir => "instanced " + ir.SceneObject.Name.Split(' ')[0],
        MeshGroup => "animals (groups)",
        MeshRenderer => "meshes",
        _ => r.GetType().Name,
    };

    void PassReport()
    {
        if (!Profiling) return;
        var level = _engine?.Quality.CurrentLevel.Name ?? "";
        _passLevelFrames[level] = _passLevelFrames.GetValueOrDefault(level) + 1;
        if (++_passFrames % 120 != 0) return;
        Console.Error.WriteLine($"pass profile, {_passFrames} frames, per frame:");
        foreach (var (lv, frames) in _passLevelFrames.OrderBy(p => p.Key))
        {
            double total = _passes.Where(p => p.Key.level == lv).Sum(p => p.Value.ms) / frames;
            Console.Error.WriteLine($" {lv} ({frames} frames, {total:0.00} ms in passes):");
            foreach (var ((_, name), (ms, tris, draws)) in _passes.Where(p => p.Key.level == lv).OrderByDescending(p => p.Value.ms))
                Console.Error.WriteLine($"  {name,-40} {ms / frames,7:0.00} ms {tris / frames,8} tris {draws / (double)frames,7:0.0} draws");
        }
        _passes.Clear();
        _passLevelFrames.Clear();
    }
}
