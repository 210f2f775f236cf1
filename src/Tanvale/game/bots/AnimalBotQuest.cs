using System.Collections;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Waiting for the player while it is far: the animals a level places stand still while the player is more than
/// 30 units away, checked once a second.
/// </summary>
static class QuestBotWait
{
    public const float WAKE_DISTANCE = 30f;

    /// <summary>
    /// The quest part of the enable hook: takes the player from the hub, saves the authored speed and holds the bot
    /// still until the wait lets it move.
    /// </summary>
    public static (Transform? Player, float InitialSpeed) Hold(AnimalBotBase bot, Func<Transform?> player)
    {
        var hubPlayer = GameState.instance?.player?.Transform;
        float initialSpeed = bot.speed;
        bot.speed = 0f;
        bot.StartRoutine(ChangeSpeed(bot, player, initialSpeed));
        return (hubPlayer, initialSpeed);
    }

    static IEnumerator ChangeSpeed(AnimalBotBase bot, Func<Transform?> player, float initialSpeed)
    {
        var o = bot.SceneObject;
        var wait = Wait.Seconds(1f);
        while (true)
        {
            yield return wait;
            if (!o.ActiveInHierarchy) yield break;
            var p = player();
            bool far = p == null || Vector3.Distance(p.Position, o.Transform.Position) > WAKE_DISTANCE;
            bot.speed = far ? 0f : initialSpeed;
        }
    }

    /// <summary>A killed quest animal leaves no carcass: one frame later its object is switched off.</summary>
    public static IEnumerator Vanish(SceneObject bot)
    {
        yield return Wait.Frame;
        bot.SetActive(false);
    }
}

/// <summary>An aggressive animal that a level places.</summary>
public class AnimalBotQuest : AnimalBot
{
    public float initialSpeed;
    public Transform? player;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        (player, initialSpeed) = QuestBotWait.Hold(this, () => player);
    }

    protected override void OnDisabled()
    {
        speed = initialSpeed;
        base.OnDisabled();
    }

    protected override IEnumerator Death() => QuestBotWait.Vanish(SceneObject);
}

/// <summary>A peaceful animal that a level places.</summary>
public class AnimalBotPeasfulQuest : AnimalBotPeasful
{
    public float initialSpeed;
    public Transform? player;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        (player, initialSpeed) = QuestBotWait.Hold(this, () => player);
    }

    protected override void OnDisabled()
    {
        speed = initialSpeed;
        base.OnDisabled();
    }

    protected override IEnumerator Death() => QuestBotWait.Vanish(SceneObject);
}

/// <summary>A coward that a level places.</summary>
public class AnimalBotCowardQuest : AnimalBotCoward
{
    protected override IEnumerator Death() => QuestBotWait.Vanish(SceneObject);
}
