using Tanvale.Engine;
using Tanvale.Sound;

namespace Tanvale.Tests;

/// <summary>A scene sound player with short clips of the given names over a device that records what it is asked to play.</summary>
sealed class PlayerSoundProbe : IAudioBackend
{
    int _next;
    public readonly List<(string name, float volume, float pitch)> Played = new();

    public PlayerSoundProbe(EngineRuntime engine, params string[] clips)
    {
        engine.Audio.SetBackend(this);
        var obj = engine.CreateObject("sounds");
        var sources = new AudioSource[4];
        for (int i = 0; i < sources.Length; i++) sources[i] = obj.AddComponent<AudioSource>();
        // Configure before it wakes: the clip table is read then.
        var controller = new SoundController { sources = sources, sounds = clips.Select(c => new AudioClip(c, 0.1f)).ToArray() };
        obj.AddComponent(controller);
    }

    public IEnumerable<string> Names => Played.Select(p => p.name);

    public bool IsAvailable => true;
    public void Load(AudioClip clip) { }
    public int Play(AudioClip clip, VoiceSettings settings) { Played.Add((clip.Name, settings.Volume, settings.Pitch)); return ++_next; }
    public void Update(int voice, VoiceSettings settings) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}
