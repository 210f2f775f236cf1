using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>A small bar over a bot, scaled along x by the health left, turned toward the camera while seen.</summary>
public class HealthBar : Component
{
    public Transform? pivotTransform;
    public AnimalBotBase? animal;
    public bool lookOnCamera;
    public Transform? mainCameraTr;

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
        if (animal == null || pivotTransform == null) return;
        float x = Math.Clamp(animal.CurrHealth / animal.MaxHealth, 0f, 1f);
        if (!float.IsFinite(x)) x = 0f;
        pivotTransform.LocalScale = new Vector3(x, 1f, 1f);
    }

    protected override void Frame()
    {
        if (!lookOnCamera || mainCameraTr == null) return;
        // Face the camera with the bar's front (its -Z) toward it, so the fill reads left to right.
        var away = Transform.Position - mainCameraTr.Position;
        if (away.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(away);
    }

    protected override void BecameVisible() => lookOnCamera = true;

    protected override void BecameInvisible() => lookOnCamera = false;
}
