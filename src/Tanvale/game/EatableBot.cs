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

    protected override void OnEnabled()
    {
        dead = false;
        playerInTrigger = false;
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
        if (playerInTrigger) Food?.FoodFound(this);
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
