using Tanvale.Engine;

namespace Tanvale.Utils;

/// <summary>
/// A component of which one live copy exists per run. The first copy to wake registers itself and
/// survives scene loads; a later copy removes its whole scene object as it wakes.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static T? _instance;

    /// <summary>The registered copy; none before one has woken, or once its object was destroyed or its run ended.</summary>
    public static T? Instance => IsLive(_instance) ? _instance : null;

    static bool IsLive(T? candidate) => candidate is { IsDestroyed: false } && !candidate.Engine.IsShutDown;

    protected override void Wake()
    {
        // A copy left over from another engine (an earlier test run) does not count.
        if (IsLive(_instance) && _instance!.Engine == Engine && !ReferenceEquals(_instance, this))
        {
            // Removed at once, so the duplicate's other components never run their hooks.
            Engine.DestroyImmediate(SceneObject);
            return;
        }
        _instance = (T)this;
        SceneObject.KeepAcrossLoads();
    }
}
