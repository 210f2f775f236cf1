using Tanvale.Engine;

namespace Tanvale.Content.Sound;


/// <summary>
/// The effects the game plays by name, with their lengths. The sound device synthesises each one from its
/// name; the lengths let a silent run model which sources are still busy.
/// </summary>
public static class GameSoundClips
{
    public static readonly IReadOnlyDictionary<string, float> Lengths = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["Attack_snd"] = 0.28f, ["bite"] = 0.28f, ["attack"] = 0.24f, ["attack3"] = 0.42f, ["robotAttack"] = 0.3f,
        ["growl"] = 0.7f, ["howl"] = 1.3f,
        ["getHit"] = 0.32f, ["get_hit"] = 0.25f, ["hit"] = 0.25f,
        ["hit1"] = 0.4f, ["hit2"] = 0.36f, ["hit3"] = 0.32f, ["hit4"] = 0.28f,
        ["die"] = 0.75f, ["death"] = 0.75f,
        ["jump"] = 0.22f, ["jump2"] = 0.22f, ["step"] = 0.09f, ["splash"] = 0.6f,
        ["coin"] = 0.42f, ["eat"] = 0.36f, ["chpok"] = 0.18f, ["pop"] = 0.12f, ["collect"] = 0.12f,
        ["buy"] = 0.5f, ["reward"] = 0.7f, ["levelUp"] = 0.9f, ["win"] = 1.05f, ["lose"] = 1.05f,
        ["click"] = 0.04f, ["countdown"] = 0.18f, ["go"] = 0.4f,
        ["destroy"] = 0.6f, ["wood"] = 0.48f, ["stone"] = 0.2f, ["plant"] = 0.3f,
    };

    /// <summary>Registers every clip with the engine's audio (so the device prepares it) and answers them for a sound player.</summary>
    public static AudioClip[] Create(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Lengths.Select(kv => engine.Audio.HasClip(kv.Key) ? engine.Audio.GetClip(kv.Key)! : engine.Audio.AddClip(new AudioClip(kv.Key, kv.Value))).ToArray();
    }
}
