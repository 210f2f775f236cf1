using System.Numerics;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>Short texts in the world (damage numbers, "+1", experience) taken from the pool, rising and fading.</summary>
public class PopupController : Component
{
    public const string POPUP_PRESET = "Popup";
    public const string POPUP_XP_PRESET = "PopupXp";

    public List<SceneObject> popups = new();
    public Camera gameCamera = null!;

    public void Show(Vector3 position, string text, Color color, float time, float freezeTime)
    {
        var obj = Engine.Pool.Acquire(POPUP_PRESET, position, Quaternion.Identity);
        obj.GetComponent<Popup>()!.Show(this, position, text, color, time, freezeTime);
        popups.Add(obj);
    }

    public void ShowXp(Vector3 position, string text, float time, float freezeTime)
    {
        var obj = Engine.Pool.Acquire(POPUP_XP_PRESET, position, Quaternion.Identity);
        obj.GetComponent<PopupXp>()!.ShowXp(this, position, text, time, freezeTime);
        popups.Add(obj);
    }

    public void Release(SceneObject gameobj)
    {
        popups.Remove(gameobj);
        Engine.Pool.Release(gameobj);
    }
}
