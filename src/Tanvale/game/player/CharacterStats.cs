using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>The authored numbers of a <see cref="Character"/>, with change events for whoever shows them.</summary>
public class CharacterStats : Component
{
    public float health = 100f;
    public float maxHealth = 100f;
    public float speed = 3f;
    public float rotationSpeed = 90f;
    public float damage = 5f;
    public float jumpForce = 5f;

    public event Action? HealthChanged;
    public event Action? SpeedChanged;
    public event Action? RotationSpeedChanged;
    public event Action? DamageChanged;
    public event Action? JumpForceChanged;

    /// <summary>Capped at the maximum, with no lower bound.</summary>
    public float Health
    {
        get => health;
        set { health = Math.Min(maxHealth, value); HealthChanged?.Invoke(); }
    }

    public float MaxHealth { get => maxHealth; set => maxHealth = value; }
    public float Speed { get => speed; set { speed = value; SpeedChanged?.Invoke(); } }
    public float RotationSpeed { get => rotationSpeed; set { rotationSpeed = value; RotationSpeedChanged?.Invoke(); } }
    public float Damage { get => damage; set { damage = value; DamageChanged?.Invoke(); } }
    public float JumpForce { get => jumpForce; set { jumpForce = value; JumpForceChanged?.Invoke(); } }

    /// <summary>Raises <see cref="HealthChanged"/> after a direct write to <see cref="health"/>.</summary>
    public void RaiseHealthChanged() => HealthChanged?.Invoke();
}
