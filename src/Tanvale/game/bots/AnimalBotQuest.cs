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

    public static IEnumerator ChangeSpeed(SceneObject bot, Func<Transform?> player, Action<float> setSpeed, float initialSpeed)
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (!bot.ActiveInHierarchy) yield break;
            var p = player();
            bool far = p == null || Vector3.Distance(p.Position, bot.Transform.Position) > WAKE_DISTANCE;
            setSpeed(far ? 0f : initialSpeed);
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
        player = GameState.instance?.player?.Transform;
        initialSpeed = speed;
        speed = 0f;
        StartRoutine(QuestBotWait.ChangeSpeed(SceneObject, () => player, v => speed = v, initialSpeed));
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
        player = GameState.instance?.player?.Transform;
        initialSpeed = speed;
        speed = 0f;
        StartRoutine(QuestBotWait.ChangeSpeed(SceneObject, () => player, v => speed = v, initialSpeed));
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
