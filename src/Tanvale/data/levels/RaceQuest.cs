using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Sound;

namespace Tanvale.Data.Levels;

/// <summary>
/// A race a level places: the wolf is put on the start line and held through a "3, 2, 1" countdown, then runs the
/// checkpoints in order (only the next one is there to take); the first contestant to pass its last checkpoint
/// loses the race for the wolf.
/// </summary>
public class RaceQuest : Component
{
    public const float ANIMATION_RELEASE = 1f;
    public const float INPUT_RELEASE = 3f;

    public Text? countdownText;
    public Transform playerStartPos = null!;
    public RacePoint[] points = [];
    public Transform[] contestantPos = [];
    public RaceContestant[] contestants = [];
    public int currentPlayerPointIndex;
    /// <summary>Objects outside the race's own hierarchy (its countdown canvas) that go when the race goes.</summary>
    public List<SceneObject> ownedObjects = new();

    bool _finished;
    bool _wasKinematic = true;

    /// <summary>Whether the race has been decided (won or lost).</summary>
    public bool IsFinished => _finished;

    protected override void FirstFrame()
    {
        var player = GameState.instance?.player;
        if (player != null && playerStartPos != null)
        {
            var body = player.GetComponent<AnimalBody>();
            if (body != null) body.Teleport(playerStartPos);
            else
            {
                player.Transform.Position = playerStartPos.Position;
                player.Transform.Rotation = playerStartPos.Rotation;
            }
            var input = player.GetComponent<AnimalInput>();
            var animator = player.GetComponent<AnimationController>();
            var rigidbody = player.GetComponent<RigidBody>();
            if (input != null) input.Enabled = false;
            if (animator != null) animator.Enabled = false;
            if (rigidbody != null)
            {
                _wasKinematic = rigidbody.IsKinematic;
                rigidbody.IsKinematic = true;
            }
            StartRoutine(EnablePlayerInputAfter(input, animator, rigidbody, INPUT_RELEASE));
            // The view turns with the wolf to look down the course: left as it was, forward would steer the wolf
            // away from the first gate.
            float yaw = Quat.Yaw(playerStartPos.Forward);
            foreach (var cam in Engine.FindAll<ThirdPersonCamera>())
                if (cam.target == player.Transform) cam.yaw = yaw;
        }

        if (points == null || points.Length == 0) points = GetComponentsInChildren<RacePoint>(includeInactive: true);
        foreach (var p in points) p.SceneObject.SetActive(false);
        currentPlayerPointIndex = 0;
        if (points.Length > 0) points[0].SceneObject.SetActive(true);
        for (int i = 0; i < contestants.Length; i++) contestants[i].Initialize(this, contestantPos[i]);
        foreach (var p in points) p.Initialize(this);
        if (countdownText != null) StartAnimationCountdown(countdownText);
    }

    /// <summary>Gives the wolf its body back at one second and its controls at three (<paramref name="v"/> is not used).</summary>
    public System.Collections.IEnumerator EnablePlayerInputAfter(AnimalInput? input, AnimationController? animator, RigidBody? rigidbody, float v)
    {
        // Both releases count from the placing, so the second does not drift by the frame the first ended on.
        double placed = Time.Time;
        yield return Wait.Until(() => Time.Time >= placed + ANIMATION_RELEASE - 1e-4);
        if (animator != null && !animator.IsDestroyed) animator.Enabled = true;
        // Back to the body's own kind: the wolf's body is moved by its kit, not by the solver.
        if (rigidbody != null && !rigidbody.IsDestroyed) rigidbody.IsKinematic = _wasKinematic;
        yield return Wait.Until(() => Time.Time >= placed + INPUT_RELEASE - 1e-4);
        if (input != null && !input.IsDestroyed) input.Enabled = true;
    }

    protected override void OnDisabled()
    {
        // Ended early (the quest was lost or the wolf died during the hold): never leave the wolf held.
        var player = GameState.instance?.player;
        if (player == null || player.IsDestroyed) return;
        if (player.GetComponent<AnimalInput>() is { } input && !input.IsDestroyed) input.Enabled = true;
        if (player.GetComponent<AnimationController>() is { } animator && !animator.IsDestroyed) animator.Enabled = true;
        if (player.GetComponent<RigidBody>() is { } rb && !rb.IsDestroyed) rb.IsKinematic = _wasKinematic;
    }

    protected override void OnDestroyed()
    {
        foreach (var o in ownedObjects)
            if (!o.IsDestroyed) Engine.Destroy(o);
        ownedObjects.Clear();
    }

    /// <summary>"3", "2", "1" and the start word, each growing from nothing, in game time.</summary>
    public void StartAnimationCountdown(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var tweens = Engine.Tweens;
        var t = text.Transform;
        string go = Engine.Localization.Get("startRace");
        string[] steps = ["3", "2", "1", go];
        text.SceneObject.SetActive(true);
        t.LocalScale = System.Numerics.Vector3.Zero;
        SoundController.Instance?.Play("countdown", 1f, 1f);

        void Step(int i)
        {
            if (IsDestroyed || text.IsDestroyed) return;
            if (i == steps.Length)
            {
                text.SceneObject.SetActive(false);
                return;
            }
            text.Value = steps[i];
            t.LocalScale = System.Numerics.Vector3.Zero;
            var grow = tweens.Scale(t, 1f, 0.8f).SetEase(Ease.OutQuad).OnComplete(() => Step(i + 1));
            if (i > 0) grow.SetDelay(0.2f);
        }
        Step(0);
    }

    /// <summary>A checkpoint reports the wolf: the current one goes, the next appears, the last wins the race.</summary>
    public void PlayerEnter(RacePoint racePoint)
    {
        if (_finished || currentPlayerPointIndex >= points.Length) return;
        points[currentPlayerPointIndex].SceneObject.SetActive(false);
        currentPlayerPointIndex++;
        if (currentPlayerPointIndex < points.Length)
        {
            points[currentPlayerPointIndex].SceneObject.SetActive(true);
            SoundController.Instance?.Play("collect", 1f, 1f);
        }
        else
        {
            _finished = true;
            GameState.instance?.LevelFinished();
        }
    }

    /// <summary>A contestant passed its last checkpoint first: the race is lost.</summary>
    public void ContestantArrived(RaceContestant raceContestant)
    {
        if (_finished) return;
        _finished = true;
        Log.Info($"Race: {raceContestant.Name} finished first.");
        GameState.instance?.LoseQuest();
    }
}
