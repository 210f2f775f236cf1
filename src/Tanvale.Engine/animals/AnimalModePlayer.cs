namespace Tanvale.Engine;

/// <summary>
/// An animal body's modes (the first is the attack) and its attack triggers: which mode plays, with which ability,
/// how far in, and which triggers are live now.
/// </summary>
internal sealed class AnimalModePlayer(AnimalBody body)
{
    readonly List<AttackTrigger> _triggers = new();
    int _mode = -1, _ability;
    float _modeTime;
    float _damagerTime;
    int _damagerId = int.MinValue;

    public IReadOnlyList<AttackTrigger> Triggers => _triggers;
    public bool IsPlaying => _mode >= 0;
    public int Index => _mode;
    public int Ability => _mode >= 0 ? _ability : 0;
    public AnimalMode? Active => _mode >= 0 && _mode < body.Modes.Count ? body.Modes[_mode] : null;

    /// <summary>Starts a mode now, cutting short any mode playing; answers the ability it plays with.</summary>
    public int Start(int modeIndex, int ability)
    {
        if (_mode >= 0) End();
        var mode = body.Modes[modeIndex];
        _mode = modeIndex;
        _ability = Math.Clamp(ability, 1, Math.Max(1, mode.AbilityCount));
        _modeTime = 0f;
        return _ability;
    }

    public void End()
    {
        if (_mode < 0) return;
        var mode = Active;
        _mode = -1;
        _ability = 0;
        _modeTime = 0f;
        UpdateTriggers();
        if (mode != null) body.RaiseModeEnded(mode);
    }

    public void ActivateDamager(int index, float seconds)
    {
        _damagerId = index;
        _damagerTime = MathF.Max(0f, seconds);
        UpdateTriggers();
    }

    /// <summary>The mode's clock and the damager's, after the body has moved.</summary>
    public void Advance(float dt)
    {
        if (_mode >= 0)
        {
            var mode = body.Modes[_mode];
            float before = _modeTime;
            _modeTime += dt;
            bool wasOn = before >= mode.HitStart && before < mode.HitEnd;
            bool isOn = _modeTime >= mode.HitStart && _modeTime < mode.HitEnd;
            if (_modeTime >= mode.Duration) End();
            else if (wasOn != isOn || before == 0f) UpdateTriggers();
        }
        if (_damagerTime > 0f) { _damagerTime -= dt; if (_damagerTime <= 0f) UpdateTriggers(); }
    }

    /// <summary>Death: the mode ends and no trigger stays live.</summary>
    public void Stop()
    {
        End();
        _damagerTime = 0f;
        UpdateTriggers();
    }

    /// <summary>The body is disabled: the mode ends and every trigger goes off.</summary>
    public void SwitchOff()
    {
        End();
        _damagerTime = 0f;
        foreach (var t in _triggers) t.SetActive(false);
    }

    public void Add(AttackTrigger t)
    {
        if (_triggers.Contains(t)) return;
        _triggers.Add(t);
        t.SetActive(ShouldBeOn(t));
    }

    public void Remove(AttackTrigger t) => _triggers.Remove(t);

    bool ShouldBeOn(AttackTrigger t)
    {
        if (body.IsDead) return false;
        if (_damagerTime > 0f && (_damagerId == -1 || _damagerId == t.Index)) return true;
        if (_mode < 0) return false;
        var mode = body.Modes[_mode];
        if (!mode.UsesAttackTriggers || _modeTime < mode.HitStart || _modeTime >= mode.HitEnd) return false;
        if (mode.AbilityDamagers.TryGetValue(_ability, out var forAbility)) return forAbility.Contains(t.Index);
        return mode.Damagers.Count == 0 || mode.Damagers.Contains(t.Index);
    }

    void UpdateTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++) _triggers[i].SetActive(ShouldBeOn(_triggers[i]));
    }
}
