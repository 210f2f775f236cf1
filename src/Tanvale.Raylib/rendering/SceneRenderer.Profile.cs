using System.Diagnostics;
using Raylib_cs;
using Tanvale.Engine;

namespace Tanvale.Raylib;

public sealed partial class SceneRenderer
{
    // With TANVALE_PASS_PROFILE=1 every pass waits for the device after it, so each one's full cost (submission and
    // rasterising) shows by itself; the totals go to standard error every 120 frames. Diagnostic only: the waits
    // make the frame slower.
    static readonly bool Profiling = Environment.GetEnvironmentVariable("TANVALE_PASS_PROFILE") == "1";
    readonly Dictionary<string, (double ms, long tris, long draws)> _passes = new();
    long _passMark, _passFrames;
    int _passTris, _passDraws;

    void PassBegin()
    {
        if (!Profiling) return;
        Rlgl.DrawRenderBatchActive();
        GlDevice.Finish();
        _passMark = Stopwatch.GetTimestamp();
        _passTris = _triangles; _passDraws = _drawCalls;
    }

    void PassEnd(string name)
    {
        if (!Profiling) return;
        Rlgl.DrawRenderBatchActive();
        GlDevice.Finish();
        double ms = Stopwatch.GetElapsedTime(_passMark).TotalMilliseconds;
        var (m, t, d) = _passes.GetValueOrDefault(name);
        _passes[name] = (m + ms, t + _triangles - _passTris, d + _drawCalls - _passDraws);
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
        if (!Profiling || ++_passFrames % 120 != 0) return;
        Console.Error.WriteLine($"pass profile, {_passFrames} frames, per frame:");
        foreach (var (name, (ms, tris, draws)) in _passes.OrderByDescending(p => p.Value.ms))
            Console.Error.WriteLine($"  {name,-40} {ms / 120,7:0.00} ms {tris / 120,8} tris {draws / 120.0,7:0.0} draws");
        _passes.Clear();
    }
}
