namespace Tanvale.Engine;

/// <summary>
/// One gait of a speed set. The body covers <see cref="BaseSpeed"/> × <see cref="Animation"/> + <see cref="Position"/>
/// units per second in it: the base is the gait's own stride, the position value is the writable extra that upgrades,
/// walking zones and swimming zones change.
/// </summary>
public sealed class AnimalSpeed(string name, float baseSpeed, float rotation = 240f)
{
    public string Name { get; } = name;
    /// <summary>Units per second the gait covers by its stride alone.</summary>
    public float BaseSpeed { get; set; } = baseSpeed;
    /// <summary>Extra units per second added to the stride (0 by default).</summary>
    public float Position { get; set; }
    /// <summary>Turn rate in degrees per second.</summary>
    public float Rotation { get; set; } = rotation;
    /// <summary>Playback factor of the gait's animation; it also scales the stride.</summary>
    public float Animation { get; set; } = 1f;

    /// <summary>Units per second the body moves in this gait.</summary>
    public float MoveSpeed => MathF.Max(0f, BaseSpeed * Animation + Position);

    public override string ToString() => $"{Name} {MoveSpeed:0.##} u/s";
}

/// <summary>A named list of gaits, slowest first ("Ground": "Walk", "Trot", "Run"; "Swim": "Swim", "Swim Sprint").</summary>
public sealed class AnimalSpeedSet(string name, params AnimalSpeed[] speeds)
{
    public string Name { get; } = name;
    public List<AnimalSpeed> Speeds { get; } = [.. speeds];

    /// <summary>The gait with this name, or null.</summary>
    public AnimalSpeed? this[string name] => Speeds.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    public int IndexOf(string name) => Speeds.FindIndex(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    public override string ToString() => $"{Name} [{string.Join(", ", Speeds.Select(s => s.Name))}]";
}

/// <summary>A named state of an animal body (idle, locomotion, jump, fall, swim, death).</summary>
public sealed class AnimalState(int id, string name)
{
    public int ID { get; } = id;
    public string Name { get; } = name;
    public override string ToString() => Name;
}

/// <summary>
/// An action played over the locomotion (the first mode is the attack), chosen with an ability index 1..n.
/// While it plays, the body's attack triggers are switched on between <see cref="HitStart"/> and <see cref="HitEnd"/> seconds.
/// </summary>
public sealed class AnimalMode(int id, string name)
{
    public int ID { get; } = id;
    public string Name { get; } = name;
    public int AbilityCount { get; set; } = 3;
    public float Duration { get; set; } = 0.7f;
    public float HitStart { get; set; } = 0.15f;
    public float HitEnd { get; set; } = 0.5f;
    /// <summary>Fraction of the gait's speed the body keeps while the mode plays.</summary>
    public float MovementFactor { get; set; } = 0.35f;
    /// <summary>Attack triggers (by index) switched on during the hit window; empty means all of them.</summary>
    public List<int> Damagers { get; } = new();
    /// <summary>Per ability, the attack triggers it uses instead of <see cref="Damagers"/> (a bite uses the jaws, a swipe the paws).</summary>
    public Dictionary<int, int[]> AbilityDamagers { get; } = new();
    public bool UsesAttackTriggers { get; set; } = true;
    public override string ToString() => Name;
}
