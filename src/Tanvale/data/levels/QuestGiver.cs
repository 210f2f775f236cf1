using System.Numerics;
using Tanvale.Engine;
using Tanvale.Game;

namespace Tanvale.Data.Levels;

/// <summary>
/// A quest giver standing in the valley: walking into its volume asks the quest controller for a proposal. While
/// active it shows its billboard and its glow (the glow plays only while someone can see it).
/// </summary>
public class QuestGiver : Component
{
    public const string PLAYER_TAG = "Player";

    /// <summary>Aimed at the figure; disabled, it renders only the portrait of a proposal.</summary>
    public Camera giverCamera = null!;
    public Collider questGiverTrigger = null!;
    public SceneObject billBoard = null!;
    public ParticleSystem glowFxParticles = null!;
    public ParticleSystem glowFxParticles2 = null!;
    /// <summary>The figure that turns to face the player.</summary>
    public Transform giverGuyTransform = null!;
    public QuestController? questController;
    public bool active;

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            ChangeActiveStatus(value);
        }
    }

    protected override void FirstFrame()
    {
        active = true;
        ChangeActiveStatus(true);
        questController = GameState.instance?.questController;
    }

    public void ChangeActiveStatus(bool status)
    {
        questGiverTrigger.Enabled = status;
        billBoard.SetActive(status);
        glowFxParticles.SceneObject.SetActive(status);
        glowFxParticles2.SceneObject.SetActive(status);
        // Coming back while already in view: no new visibility report will start the glow.
        if (status && InView) BecameVisible();
    }

    bool InView => GetComponent<Renderer>() is { IsVisible: true };

    protected override void BecameVisible()
    {
        if (!active) return;
        if (!glowFxParticles.IsPlaying) glowFxParticles.Play();
        if (!glowFxParticles2.IsPlaying) glowFxParticles2.Play();
    }

    protected override void BecameInvisible()
    {
        glowFxParticles.Stop();
        glowFxParticles2.Stop();
    }

    protected override void TriggerEntered(Collider other) => PlayerEntered(other);

    /// <summary>A body entered the giver's volume (the volume may sit on a child object).</summary>
    public void PlayerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.Tag.Contains(PLAYER_TAG, StringComparison.Ordinal)) return;
        questController ??= GameState.instance?.questController;
        questController?.PlayerNearQuestGiver(this);
        giverGuyTransform.LookAt(other.Transform.Root);
        giverGuyTransform.Rotation = Quat.Euler(0f, giverGuyTransform.EulerAngles.Y, 0f);
    }
}

/// <summary>Passes what enters a giver's volume on a child object to the giver.</summary>
public class QuestGiverVolume : Component
{
    protected override void TriggerEntered(Collider other) => GetComponentInParent<QuestGiver>()?.PlayerEntered(other);
}
