/*
 * Bridges the animal kit's stats and body to the game: health is read from and written to the
 * health stat directly, while energy is a copy of the stamina stat, refreshed when that stat
 * reports a change. Hits come in through GetHit, which lowers health, plays the body's reaction
 * and a sound. Jump and attack sounds follow events of the body instead. Both kinds of
 * subscription last only while the component is enabled, so the energy copy is refreshed on each
 * enable.
 */
using Tanvale.Engine;
using Tanvale.Sound;

namespace Tanvale.Game;

/// <summary>
/// The game's face of the player's animal: health, energy and damage from the animal kit's stats,
/// hits, change events for the HUD, and the player's sounds.
/// </summary>
public class Player : Component, IDamagable
{
    public const string GET_HIT_SND = "getHit";
    public const string JUMP_SND = "jump2";
    public const string ATTACK_SND1 = "attack";
    public const string ATTACK_SND2 = "attack3";

    public AnimalStats? playerAnimalStats;
    public AnimationController? animator;
    public float maxHealth;
    public string[] ATTACK_SNDS = [ATTACK_SND1, ATTACK_SND2];

    AnimalBody? _body;

    /// <summary>Raised by every set of <see cref="Health"/>.</summary>
    public event Action? HealthChanged;
    /// <summary>Raised whenever the stamina stat changes (drain, regeneration, refills).</summary>
    public event Action? EnergyChanged;

    /// <summary>
    /// Copies written only by OnStaminaChange, so they can lag behind the stat while this component
    /// is disabled.
    /// </summary>
    public float Energy { get; private set; }
    public float MaxEnergy { get; private set; }

    public float Health
    {
        get => HealthStat?.Value ?? 0f;
        set
        {
            var stat = HealthStat;
            if (stat != null)
            {
                stat.SetValue(value);
                // The limit is tested against maxHealth, but the value written back is the stat's
                // own maximum. With both at 100, setting 120 writes 120 and then 100.
                if (value > maxHealth) stat.SetValue(stat.MaxValue);
            }
            // Raised even when there is no health stat or the value is unchanged.
            HealthChanged?.Invoke();
        }
    }

    public float MaxHealth
    {
        get => maxHealth;
        set
        {
            // Current health is left as it is and HealthChanged is not raised.
            if (HealthStat is { } stat) stat.MaxValue = value;
            maxHealth = value;
        }
    }

    public float Damage => playerAnimalStats?.GetStat(AnimalStats.AttackDamageId)?.Value ?? 0f;
    /// <summary>
    /// Without a health stat Health reads 0, so the player counts as dead.
    /// </summary>
    public bool IsDead => Health <= 0f;
    public Transform Position => Transform;

    Stat? HealthStat => playerAnimalStats?.GetStat(AnimalStats.HealthId);
    Stat? StaminaStat => playerAnimalStats?.GetStat(AnimalStats.StaminaId);

    protected override void Wake()
    {
        playerAnimalStats = GetComponent<AnimalStats>();
        animator = GetComponent<AnimationController>();
        _body = GetComponent<AnimalBody>();
        // The health the stat holds at this point becomes the maximum; without stats it is 0.
        MaxHealth = Health;
    }

    protected override void OnEnabled()
    {
        // Parts added after this component on a live object are found here.
        playerAnimalStats ??= GetComponent<AnimalStats>();
        animator ??= GetComponent<AnimationController>();
        _body ??= GetComponent<AnimalBody>();
        if (playerAnimalStats != null) playerAnimalStats.StatChanged += OnStatChanged;
        if (_body != null)
        {
            _body.Jumped += PlayJumpSound;
            _body.ModeStarted += OnModeStarted;
        }
        OnStaminaChange();
    }

    protected override void OnDisabled()
    {
        if (playerAnimalStats != null) playerAnimalStats.StatChanged -= OnStatChanged;
        if (_body != null)
        {
            _body.Jumped -= PlayJumpSound;
            _body.ModeStarted -= OnModeStarted;
        }
    }

    void OnStatChanged(Stat stat)
    {
        if (stat.ID == AnimalStats.StaminaId) OnStaminaChange();
    }

    void OnModeStarted(AnimalMode mode, int ability)
    {
        // The first mode of the kit is the attack.
        if (_body != null && _body.Modes.Count > 0 && ReferenceEquals(mode, _body.Modes[0])) OnAttackSnd();
    }

    /// <summary>
    /// Energy follows only once the stat reports the change through OnStatChanged.
    /// </summary>
    public void SetEnergy(float v) => StaminaStat?.SetValue(v);

    public void SetMaxEnergy(float v)
    {
        if (StaminaStat is { } stat) stat.MaxValue = v;
        OnStaminaChange();
    }

    public void OnStaminaChange()
    {
        if (playerAnimalStats == null) return;
        var stat = StaminaStat;
        Energy = stat?.Value ?? 0f;
        MaxEnergy = stat?.MaxValue ?? 0f;
        EnergyChanged?.Invoke();
    }

    public void GetHit(IDamagable damager, float damage)
    {
        // Goes through the Health setter, so HealthChanged listeners run before the hit reaction
        // and sound. The damager is not used.
        Health -= damage;
        _body?.PlayHit();
        float volume = Engine.Random.Range(0.8f, 1.2f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play(GET_HIT_SND, volume, pitch);
    }

    public void PlayJumpSound()
    {
        float volume = Engine.Random.Range(0.8f, 1.2f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play(JUMP_SND, volume, pitch);
    }

    public void OnAttackSnd()
    {
        // The array is public and may be emptied, which silences attacks.
        if (ATTACK_SNDS.Length == 0) return;
        string sound = ATTACK_SNDS[Engine.Random.Range(0, ATTACK_SNDS.Length)];
        float volume = Engine.Random.Range(0.5f, 0.7f);
        float pitch = Engine.Random.Range(0.8f, 1.2f);
        SoundController.Instance?.Play(sound, volume, pitch);
    }
}
