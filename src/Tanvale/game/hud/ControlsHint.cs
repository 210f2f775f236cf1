using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Game;

/// <summary>
/// A card with the controls at the bottom of the screen when play starts; it fades once the wolf has been
/// moving for a while or after <see cref="showSeconds"/>, so a new player is never left guessing.
/// </summary>
public class ControlsHint : Component
{
    public CanvasGroup group = null!;
    public AnimalBody? body;
    public float showSeconds = 14f;
    /// <summary>Seconds of moving after which the player clearly knows how.</summary>
    public float movingSeconds = 4f;

    float _shown, _moving;
    bool _fading;

    protected override void OnEnabled()
    {
        _shown = _moving = 0f;
        _fading = false;
        group.Alpha = 1f;
    }

    protected override void Frame()
    {
        if (_fading) return;
        // Real time: a window that freezes play does not keep the card up forever, nor hide it early.
        if (Time.Scale <= 0f) return;
        _shown += Time.UnscaledDeltaTime;
        if (body != null && body.HorizontalSpeed > 0.5f) _moving += Time.UnscaledDeltaTime;
        if (_shown < showSeconds && _moving < movingSeconds) return;
        _fading = true;
        Engine.Tweens.Alpha(group, 0f, 1.2f).SetRealTime(true).OnComplete(() => SceneObject.SetActive(false));
    }
}
