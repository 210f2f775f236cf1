namespace Tanvale.Engine;

/// <summary>A picture of the 3D view as the window drew it, encoded as PNG.</summary>
public sealed record ScreenPicture(int Width, int Height, byte[] Png);

/// <summary>
/// Pictures of the 3D view for the game to keep: the game asks, the window host draws the next frame's scene, reads
/// it back before the interface goes on top and hands it over, so nothing on the interface ends up in the picture.
/// A headless run has no picture to give: <see cref="Available"/> stays false.
/// </summary>
public sealed class ScreenCapture : EngineSystem
{
    bool _pending, _done;
    ScreenPicture? _result;
    string? _error;

    /// <summary>Set by a host that can read its screen back.</summary>
    public bool Available { get; set; }

    /// <summary>A picture was asked for and the host has not given it yet.</summary>
    public bool Pending => _pending;

    /// <summary>Asks for a picture of the next drawn frame; false when there is no screen to read or one is already on its way.</summary>
    public bool Request()
    {
        if (!Available || _pending) return false;
        _pending = true;
        _done = false;
        _result = null;
        _error = null;
        return true;
    }

    /// <summary>The host's answer: the picture, or why there is none.</summary>
    public void Fulfil(ScreenPicture? picture, string? error = null)
    {
        if (!_pending) return;
        _pending = false;
        _done = true;
        _result = picture;
        _error = picture == null ? error ?? "the screen could not be read" : null;
    }

    /// <summary>Takes the answer once it has come: true with the picture, or with null and the reason it failed.</summary>
    public bool TryTake(out ScreenPicture? picture, out string? error)
    {
        picture = _result;
        error = _error;
        if (!_done) return false;
        _done = false;
        _result = null;
        _error = null;
        return true;
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        // A picture asked for by the scene going away belongs to nobody.
        _pending = _done = false;
        _result = null;
        _error = null;
    }
}
