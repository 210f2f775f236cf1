using Tanvale.Engine;

namespace Tanvale.Sound;

/// <summary>The scene's sound player: short effects by clip name on a small set of sources.</summary>
public class SoundController : Component
{
    /// <summary>The sound player that woke most recently.</summary>
    public static SoundController? Instance;

    public AudioSource[] sources = [];
    public AudioClip[] sounds = [];
    readonly Dictionary<string, AudioClip> soundDictionary = new(StringComparer.Ordinal);

    protected override void Wake()
    {
        Instance = this;
        soundDictionary.Clear();
        foreach (var clip in sounds)
            if (!soundDictionary.TryAdd(clip.Name, clip))
                Log.Warning($"SoundController: two clips are named '{clip.Name}'; the first one plays.");
    }

    /// <summary>Plays a clip once on the first idle source; dropped when all are busy or no clip has the name.</summary>
    public void Play(string sound, float volume, float pitch)
    {
        AudioSource? free = null;
        foreach (var s in sources)
            if (!s.IsPlaying) { free = s; break; }
        if (free == null) return;
        if (sound == null || !soundDictionary.TryGetValue(sound, out var clip)) return;
        free.Pitch = pitch;
        free.PlayOneShot(clip, volume);
    }
}
