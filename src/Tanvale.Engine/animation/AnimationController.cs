namespace Tanvale.Engine;

public enum AnimationParameterKind { Float, Int, Bool, Trigger }

/// <summary>Which clock drives an animation controller.</summary>
public enum AnimationUpdateMode
{
    /// <summary>Scaled game time: stands still while play is paused.</summary>
    Normal,
    /// <summary>Real time: moves while the game is paused (menus, previews).</summary>
    UnscaledTime,
    /// <summary>In step with the fixed physics steps.</summary>
    PhysicsStep,
}

/// <summary>
/// Named parameters (float, int, bool, trigger) addressed by id, plus an optional state graph.
/// Writers (bots, the animal body, the character animator) set parameters; rigs read them every late frame.
/// Parameters are created by their first write, with the kind of that write; reading one never written answers its default.
/// </summary>
public class AnimationController : Component
{
    struct Parameter
    {
        public AnimationParameterKind Kind;
        public float Value;
        public float Default;
        public string? Name;
    }

    readonly Dictionary<int, Parameter> _parameters = new();
    long _advancedFrame = -1;
    bool _wasDisabled;
    string _state = "";
    AnimationStateGraph? _graph;
    // The graph's transitions out of the current state, asked again when the state or the graph changes.
    AnimationTransition[]? _leaving;
    string? _leavingState;
    AnimationStateGraph? _leavingGraph;
    int _leavingVersion;

    /// <summary>The id of a parameter name: a stable hash, the same in every run and for every controller.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    public AnimationUpdateMode UpdateMode { get; set; } = AnimationUpdateMode.Normal;

    /// <summary>Playback speed factor of the graph's state time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds the last advance covered (0 while paused in normal mode or disabled); rigs animate by it.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The state graph that turns parameters into a named state; null keeps <see cref="CurrentStateName"/> as set by <see cref="Play"/>.</summary>
    public AnimationStateGraph? Graph
    {
        get => _graph;
        set { _graph = value; if (value != null) EnterState(value.DefaultState); }
    }

    public string CurrentStateName => _state;
    /// <summary>Seconds (times <see cref="Speed"/>) since the current state was entered.</summary>
    public float StateTime { get; private set; }
    public string PreviousStateName { get; private set; } = "";
    /// <summary>Raised with the new state's name on every state change.</summary>
    public event Action<string>? StateChanged;

    public bool IsInState(string name) => string.Equals(_state, name, StringComparison.Ordinal);

    /// <summary>Jumps to a state now.</summary>
    public void Play(string stateName) => EnterState(stateName ?? "");

    // ---------- parameters ----------

    /// <summary>Declares a parameter with its kind and default (a rig or an authored controller does this once).</summary>
    public int AddParameter(string name, AnimationParameterKind kind, float defaultValue = 0f)
    {
        int id = ParameterId(name);
        _parameters[id] = new Parameter { Kind = kind, Value = defaultValue, Default = defaultValue, Name = name };
        return id;
    }

    public bool HasParameter(int id) => _parameters.ContainsKey(id);
    public bool HasParameter(string name) => _parameters.ContainsKey(ParameterId(name));
    public AnimationParameterKind? KindOf(int id) => _parameters.TryGetValue(id, out var p) ? p.Kind : null;
    public int ParameterCount => _parameters.Count;

    public void SetFloat(int id, float value) => Write(id, AnimationParameterKind.Float, float.IsFinite(value) ? value : 0f);
    public void SetInteger(int id, int value) => Write(id, AnimationParameterKind.Int, value);
    public void SetBool(int id, bool value) => Write(id, AnimationParameterKind.Bool, value ? 1f : 0f);
    public void SetTrigger(int id) => Write(id, AnimationParameterKind.Trigger, 1f);
    public void ResetTrigger(int id) { if (_parameters.TryGetValue(id, out var p) && p.Kind == AnimationParameterKind.Trigger) Store(id, p, 0f); }

    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);
    public void SetInteger(string name, int value) => SetInteger(ParameterId(name), value);
    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));
    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));

    public float GetFloat(int id) => _parameters.TryGetValue(id, out var p) ? p.Value : 0f;
    public int GetInteger(int id) => _parameters.TryGetValue(id, out var p) ? (int)MathF.Round(p.Value) : 0;
    /// <summary>A bool, or whether a trigger is set (without consuming it).</summary>
    public bool GetBool(int id) => _parameters.TryGetValue(id, out var p) && p.Value != 0f;
    public float GetFloat(string name) => GetFloat(ParameterId(name));
    public int GetInteger(string name) => GetInteger(ParameterId(name));
    public bool GetBool(string name) => GetBool(ParameterId(name));

    /// <summary>Answers whether the trigger was set, and clears it: each firing is seen by one reader once.</summary>
    public bool ConsumeTrigger(int id)
    {
        if (!_parameters.TryGetValue(id, out var p) || p.Value == 0f) return false;
        if (p.Kind == AnimationParameterKind.Trigger) Store(id, p, 0f);
        return true;
    }

    public bool ConsumeTrigger(string name) => ConsumeTrigger(ParameterId(name));

    /// <summary>Every parameter back to its default and the graph to its default state.</summary>
    public void ResetAll()
    {
        foreach (var id in _parameters.Keys.ToArray())
        {
            var p = _parameters[id];
            p.Value = p.Default;
            _parameters[id] = p;
        }
        if (_graph != null) EnterState(_graph.DefaultState);
    }

    void Write(int id, AnimationParameterKind kind, float value)
    {
        if (_parameters.TryGetValue(id, out var p))
        {
            // A bool written to a trigger (or the reverse) keeps the declared kind: both are on/off.
            if (p.Kind != kind && !(IsOnOff(p.Kind) && IsOnOff(kind)) && SceneObject != null)
                Log.WarningOnce($"anim-kind:{SceneObject.Id}:{id}",
                    $"Animation parameter '{p.Name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' on '{Name}' is a {p.Kind}, written as a {kind}.");
            Store(id, p, value);
            return;
        }
        _parameters[id] = new Parameter { Kind = kind, Value = value };
    }

    static bool IsOnOff(AnimationParameterKind k) => k is AnimationParameterKind.Bool or AnimationParameterKind.Trigger;

    void Store(int id, Parameter p, float value)
    {
        p.Value = value;
        _parameters[id] = p;
    }

    // ---------- time ----------

    protected internal override void OnEnabled()
    {
        // Like a model whose object was switched off: it comes back in its default pose and parameters.
        if (_wasDisabled) ResetAll();
        _wasDisabled = false;
    }

    protected internal override void OnDisabled()
    {
        _wasDisabled = true;
        DeltaTime = 0f;
    }

    protected internal override void PhysicsStep()
    {
        if (UpdateMode == AnimationUpdateMode.PhysicsStep) Step(Time.FixedDeltaTime);
    }

    protected internal override void LateFrame() => Advance();

    /// <summary>Advances the graph once per frame; rigs call it before reading so order between components does not matter.</summary>
    public void Advance()
    {
        if (SceneObject == null || !IsActiveAndEnabled) return;
        long frame = Time.FrameCount;
        if (_advancedFrame == frame) return;
        _advancedFrame = frame;
        if (UpdateMode == AnimationUpdateMode.PhysicsStep) { DeltaTime = Time.FrameDeltaTime; return; }
        Step(UpdateMode == AnimationUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);
    }

    /// <summary>Advances by an explicit time (tests, previews).</summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        DeltaTime = dt * Speed;
        StateTime += DeltaTime;
        if (_graph != null)
            for (int hop = 0; hop < 4; hop++)
            {
                if (!ReferenceEquals(_leavingState, _state) || _leavingGraph != _graph || _leavingVersion != _graph.Version || _leaving == null)
                {
                    _leaving = _graph.Leaving(_state);
                    _leavingState = _state;
                    _leavingGraph = _graph;
                    _leavingVersion = _graph.Version;
                }
                var next = AnimationStateGraph.Evaluate(this, _leaving, StateTime);
                if (next == null || next == _state) break;
                EnterState(next);
            }
    }

    void EnterState(string name)
    {
        if (name == _state) { StateTime = 0f; return; }
        PreviousStateName = _state;
        _state = name;
        StateTime = 0f;
        StateChanged?.Invoke(name);
    }
}
