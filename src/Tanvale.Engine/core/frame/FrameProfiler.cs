using System.Diagnostics;

namespace Tanvale.Engine;

/// <summary>
/// Where one frame went, for finding an uneven frame: the time of each step of the frame and of each component type's
/// hooks (and the bytes each allocated), summed over the frame. Off unless <see cref="EngineRuntime.Profiler"/> is set;
/// the frame then reads the clock around each step and each component, which costs a little itself.
/// </summary>
public sealed class FrameProfiler
{
    readonly Dictionary<EngineFrame.Step, int> _steps = new();
    readonly Dictionary<(Type, string), int> _components = new();
    readonly Dictionary<string, int> _sections = new();
    readonly List<string> _names = new();
    long[] _ticks = new long[64];
    long[] _bytes = new long[64];

    /// <summary>How many entries (steps and component types) have been seen so far; their indices never change.</summary>
    public int Count => _names.Count;

    public string NameOf(int id) => _names[id];

    /// <summary>Milliseconds spent in an entry since the last <see cref="Clear"/>.</summary>
    public double MillisecondsOf(int id) => id < _names.Count ? _ticks[id] * 1000.0 / Stopwatch.Frequency : 0;

    /// <summary>Bytes an entry allocated on the frame's thread since the last <see cref="Clear"/>.</summary>
    public long BytesOf(int id) => id < _names.Count ? _bytes[id] : 0;

    /// <summary>Zeroes the sums (call before each frame to read one frame alone).</summary>
    public void Clear()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
    }

    int NewEntry(string name)
    {
        int id = _names.Count;
        _names.Add(name);
        if (id >= _ticks.Length)
        {
            Array.Resize(ref _ticks, _ticks.Length * 2);
            Array.Resize(ref _bytes, _ticks.Length);
        }
        return id;
    }

    internal void AddStep(EngineFrame.Step step, long ticks, long bytes)
    {
        if (!_steps.TryGetValue(step, out int id)) _steps[step] = id = NewEntry($"{step.Phase}: {step.Name}");
        _ticks[id] += ticks;
        _bytes[id] += bytes;
    }

    /// <summary>Time in a named part of a system's work (a path search, the crowd), beside the steps.</summary>
    internal void AddSection(string name, long ticks)
    {
        if (!_sections.TryGetValue(name, out int id)) _sections[name] = id = NewEntry($"  {name}");
        _ticks[id] += ticks;
    }

    /// <summary>Time in one component's hook, summed by its type (a game's component types are its systems).</summary>
    internal void AddComponent(Component c, string hook, long ticks, long bytes)
    {
        var key = (c.GetType(), hook);
        if (!_components.TryGetValue(key, out int id)) _components[key] = id = NewEntry($"  {hook} {key.Item1.Name}");
        _ticks[id] += ticks;
        _bytes[id] += bytes;
    }
}
