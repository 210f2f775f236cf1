/*
 * Drives one animal round the course of a RaceQuest. The quest calls Initialize, which takes over
 * the quest's points and starts the countdown routine; that routine sets the first target and
 * raises started. From then on Frame measures the distance to the current point and moves the
 * target along. Passing the last point goes back to the quest through ContestantArrived, where the
 * race is lost unless it is already decided.
 */
using Tanvale.Engine;

namespace Tanvale.Data.Levels;

/// <summary>An animal racing the wolf: it waits out the countdown, then runs the checkpoints in order on its own.</summary>
public class RaceContestant : Component
{
    public const float START_DELAY = 3f;
    public const float POINT_REACH = 2f;
    /// <summary>A contestant takes at most one checkpoint in this many seconds.</summary>
    public const float POINT_GUARD = 1.5f;

    public AnimalBody? animal;
    public AiControl? animalControl;
    public int currentPointIndex;
    public RacePoint[] points = [];
    public RaceQuest? quest;
    public bool finished;
    public bool started;
    public bool lastFrameNavmeshEnabled;
    /// <summary>
    /// Seconds since the last checkpoint was taken. Frame adds to it during the countdown too,
    /// before the started check.
    /// </summary>
    public float timeDelay;

    public void Initialize(RaceQuest quest, Transform position)
    {
        ArgumentNullException.ThrowIfNull(quest);
        this.quest = quest;
        points = quest.points;
        finished = started = false;
        animal = GetComponent<AnimalBody>();
        animalControl = GetComponent<AiControl>();
        if (position != null)
        {
            if (animal != null) animal.Teleport(position);
            else
            {
                Transform.Position = position.Position;
                Transform.Rotation = position.Rotation;
            }
            GetComponent<NavAgent>()?.Warp(position.Position);
        }
        lastFrameNavmeshEnabled = true;
        currentPointIndex = 0;
        StartRoutine(StartAfterCountdown());
    }

    System.Collections.IEnumerator StartAfterCountdown()
    {
        // Same length as RaceQuest.INPUT_RELEASE, so the animal sets off about when the player
        // gets the controls back.
        yield return Wait.Seconds(START_DELAY);
        if (points.Length == 0) yield break;
        SetDestination(points[0]);
        started = true;
    }

    public void SetDestination(RacePoint point)
    {
        if (animalControl != null && point != null) animalControl.Target = point.Transform;
    }

    protected override void Frame()
    {
        timeDelay += Time.DeltaTime;
        if (!started || finished || currentPointIndex >= points.Length) return;
        var next = points[currentPointIndex];
        if (System.Numerics.Vector3.Distance(Transform.Position, next.Transform.Position) < POINT_REACH && timeDelay > POINT_GUARD)
        {
            timeDelay = 0f;
            // With three points the index goes 0, 1, 2; taking the last makes it 3, equal to
            // points.Length, which ends this contestant's race.
            currentPointIndex++;
            Log.Debug($"Race: {Name} is at checkpoint {currentPointIndex}.");
            if (currentPointIndex < points.Length) SetDestination(points[currentPointIndex]);
            else
            {
                finished = true;
                animalControl?.ClearTarget();
                quest?.ContestantArrived(this);
            }
        }
    }
}
