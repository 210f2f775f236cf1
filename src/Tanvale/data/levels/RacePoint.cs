using Tanvale.Engine;

namespace Tanvale.Data.Levels;

/// <summary>A checkpoint gate of a race: the wolf running through it takes it; the arrow points at the current one.</summary>
public class RacePoint : Component, IArrowTarget
{
    public const string PLAYER_TAG = "Player";

    public RaceQuest? raceQuest;

    public bool IsActive
    {
        get => SceneObject.ActiveInHierarchy;
        set { }
    }

    public float DistDrawArrow => 5f;

    public Transform GetTransform() => Transform;

    public void Initialize(RaceQuest raceQuest) => this.raceQuest = raceQuest;

    protected override void TriggerEntered(Collider other)
    {
        if (raceQuest == null || !other.SceneObject.Tag.Contains(PLAYER_TAG, StringComparison.Ordinal)) return;
        raceQuest.PlayerEnter(this);
    }
}
