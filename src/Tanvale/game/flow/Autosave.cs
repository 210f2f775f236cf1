using Tanvale.Data;
using Tanvale.Engine;

namespace Tanvale.Game;

/// <summary>
/// Saves every few minutes of play and whenever the window loses the focus, so a crash or a power cut
/// loses little. Frozen time (pause, windows) does not count as play.
/// </summary>
public class Autosave : Component
{
    public const float DefaultInterval = 120f;

    /// <summary>Seconds of play between saves.</summary>
    public float interval = DefaultInterval;

    float _sinceSave;

    /// <summary>How many saves this component has made (diagnostics and tests).</summary>
    public int SaveCount { get; private set; }

    protected override void OnEnabled() => Engine.FocusChanged += OnFocusChanged;

    protected override void OnDisabled() => Engine.FocusChanged -= OnFocusChanged;

    protected override void Frame()
    {
        _sinceSave += Time.DeltaTime;
        if (_sinceSave >= interval) SaveNow("interval");
    }

    void OnFocusChanged(bool focused)
    {
        // Nothing new to keep if the last save was a moment ago.
        if (!focused && _sinceSave > 1f) SaveNow("focus lost");
    }

    void SaveNow(string reason)
    {
        _sinceSave = 0;
        var save = GameData.Instance?.saveData;
        if (save == null) return;
        Log.Debug($"Autosave ({reason}).");
        save.Save();
        SaveCount++;
    }
}
