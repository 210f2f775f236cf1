using Tanvale.Content;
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
        // A carcass shows no empty bar; a pooled animal's next life fills it and shows it again.
        bool alive = animal.CurrHealth > 0f;
        if (SceneObject.ActiveSelf != alive) SceneObject.SetActive(alive);
    }

    protected override void Frame()
    {
        if (!lookOnCamera || mainCameraTr == null) return;
        // Parallel to the screen (the camera's own rotation), so a bar close to the lens stays level and square
        // instead of tilting toward the camera's position; its front (-Z) faces the viewer.
        Transform.Rotation = mainCameraTr.Rotation;
    }

    protected override void BecameVisible() => lookOnCamera = true;

    protected override void BecameInvisible() => lookOnCamera = false;
}
