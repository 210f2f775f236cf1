using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// The carcass volume of a bot: while the bot is dead and the player stands inside, the food controller offers it.
/// </summary>
public class EatableBot : Component
{
    public const string TAG = "Player";

    public AnimalBot? anBot;
    public AnimalBotCoward? cowBot;
    public AnimalBotPeasful? peBot;
    public bool dead;
    public bool playerInTrigger;

    static FoodController? Food => GameState.instance?.foodController;

    readonly List<Collider> _found = new();
    bool _confirmed;

    protected override void OnEnabled()
    {
        dead = false;
        playerInTrigger = false;
        // A living animal's volume has nothing to report; it is switched on when the animal dies.
        SetVolume(false);
    }

    protected override void OnDisabled()
    {
        Food?.FoodLost(this);
        playerInTrigger = false;
    }

    protected override void TriggerEntered(Collider other)
    {
        if (!IsPlayer(other)) return;
        playerInTrigger = true;
        _confirmed = true;
        if (dead) Food?.FoodFound(this);
    }

    protected override void TriggerLeft(Collider other)
    {
        if (!IsPlayer(other)) return;
        playerInTrigger = false;
        if (dead) Food?.FoodLost(this);
    }

    static bool IsPlayer(Collider other) => other != null && other.SceneObject.Tag.Contains(TAG, StringComparison.Ordinal);

    public void Dead()
    {
        dead = true;
        SetVolume(true);
        _confirmed = false;
        playerInTrigger |= PlayerInsideNow();
        if (playerInTrigger)
        {
            Food?.FoodFound(this);
            StartRoutine(ConfirmPlayer());
        }
    }

    /// <summary>
    /// The volume reports the player from the next physics step on; if the player had already left by then, the
    /// physics never tells, so the carcass is withdrawn here.
    /// </summary>
    System.Collections.IEnumerator ConfirmPlayer()
    {
        yield return Wait.PhysicsStep;
        yield return Wait.PhysicsStep;
        if (!dead || _confirmed || !playerInTrigger || PlayerInsideNow()) yield break;
        playerInTrigger = false;
        Food?.FoodLost(this);
    }

    void SetVolume(bool on)
    {
        foreach (var c in GetComponents<Collider>()) if (c.IsTrigger) c.Enabled = on;
    }

    /// <summary>Whether the player stands in the volume at this moment (the physics pass reports it only from its next step).</summary>
    bool PlayerInsideNow()
    {
        foreach (var c in GetComponents<Collider>())
        {
            if (c is not SphereCollider sphere || !sphere.IsTrigger) continue;
            var s = Transform.LossyScale;
            float r = sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            _found.Clear();
            Engine.Physics.OverlapSphere(Transform.TransformPoint(sphere.Center), r, _found, null, QueryTriggers.Ignore);
            foreach (var other in _found)
                if (other != null && IsPlayer(other)) return true;
        }
        return false;
    }

    public void Eaten()
    {
        if (anBot != null) anBot.Eaten();
        else if (cowBot != null) cowBot.Eaten();
        else if (peBot != null) peBot.Eaten();
    }

    /// <summary>The bot this carcass belongs to (the one <see cref="Eaten"/> calls).</summary>
    public AnimalBotBase? Bot => anBot != null ? anBot : cowBot != null ? cowBot : peBot;
}
