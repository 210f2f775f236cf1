using Tanvale.Content;
using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>What an animal is to the wolf, as its bar shows at a glance.</summary>
public enum HealthBarRole { Prey, Hunter, Friend }

/// <summary>
/// A small bar over a bot, scaled along x by the health left, turned toward the camera while seen. Its colour and
/// mark say what the animal is: hunters warm with a fang, prey neutral, the family green with a heart.
/// </summary>
public class HealthBar : Component
{
    public Transform? pivotTransform;
    public AnimalBotBase? animal;
    public bool lookOnCamera;
    public Transform? mainCameraTr;

    public MeshRenderer? fill;
    public Material? preyMaterial, hunterMaterial, friendMaterial;
    public SceneObject? hunterMark, friendMark;

    public HealthBarRole Role { get; private set; }

    /// <summary>Colours the bar and shows the mark of <paramref name="role"/>.</summary>
    public void SetRole(HealthBarRole role)
    {
        Role = role;
        if (fill != null)
            fill.SharedMaterial = role switch
            {
                HealthBarRole.Hunter => hunterMaterial,
                HealthBarRole.Friend => friendMaterial,
                _ => preyMaterial,
            } ?? fill.SharedMaterial;
        hunterMark?.SetActive(role == HealthBarRole.Hunter);
        friendMark?.SetActive(role == HealthBarRole.Friend);
    }

    /// <summary>Shows a bot as one of the wolf's own (consort, babies): a green bar with a heart.</summary>
    public static void MarkAsFriend(Component bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        bot.GetComponentInChildren<HealthBar>(includeInactive: true)?.SetRole(HealthBarRole.Friend);
    }

    protected override void FirstFrame()
    {
        animal = Transform.Parent?.SceneObject.GetComponent<AnimalBotBase>();
        if (animal != null) animal.HealthChanged += OnHealthChanged;
        mainCameraTr = Engine.MainCamera?.Transform ?? Engine.FindWithTag(Tags.MainCamera)?.Transform;
    }

    protected override void OnDestroyed()
    {
        if (animal != null) animal.HealthChanged -= OnHealthChanged;
    }

    void OnHealthChanged()
    {
        if (animal != null) ShowHealth(animal.CurrHealth, animal.MaxHealth);
    }

    /// <summary>Fills the bar to <paramref name="current"/> of <paramref name="max"/>; a bar with nothing left hides.</summary>
    public void ShowHealth(float current, float max)
    {
        if (pivotTransform == null) return;
        float x = Math.Clamp(current / max, 0f, 1f);
        if (!float.IsFinite(x)) x = 0f;
        pivotTransform.LocalScale = new Vector3(x, 1f, 1f);
        // A carcass shows no empty bar; a pooled animal's next life fills it and shows it again.
        bool alive = current > 0f;
        if (SceneObject.ActiveSelf != alive) SceneObject.SetActive(alive);
    }

    /// <summary>Closer to the lens than this the bar would fill the view: it hides until the camera backs off.</summary>
    public float hideNearCamera = 4f;
    Renderer[]? _renderers;
    bool _hiddenNear;

    protected override void Frame()
    {
        if (mainCameraTr != null)
        {
            bool near = Vector3.DistanceSquared(mainCameraTr.Position, Transform.Position) < hideNearCamera * hideNearCamera;
            if (near != _hiddenNear)
            {
                _hiddenNear = near;
                _renderers ??= SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true).ToArray();
                foreach (var r in _renderers) r.Enabled = !near;
            }
        }
        if (!lookOnCamera || mainCameraTr == null) return;
        // Parallel to the screen (the camera's own rotation), so a bar close to the lens stays level and square
        // instead of tilting toward the camera's position; its front (-Z) faces the viewer.
        Transform.Rotation = mainCameraTr.Rotation;
    }

    protected override void BecameVisible() => lookOnCamera = true;

    protected override void BecameInvisible() => lookOnCamera = false;
}
