using Tanvale.Content.Sound;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Sound;

namespace Tanvale.Content;

/// <summary>Objects both scenes carry: the run-long data holder and the scene's sound player.</summary>
public static class ScenePieces
{
    /// <summary>The data holder; in a scene loaded again, this copy removes itself when it wakes and the first one stays.</summary>
    public static GameData Data(EngineRuntime engine) => GameData.Create(engine);

    /// <summary>The ad network and its screens; in a scene loaded again this copy removes itself and the first one stays.</summary>
    public static void Ads(EngineRuntime engine) => Tanvale.Content.UI.AdsBuilder.Build(engine);

    /// <summary>The scene's sound player with every synthesised effect and a handful of voices.</summary>
    public static SoundController SoundPlayer(EngineRuntime engine, int voices = 10)
    {
        var clips = SoundLibrary.Register(engine);
        var o = engine.CreateObject("SoundController");
        var player = o.AddComponent<SoundController>();
        var sources = new AudioSource[voices];
        for (int i = 0; i < voices; i++) sources[i] = o.AddComponent<AudioSource>();
        player.sources = sources;
        player.sounds = clips;
        return player;
    }
}
