namespace Tanvale.Engine;

/// <summary>The ears of the scene (usually on the main camera); the most recently enabled one hears.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => Engine.Audio.Listener = this;
    protected internal override void OnDisabled() { if (Engine.Audio.Listener == this) Engine.Audio.Listener = null; }
}
