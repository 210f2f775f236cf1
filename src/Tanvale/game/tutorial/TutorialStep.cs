using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>One step of the tutorial: its message, what it shows or hides, and the element it brings forward or pulses.</summary>
[Serializable]
public class TutorialStep
{
    /// <summary>Where a forward-brought element came from and which of its images took touches.</summary>
    public class ChangeParent
    {
        public Transform parent = null!;
        public int indexInParent;
        public ImageState[] imageStates = [];

        public ChangeParent(RectTransform obj, bool clickable)
        {
            ArgumentNullException.ThrowIfNull(obj);
            parent = obj.Transform.Parent!;
            indexInParent = obj.Transform.SiblingIndex;
            imageStates = obj.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)
                .Select(g => new ImageState { image = g, raycastTarget = g.RaycastTarget }).ToArray();
            MakeClickable(clickable);
        }

        public void MakeClickable(bool clickable)
        {
            foreach (var state in imageStates) state.image.RaycastTarget = clickable && state.raycastTarget;
        }
    }

    public class ImageState
    {
        public bool raycastTarget;
        public Graphic image = null!;
    }

    /// <summary>Suffix of a message key's variant that names the gamepad's buttons.</summary>
    public const string PadSuffix = "Pad";

    public string shortLocalizationMessage = "";
    public string localizationMessage = "";
    public SceneObject[] setActiveElements = [];
    public SceneObject[] setInActiveElements = [];
    public RectTransform? objOnFirstPlane;
    public bool clickable;
    public bool timeIndependent;
    public RectTransform? scaleObj;
    public ChangeParent? changedObj;
    public GameMessage message = null!;
    public bool changeShortMessagePos;
    public float shortMessageHeight;

    public void StartStep(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        this.message = message;
        if (scaleObj != null) Twining(scaleObj);
        foreach (var o in setActiveElements) o.SetActive(true);
        foreach (var o in setInActiveElements) o.SetActive(false);
        if (objOnFirstPlane != null) TeleportOnFirstPlane(objOnFirstPlane, message, clickable);
        message.ShowWithPause(MessageKey(message.Engine, localizationMessage), shortLocalizationMessage);
        if (changeShortMessagePos) message.ChangeShortMessagePosition(shortMessageHeight);
    }

    /// <summary>With a gamepad connected, a message that has a variant naming the pad's buttons uses it.</summary>
    static string MessageKey(EngineRuntime engine, string key) =>
        engine.Input.GamepadConnected && engine.Localization.Has(key + PadSuffix) ? key + PadSuffix : key;

    public void EndStep()
    {
        if (objOnFirstPlane == null || changedObj == null) return;
        if (!clickable) changedObj.MakeClickable(true);
        objOnFirstPlane.Transform.SetParent(changedObj.parent, worldPositionStays: false);
        objOnFirstPlane.Transform.SiblingIndex = changedObj.indexInParent;
        changedObj = null;
    }

    /// <summary>Closes the step's message as if its close button had been pressed.</summary>
    public void ForceInvokeButtons()
    {
        message.SetupButtons();
        message.InvokeCloseButton();
    }

    /// <summary>Draws the element over the message window's shade (below its panel) until the step ends.</summary>
    public void TeleportOnFirstPlane(RectTransform obj, GameMessage message, bool clickable)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(message);
        changedObj = new ChangeParent(obj, clickable);
        obj.Transform.SetParent(message.messageObject.Transform, worldPositionStays: false);
        obj.Transform.SiblingIndex = 1;
    }

    public void Twining(RectTransform scaleObj)
    {
        ArgumentNullException.ThrowIfNull(scaleObj);
        scaleObj.SceneObject.SetActive(true);
        var tweens = scaleObj.Engine.Tweens;
        var t = scaleObj.Transform;
        tweens.Kill(t);
        var start = t.LocalScale;
        foreach (var tween in new[] { tweens.ScaleX(t, 1.1f, 1f), tweens.ScaleY(t, 1.1f, 1f) })
        {
            tween.SetLoops(5).SetEase(Ease.OutElastic).SetRealTime(timeIndependent);
            // The last loop ends grown; the element settles back to its own size.
            tween.OnComplete(() => t.LocalScale = new Vector3(start.X, start.Y, t.LocalScale.Z));
        }
    }
}
