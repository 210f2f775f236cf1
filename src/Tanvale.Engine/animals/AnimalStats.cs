namespace Tanvale.Engine;

/// <summary>
/// One number of an animal (health, stamina, attack damage...) kept between a minimum and a maximum.
/// Every change of the value raises <see cref="OnValueChange"/> with the new value.
/// </summary>
public sealed class Stat
{
    float _value, _min, _max;

    public Stat(int id, string name, float value, float min, float max)
    {
        ID = id;
        Name = name;
        _min = min;
        _max = Math.Max(min, max);
        _value = Math.Clamp(value, _min, _max);
    }

    public int ID { get; }
    public string Name { get; }
    internal AnimalStats? Owner { get; set; }

    /// <summary>Writes clamp between <see cref="MinValue"/> and <see cref="MaxValue"/>; NaN is ignored.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    public float MinValue
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value) && !float.IsNegativeInfinity(value)) return;
            _min = Math.Min(value, _max);
            SetValue(_value);
        }
    }

    /// <summary>Lowering the maximum below the value brings the value down with it.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            if (float.IsNaN(value)) return;
            _max = Math.Max(value, _min);
            if (_value > _max) SetValue(_max);
            else Owner?.RaiseChanged(this, notifyValue: false);
        }
    }

    /// <summary>Value over maximum, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public bool IsEmpty => _value <= _min;
    public bool IsFull => _value >= _max;

    /// <summary>Raised with the new value whenever the value changes.</summary>
    public event Action<float>? OnValueChange;

    /// <summary>Refills on its own after <see cref="RegenerationDelay"/> seconds without a drop.</summary>
    public bool Regenerate { get; set; }
    /// <summary>Units per second.</summary>
    public float RegenerationRate { get; set; }
    public float RegenerationDelay { get; set; } = 1f;
    /// <summary>While set the value drains at <see cref="DegenerationRate"/> units per second (stamina while running).</summary>
    public bool Degenerate { get; set; }
    public float DegenerationRate { get; set; }

    internal float SinceDrop = float.PositiveInfinity;

    /// <summary>The clamping value setter; answers the value kept.</summary>
    public float SetValue(float value)
    {
        if (float.IsNaN(value)) return _value;
        float v = Math.Clamp(value, _min, _max);
        if (v < _value) SinceDrop = 0f;
        if (v == _value) return v;
        _value = v;
        OnValueChange?.Invoke(v);
        Owner?.RaiseChanged(this, notifyValue: true);
        return v;
    }

    public float Add(float amount) => SetValue(_value + amount);

    public void Reset() => SetValue(_max);

    internal void Tick(float dt)
    {
        if (dt <= 0f) return;
        if (Degenerate && DegenerationRate > 0f)
        {
            SinceDrop = 0f;
            SetValue(_value - DegenerationRate * dt);
            return;
        }
        SinceDrop += dt;
        if (Regenerate && RegenerationRate > 0f && _value < _max && SinceDrop >= RegenerationDelay)
        {
            float keep = SinceDrop;
            SetValue(_value + RegenerationRate * dt);
            SinceDrop = keep;
        }
    }

    public override string ToString() => $"{Name} ({ID}) {_value}/{_max}";
}

/// <summary>
/// The stats of an animal by integer id: 1 health, 2 stamina, 3 attack damage (more may be added).
/// Stamina drains while the body runs and refills after a short rest; health at its minimum kills the body.
/// </summary>
public class AnimalStats : Component
{
    public const int HealthId = 1;
    public const int StaminaId = 2;
    public const int AttackDamageId = 3;

    readonly List<Stat> _stats = new();

    public AnimalStats()
    {
        Add(new Stat(HealthId, "Health", 100, 0, 100));
        Add(new Stat(StaminaId, "Stamina", 100, 0, 100) { Regenerate = true, RegenerationRate = 12f, RegenerationDelay = 1f, DegenerationRate = 10f });
        Add(new Stat(AttackDamageId, "Attack Damage", 1, 0, float.MaxValue));
    }

    public IReadOnlyList<Stat> Stats => _stats;

    /// <summary>Raised after any stat's value or range changes.</summary>
    public event Action<Stat>? StatChanged;

    /// <summary>When health reaches its minimum the body on this object dies; raising it again revives it.</summary>
    public bool DieOnHealthEmpty { get; set; } = true;

    public Stat Add(Stat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        _stats.RemoveAll(s => s.ID == stat.ID);
        stat.Owner = this;
        _stats.Add(stat);
        return stat;
    }

    /// <summary>The stat with this id, or null.</summary>
    public Stat? GetStat(int id)
    {
        foreach (var s in _stats) if (s.ID == id) return s;
        return null;
    }

    public Stat? GetStat(string name)
    {
        foreach (var s in _stats) if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public Stat? Health => GetStat(HealthId);
    public Stat? Stamina => GetStat(StaminaId);
    public Stat? AttackDamage => GetStat(AttackDamageId);

    /// <summary>Sets a stat's value through its clamping setter; false when there is no such stat.</summary>
    public bool SetValue(int id, float value)
    {
        var s = GetStat(id);
        if (s == null) return false;
        s.SetValue(value);
        return true;
    }

    public float GetValue(int id) => GetStat(id)?.Value ?? 0f;

    internal void RaiseChanged(Stat stat, bool notifyValue)
    {
        StatChanged?.Invoke(stat);
        if (notifyValue && stat.ID == HealthId && DieOnHealthEmpty && SceneObject != null && GetComponent<AnimalBody>() is { } body)
        {
            if (stat.IsEmpty && !body.IsDead) body.Die();
            else if (!stat.IsEmpty && body.IsDead) body.Revive();
        }
    }

    protected internal override void Frame()
    {
        float dt = Time.DeltaTime;
        foreach (var s in _stats) s.Tick(dt);
    }
}
