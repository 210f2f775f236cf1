using Tanvale.Engine;

namespace Tanvale.Content;

/// <summary>Adds every synthesised sound effect to the engine's clips, so scenes find them by name.</summary>
public static class GameSounds
{
    public static void Register(Engine.EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var audio = engine.Audio;
        foreach (var name in SoundLibrary.Names)
            if (!audio.HasClip(name)) audio.AddClip(Synthesize(name));
    }

    /// <summary>A clip with the synthesised samples of a name (a soft pop for names with no recipe).</summary>
    public static AudioClip Synthesize(string name) => new(name, SoundLibrary.Build(name), SoundBuilder.SampleRate);
}
