namespace Tanvale.Engine;

/// <summary>One edge of a state graph.</summary>
public sealed class AnimationTransition
{
    /// <summary>Source state; null means from any state other than <see cref="To"/>.</summary>
    public string? From { get; init; }
    public required string To { get; init; }
    /// <summary>Extra condition on the parameters; null always holds.</summary>
    public Func<AnimationController, bool>? Condition { get; init; }
    /// <summary>A trigger that must be set; it is consumed when the transition is taken.</summary>
    public int? Trigger { get; init; }
    /// <summary>The transition waits until the source state has run this long (seconds); 0 takes it at once.</summary>
    public float ExitTime { get; init; }
    /// <summary>Any-state transitions are not taken out of these states (for example nothing interrupts death).</summary>
    public IReadOnlyCollection<string>? NotFrom { get; init; }
}

/// <summary>
/// States and ordered transitions; the first transition whose source, time, trigger and condition hold is taken.
/// </summary>
public sealed class AnimationStateGraph
{
    readonly List<AnimationTransition> _transitions = new();
    readonly List<string> _states = new();
    // The transitions that may leave each state, in order: a frame's evaluation tests no sources.
    readonly Dictionary<string, AnimationTransition[]> _leaving = new(StringComparer.Ordinal);

    public AnimationStateGraph(string defaultState)
    {
        DefaultState = defaultState;
        _states.Add(defaultState);
    }

    public string DefaultState { get; }
    public IReadOnlyList<string> States => _states;
    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    public AnimationStateGraph State(string name)
    {
        if (!_states.Contains(name)) _states.Add(name);
        return this;
    }

    public AnimationStateGraph Add(AnimationTransition t)
    {
        State(t.To);
        if (t.From != null) State(t.From);
        _transitions.Add(t);
        _leaving.Clear();
        Version++;
        return this;
    }

    /// <summary>Bumped by every transition added, so a holder of <see cref="Leaving"/> knows to ask again.</summary>
    internal int Version { get; private set; }

    /// <summary>The transitions whose source admits <paramref name="current"/>, in the graph's order.</summary>
    internal AnimationTransition[] Leaving(string current)
    {
        if (!_leaving.TryGetValue(current, out var list))
        {
            list = _transitions.Where(t => t.From != null ? t.From == current : !(t.To == current || (t.NotFrom != null && t.NotFrom.Contains(current)))).ToArray();
            _leaving[current] = list;
        }
        return list;
    }

    /// <summary>The state to enter now, or null to stay.</summary>
    public string? Evaluate(AnimationController c, string current, float stateTime) => Evaluate(c, Leaving(current), stateTime);

    internal static string? Evaluate(AnimationController c, AnimationTransition[] leaving, float stateTime)
    {
        foreach (var t in leaving)
        {
            if (stateTime < t.ExitTime) continue;
            if (t.Trigger is int trig && !c.GetBool(trig)) continue;
            if (t.Condition != null && !t.Condition(c)) continue;
            if (t.Trigger is int consumed) c.ConsumeTrigger(consumed);
            return t.To;
        }
        return null;
    }

    /// <summary>
    /// The graph of the four-legged rigs, driven by the parameters the animal body and the bots write:
    /// "Speed", "Grounded", "Swim", "Mode", "Attack" (trigger), "Hit" / "GetHit" (trigger), "Death" (bool or trigger), "VerticalSpeed".
    /// </summary>
    public static AnimationStateGraph Quadruped()
    {
        int speed = AnimationController.ParameterId(AnimalParameters.Speed);
        int grounded = AnimationController.ParameterId(AnimalParameters.Grounded);
        int swim = AnimationController.ParameterId(AnimalParameters.Swim);
        int mode = AnimationController.ParameterId(AnimalParameters.Mode);
        int attack = AnimationController.ParameterId(AnimalParameters.Attack);
        int hit = AnimationController.ParameterId(AnimalParameters.Hit);
        int getHit = AnimationController.ParameterId("GetHit");
        int death = AnimationController.ParameterId(AnimalParameters.Death);
        int vSpeed = AnimationController.ParameterId(AnimalParameters.VerticalSpeed);
        string[] dead = [AnimalStateNames.Death];
        // A bot fires "Death" once and stays down until its controller is reset; a body holds "Death" as a bool.
        bool Alive(AnimationController c) => c.KindOf(death) == AnimationParameterKind.Bool && !c.GetBool(death);
        bool Airborne(AnimationController c) => c.HasParameter(grounded) && !c.GetBool(grounded) && !c.GetBool(swim);
        const float attackLength = 0.6f, hitLength = 0.3f;

        var g = new AnimationStateGraph(AnimalStateNames.Idle);
        g.Add(new AnimationTransition { To = AnimalStateNames.Death, Condition = c => c.GetBool(death) && (c.KindOf(death) == AnimationParameterKind.Bool || c.ConsumeTrigger(death)) });
        g.Add(new AnimationTransition { From = AnimalStateNames.Death, To = AnimalStateNames.Idle, Condition = Alive });
        g.Add(new AnimationTransition { To = AnimalStateNames.Attack, Trigger = attack, NotFrom = dead });
        g.Add(new AnimationTransition { To = AnimalStateNames.Attack, Condition = c => c.GetInteger(mode) > 0, NotFrom = [AnimalStateNames.Death, AnimalStateNames.Attack] });
        g.Add(new AnimationTransition { To = AnimalStateNames.Hit, Trigger = hit, NotFrom = dead });
        g.Add(new AnimationTransition { To = AnimalStateNames.Hit, Trigger = getHit, NotFrom = dead });
        g.Add(new AnimationTransition { From = AnimalStateNames.Attack, To = AnimalStateNames.Idle, ExitTime = attackLength, Condition = c => c.GetInteger(mode) <= 0 });
        g.Add(new AnimationTransition { From = AnimalStateNames.Hit, To = AnimalStateNames.Idle, ExitTime = hitLength });
        // Base locomotion: each of these only leaves idle, locomotion, swim, jump and fall for one another.
        string[] overlays = [AnimalStateNames.Death, AnimalStateNames.Attack, AnimalStateNames.Hit];
        string[] notSwim = [.. overlays, AnimalStateNames.Swim];
        g.Add(new AnimationTransition { To = AnimalStateNames.Swim, Condition = c => c.GetBool(swim), NotFrom = notSwim });
        g.Add(new AnimationTransition { From = AnimalStateNames.Swim, To = AnimalStateNames.Idle, Condition = c => !c.GetBool(swim) });
        g.Add(new AnimationTransition { To = AnimalStateNames.Jump, Condition = c => Airborne(c) && c.GetFloat(vSpeed) > 0.5f, NotFrom = [.. notSwim, AnimalStateNames.Jump] });
        g.Add(new AnimationTransition { To = AnimalStateNames.Fall, Condition = c => Airborne(c) && c.GetFloat(vSpeed) <= 0.5f, NotFrom = [.. notSwim, AnimalStateNames.Fall] });
        g.Add(new AnimationTransition { From = AnimalStateNames.Jump, To = AnimalStateNames.Idle, Condition = c => !Airborne(c) });
        g.Add(new AnimationTransition { From = AnimalStateNames.Fall, To = AnimalStateNames.Idle, Condition = c => !Airborne(c) });
        g.Add(new AnimationTransition { From = AnimalStateNames.Idle, To = AnimalStateNames.Locomotion, Condition = c => c.GetFloat(speed) > 0.1f });
        g.Add(new AnimationTransition { From = AnimalStateNames.Locomotion, To = AnimalStateNames.Idle, Condition = c => c.GetFloat(speed) <= 0.1f });
        return g;
    }
}

/// <summary>Names of the standard parameters the animal body writes and the rigs read.</summary>
public static class AnimalParameters
{
    public const string Speed = "Speed";
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";
    public const string VerticalSpeed = "VerticalSpeed";
    public const string Grounded = "Grounded";
    public const string Swim = "Swim";
    public const string State = "State";
    public const string Mode = "Mode";
    public const string Ability = "Ability";
    public const string SpeedIndex = "SpeedIndex";
    public const string Attack = "Attack";
    public const string Hit = "Hit";
    public const string Death = "Death";
    public const string Jump = "Jump";
}

/// <summary>Names of the standard states (the animal body's and the quadruped graph's).</summary>
public static class AnimalStateNames
{
    public const string Idle = "Idle";
    public const string Locomotion = "Locomotion";
    public const string Jump = "Jump";
    public const string Fall = "Fall";
    public const string Swim = "Swim";
    public const string Death = "Death";
    public const string Attack = "Attack";
    public const string Hit = "Hit";
}
