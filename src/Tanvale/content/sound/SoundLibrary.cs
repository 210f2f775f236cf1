/*
 * Synthesises the game's sound effects from code and hands them to an engine as audio clips. A
 * name selects a recipe, which fills a new SoundBuilder with tones, noise and struck bodies; Build
 * finishes that into samples, and Made keeps the result by name for the rest of the process.
 * Prepare can be called early to fill Made in the background; Register waits for that work if it
 * was started, makes what is still absent and adds the clips the engine lacks. Seeds are fixed or
 * derived from a recipe's inputs, so two threads that build the same name get the same samples.
 */
using System.Collections.Concurrent;
using Tanvale.Engine;

namespace Tanvale.Content.Sound;

/// <summary>
/// The game's sound effects: every clip name the game plays, with the recipe that synthesises it. The clips are
/// made once per process and registered with each engine, so silent runs know each sound's real length too.
/// A name with no recipe gets a soft pop pitched from the name, so nothing is ever silent by accident.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Holds delegates rather than samples, so filling the table synthesises nothing and a recipe
    /// runs when Build asks for it. A recipe must return a new SoundBuilder on each call, because
    /// Finish rewrites the builder's buffer in place and hands that same array out. Lookup is
    /// case-sensitive: bite finds its recipe, Bite gets the fallback.
    /// </summary>
    static readonly Dictionary<string, Func<SoundBuilder>> Recipes = new(StringComparer.Ordinal)
    {
        // bites and attacks
        ["Attack_snd"] = Bite,
        ["bite"] = Bite,
        ["attack"] = () => Swipe(1f),
        ["attack3"] = Snarl,
        ["robotAttack"] = RobotZap,
        ["growl"] = Growl,
        ["howl"] = Howl,
        // hits and deaths
        ["getHit"] = PlayerHurt,
        ["get_hit"] = () => CreatureHit(1f),
        ["hit"] = () => CreatureHit(1.15f),
        ["hit1"] = () => Knock(180f, 0.05f),
        ["hit2"] = () => Knock(240f, 0.045f),
        ["hit3"] = () => Knock(320f, 0.04f),
        ["hit4"] = () => Knock(420f, 0.035f),
        ["die"] = Die,
        ["death"] = Die,
        // movement
        ["jump"] = () => Jump(1f),
        ["jump2"] = () => Jump(1.25f),
        ["step"] = Step,
        ["splash"] = Splash,
        // pick-ups and rewards
        ["coin"] = Coin,
        ["eat"] = Eat,
        ["chpok"] = Chpok,
        ["pop"] = Pop,
        ["collect"] = Pop,
        ["buy"] = Buy,
        ["reward"] = Reward,
        ["levelUp"] = LevelUp,
        ["win"] = Win,
        ["lose"] = Lose,
        // interface and race
        ["click"] = Click,
        ["countdown"] = () => Beep(880f, 0.16f),
        ["go"] = () => Beep(1318.5f, 0.38f),
        // world props
        ["destroy"] = Crash,
        ["wood"] = () => Knock(300f, 0.06f),
        ["stone"] = Stone,
        ["plant"] = Plant,
        // weather
        ["rain"] = Rain,
    };

    // Quieter peaks for small sounds, so a click or a footstep does not match a fanfare.
    static readonly Dictionary<string, float> Peaks = new(StringComparer.Ordinal)
    {
        ["click"] = 0.5f, ["rain"] = 0.45f, ["step"] = 0.45f, ["pop"] = 0.7f, ["collect"] = 0.7f, ["countdown"] = 0.65f,
    };

    /// <summary>Every name with its own recipe.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>
    /// False does not mean the name is unplayable: Build and Synthesize still give it the fallback
    /// pop. A null name throws.
    /// </summary>
    public static bool HasRecipe(string name) => Recipes.ContainsKey(name);

    /// <summary>The samples (mono, <see cref="SoundBuilder.SampleRate"/> Hz, peak 0.8 or less) of a named sound.</summary>
    public static float[] Build(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sound = Recipes.TryGetValue(name, out var recipe) ? recipe() : Fallback(name);
        // A name absent from Peaks is scaled to 0.8, while step is scaled to 0.45. The returned
        // array is the builder's own buffer, so the caller becomes its sole holder until Made
        // shares it.
        return sound.Finish(Peaks.GetValueOrDefault(name, 0.8f));
    }

    // The samples are the same in every engine; clips share them and nothing writes to them.
    static readonly ConcurrentDictionary<string, float[]> Made = new(StringComparer.Ordinal);

    /// <summary>A clip with the synthesised samples of a name.</summary>
    public static AudioClip Synthesize(string name) => new(name, Made.GetOrAdd(name, Build), SoundBuilder.SampleRate);

    /// <summary>
    /// Guards _preparing, which Prepare writes and Register reads, possibly from different threads.
    /// </summary>
    static readonly object PrepareLock = new();
    /// <summary>
    /// Null until the first Prepare that gets the lock, and not reset afterwards, so the background
    /// work starts at most once per process.
    /// </summary>
    static Task? _preparing;

    /// <summary>Starts synthesising every clip on worker threads, so they are made (or nearly) when the first engine registers them.</summary>
    public static void Prepare()
    {
        // The test and the assignment share one lock; apart, two callers could both see null and
        // start the work twice.
        lock (PrepareLock)
        {
            if (_preparing != null) return;
            var names = Names.Where(name => !Made.ContainsKey(name)).ToArray();
            // GetOrAdd may run Build twice when two threads ask for one name together, but it
            // stores a single array and both callers receive that one. An exception in a recipe
            // stays in the task and surfaces at the Wait in Register.
            _preparing = Task.Run(() => Parallel.ForEach(names, name => Made.GetOrAdd(name, Build)));
        }
    }

    /// <summary>Adds every clip of the library that the engine's audio lacks and answers the library's clips, for a sound player.</summary>
    public static AudioClip[] Register(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var audio = engine.Audio;
        // A synthesis started at process start is awaited rather than repeated.
        Task? preparing;
        // Only the reference is read under the lock. Waiting while holding it would block a
        // concurrent Prepare for the whole synthesis.
        lock (PrepareLock) preparing = _preparing;
        preparing?.Wait();
        // Synthesis is most of the start before the window opens; each recipe is self-contained, so the clips
        // are made side by side and come out the same as one after another.
        var missing = Names.Where(name => !audio.HasClip(name) && !Made.ContainsKey(name)).ToArray();
        // A single missing sound gains nothing from worker threads, so it is left to Synthesize in
        // the next statement, which builds it on this thread.
        if (missing.Length > 1) Parallel.ForEach(missing, name => Made.GetOrAdd(name, Build));
        // ToArray forces the lazy query, so the clips are added here one at a time on the calling
        // thread. A clip the engine already has under a name wins over the synthesised one.
        return Names.Select(name => audio.HasClip(name) ? audio.GetClip(name)! : audio.AddClip(Synthesize(name))).ToArray();
    }

    /// <summary>
    /// Equal temperament: twelve semitones double the frequency. Note(0) is 440 Hz, Note(12) is 880
    /// Hz, Note(3) is about 523 Hz (C5) and Note(-9) about 262 Hz (C4).
    /// </summary>
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // ---------- recipes ----------

    static SoundBuilder Bite() => new SoundBuilder(0.28f, 11)
        .Noise(0f, 0.06f, 1.0f, Envelope.Strike(0.018f), lowpass: 6000f, highpass: 900f)       // teeth snap
        .Strike(0.005f, 110f, 0.05f, 0.8f, 1f, 2.1f)                                          // jaw thump
        .Noise(0.07f, 0.05f, 0.6f, Envelope.Strike(0.015f), lowpass: 4000f, highpass: 1200f)  // second snap
        .Tone(0.02f, 0.22f, 160f, 95f, Waveform.Saw, 0.25f, Envelope.Strike(0.08f), 28f, 0.06f);

    /// <summary>
    /// The rising low-pass makes the whoosh, and pitch scales only its two cut-offs, 900 to 5000 Hz
    /// at pitch 1. The envelope rises for 0.06 s and releases over the last 0.12 s of 0.2 s, so it
    /// is at full level only from 0.06 to 0.08 s.
    /// </summary>
    static SoundBuilder Swipe(float pitch) => new SoundBuilder(0.24f, 12)
        .Noise(0f, 0.2f, 0.9f, new Envelope(0.06f, 0f, 0.12f), lowpass: 900f * pitch, highpass: 200f, lowpassEnd: 5000f * pitch)
        .Noise(0.15f, 0.05f, 0.7f, Envelope.Strike(0.015f), lowpass: 6000f, highpass: 1500f);

    /// <summary>
    /// The two saws stay about a fifth apart as they fall. Their vibrato rates, 33 and 29 Hz, are
    /// fast enough to be heard as roughness, and being unequal they drift in and out of step.
    /// </summary>
    static SoundBuilder Snarl() => new SoundBuilder(0.42f, 13)
        .Tone(0f, 0.4f, 130f, 100f, Waveform.Saw, 0.5f, new Envelope(0.03f, 0f, 0.15f), 33f, 0.09f)
        .Tone(0f, 0.4f, 196f, 150f, Waveform.Saw, 0.25f, new Envelope(0.03f, 0f, 0.15f), 29f, 0.07f)
        .Noise(0f, 0.4f, 0.35f, new Envelope(0.02f, 0f, 0.2f), lowpass: 1800f, highpass: 300f)
        .Noise(0.3f, 0.06f, 0.6f, Envelope.Strike(0.02f), lowpass: 6000f, highpass: 1000f);

    /// <summary>
    /// The triangle starts and ends at 1.5 times the square's frequency, so their underlying glides
    /// keep one interval; only the square has vibrato.
    /// </summary>
    static SoundBuilder RobotZap() => new SoundBuilder(0.3f, 14)
        .Tone(0f, 0.28f, 900f, 180f, Waveform.Square, 0.5f, Envelope.Strike(0.12f), 40f, 0.15f)
        .Tone(0f, 0.28f, 1350f, 270f, Waveform.Triangle, 0.3f, Envelope.Strike(0.1f))
        .Noise(0f, 0.05f, 0.3f, Envelope.Strike(0.02f), lowpass: 8000f, highpass: 2000f);

    /// <summary>
    /// The upper saw is 1.5 times the lower at both ends of the glide. A vibrato depth of 0.12
    /// swings the 92 Hz start between roughly 81 and 103 Hz.
    /// </summary>
    static SoundBuilder Growl() => new SoundBuilder(0.7f, 15)
        .Tone(0f, 0.68f, 92f, 84f, Waveform.Saw, 0.6f, new Envelope(0.08f, 0f, 0.25f), 24f, 0.12f)
        .Tone(0f, 0.68f, 138f, 126f, Waveform.Saw, 0.3f, new Envelope(0.08f, 0f, 0.25f), 19f, 0.1f)
        .Noise(0f, 0.68f, 0.3f, new Envelope(0.1f, 0f, 0.3f), lowpass: 900f, highpass: 120f);

    /// <summary>
    /// The first tone ends at 0.45 s on 560 Hz, exactly where the second begins, so the pitch
    /// carries on; change both together. The quiet third tone spans the whole howl, ending an
    /// octave above the second at 1.25 s.
    /// </summary>
    static SoundBuilder Howl() => new SoundBuilder(1.3f, 16)
        .Tone(0f, 0.45f, 380f, 560f, Waveform.Sine, 0.7f, Envelope.Held(0.12f, 0.02f), 5f, 0.015f)
        .Tone(0.45f, 0.8f, 560f, 430f, Waveform.Sine, 0.7f, Envelope.Held(0.01f, 0.4f), 5.5f, 0.02f)
        .Tone(0f, 1.25f, 1120f, 860f, Waveform.Sine, 0.12f, Envelope.Held(0.2f, 0.4f), 5.5f, 0.02f);

    /// <summary>
    /// The yelp's envelope has a decay and a release, so its exponential fall is also brought to
    /// zero over the last 0.05 s.
    /// </summary>
    static SoundBuilder PlayerHurt() => new SoundBuilder(0.32f, 17)
        .Strike(0f, 75f, 0.07f, 1.0f, 1f, 1.5f)
        .Noise(0f, 0.08f, 0.6f, Envelope.Strike(0.025f), lowpass: 3000f, highpass: 200f)
        .Tone(0.02f, 0.22f, 950f, 520f, Waveform.Triangle, 0.45f, new Envelope(0.01f, 0.09f, 0.05f), 12f, 0.03f); // yelp

    /// <summary>
    /// Pitch moves the thump, the tone and the low-pass but not the timing: at 1.15 the 95 Hz thump
    /// becomes about 109 Hz and the sound still lasts 0.25 s.
    /// </summary>
    static SoundBuilder CreatureHit(float pitch) => new SoundBuilder(0.25f, 18)
        .Strike(0f, 95f * pitch, 0.06f, 1.0f, 1f, 1.7f)
        .Noise(0f, 0.09f, 0.7f, Envelope.Strike(0.03f), lowpass: 2500f * pitch, highpass: 150f)
        .Tone(0.01f, 0.15f, 420f * pitch, 260f * pitch, Waveform.Triangle, 0.25f, Envelope.Strike(0.05f));

    /// <summary>
    /// The length follows the decay: 0.05 gives 0.4 s, and from 0.0625 up the 0.5 s cap applies.
    /// Strike rings for seven decays, so it ends inside the buffer below the cap. The frequency
    /// doubles as the noise seed, so knocks of different pitch differ in their noise too.
    /// </summary>
    static SoundBuilder Knock(float frequency, float decay) => new SoundBuilder(Math.Min(0.5f, decay * 8f), (uint)frequency)
        .Strike(0f, frequency, decay, 1.0f, 1f, 2.76f, 5.4f)
        .Noise(0f, 0.03f, 0.5f, Envelope.Strike(0.008f), lowpass: 5000f, highpass: 800f);

    /// <summary>
    /// The saw runs an octave below the triangle with the same vibrato, so the two move as one
    /// voice. The closing thump would ring for 0.56 s, but Strike cuts it to the 0.25 s left in the
    /// buffer.
    /// </summary>
    static SoundBuilder Die() => new SoundBuilder(0.75f, 19)
        .Tone(0f, 0.7f, 640f, 140f, Waveform.Triangle, 0.6f, new Envelope(0.02f, 0f, 0.3f), 7f, 0.04f)
        .Tone(0f, 0.7f, 320f, 70f, Waveform.Saw, 0.2f, new Envelope(0.02f, 0f, 0.3f), 7f, 0.04f)
        .Strike(0.5f, 60f, 0.08f, 0.6f);

    /// <summary>
    /// Only the tone follows pitch: at 1.25 it glides from 325 to 900 Hz instead of 260 to 720,
    /// over the same noise.
    /// </summary>
    static SoundBuilder Jump(float pitch) => new SoundBuilder(0.22f, 20)
        .Tone(0f, 0.18f, 260f * pitch, 720f * pitch, Waveform.Triangle, 0.6f, new Envelope(0.005f, 0f, 0.08f))
        .Noise(0f, 0.15f, 0.35f, new Envelope(0.02f, 0f, 0.1f), lowpass: 1200f, highpass: 300f, lowpassEnd: 4000f);

    static SoundBuilder Step() => new SoundBuilder(0.09f, 21)
        .Noise(0f, 0.08f, 0.9f, Envelope.Strike(0.02f), lowpass: 900f, highpass: 60f)
        .Strike(0f, 70f, 0.02f, 0.5f);

    // A soft hiss with scattered drops; four seconds that loop without a seam worth hearing.
    static SoundBuilder Rain()
    {
        // All-zero envelopes hold the hiss at full level from end to end, so the loop point has no
        // swell; only the brief fades in Finish touch it.
        var b = new SoundBuilder(4f, 31)
            .Noise(0f, 4f, 0.7f, new Envelope(0f, 0f, 0f), lowpass: 3200f, highpass: 400f)
            .Noise(0f, 4f, 0.35f, new Envelope(0f, 0f, 0f), lowpass: 900f, highpass: 120f);
        // The fixed seed puts the drops in the same places on every build. Each drop draws its
        // start first and its volume second, so swapping those draws changes the sound.
        var rnd = new Random(31);
        // Drops start before 3.9 s and last 0.03 s, so none is cut off by the end of the 4 s
        // buffer.
        for (int i = 0; i < 90; i++)
            b.Noise((float)rnd.NextDouble() * 3.9f, 0.03f, 0.25f + 0.3f * (float)rnd.NextDouble(), Envelope.Strike(0.012f), lowpass: 6000f, highpass: 1500f);
        return b;
    }

    static SoundBuilder Splash()
    {
        var b = new SoundBuilder(0.6f, 22)
            .Noise(0f, 0.55f, 1.0f, new Envelope(0.01f, 0.15f, 0.1f), lowpass: 5000f, highpass: 250f, lowpassEnd: 900f);
        float[] bubbles = [0.08f, 0.14f, 0.22f, 0.31f, 0.4f];
        // Later bubbles are higher: the first glides from 500 to 1100 Hz, the fifth from 1180 to
        // 1900 Hz.
        for (int i = 0; i < bubbles.Length; i++)
            b.Tone(bubbles[i], 0.06f, 500f + 170f * i, 1100f + 200f * i, Waveform.Sine, 0.25f, Envelope.Strike(0.02f));
        return b;
    }

    /// <summary>
    /// Needed as a separate overload because the recipe table takes a method without parameters; an
    /// optional parameter on the other overload would not convert.
    /// </summary>
    static SoundBuilder Coin() => Coin(0.42f);

    /// <summary>
    /// The length sets only the buffer, not the notes, which end at about 0.415 s. The second note
    /// enters 5 ms before the first ends, leaving no gap.
    /// </summary>
    static SoundBuilder Coin(float seconds) => new SoundBuilder(seconds, 23)
        .Tone(0f, 0.08f, Note(14), Note(14), Waveform.Square, 0.4f, Envelope.Held(0.002f, 0.01f))      // B5
        .Tone(0.075f, 0.34f, Note(19), Note(19), Waveform.Square, 0.4f, Envelope.Strike(0.12f))       // E6
        .Tone(0.075f, 0.34f, Note(31), Note(31), Waveform.Sine, 0.15f, Envelope.Strike(0.06f));       // sparkle

    static SoundBuilder Eat()
    {
        var b = new SoundBuilder(0.36f, 24);
        float[] chomps = [0f, 0.1f, 0.21f];
        // The three bites get softer and lower: volumes 0.9, 0.75 and 0.6 over thumps of 140, 125
        // and 110 Hz. The builder's noise runs on between calls, so no bite repeats another's
        // noise.
        for (int i = 0; i < chomps.Length; i++)
        {
            b.Noise(chomps[i], 0.07f, 0.9f - 0.15f * i, Envelope.Strike(0.02f), lowpass: 3500f, highpass: 700f);
            b.Strike(chomps[i], 140f - 15f * i, 0.03f, 0.5f);
        }
        return b;
    }

    static SoundBuilder Chpok() => new SoundBuilder(0.18f, 25)
        .Tone(0f, 0.12f, 1100f, 240f, Waveform.Sine, 0.9f, Envelope.Strike(0.04f))
        .Noise(0f, 0.02f, 0.4f, Envelope.Strike(0.005f), lowpass: 7000f, highpass: 1500f);

    static SoundBuilder Pop() => new SoundBuilder(0.12f, 26)
        .Tone(0f, 0.09f, 420f, 1250f, Waveform.Sine, 0.9f, Envelope.Strike(0.03f))
        .Noise(0f, 0.015f, 0.3f, Envelope.Strike(0.004f), lowpass: 8000f, highpass: 2000f);

    /// <summary>
    /// Asks for 0.5 s because the added tone ends at 0.46 s, past the coin's usual 0.42 s. Note(26)
    /// is an octave above the coin's first note.
    /// </summary>
    static SoundBuilder Buy() => Coin(0.5f)
        .Tone(0.16f, 0.3f, Note(26), Note(26), Waveform.Sine, 0.3f, Envelope.Strike(0.1f))
        .Noise(0.16f, 0.25f, 0.15f, Envelope.Strike(0.08f), lowpass: 12000f, highpass: 5000f);

    static SoundBuilder Reward()
    {
        var b = new SoundBuilder(0.7f, 27);
        int[] notes = [15, 19, 22, 27, 31];
        // Notes start 0.07 s apart but last 0.4 s, so they ring over each other; the fifth ends at
        // 0.68 s, just inside the buffer.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.07f, 0.4f, Note(notes[i]), Note(notes[i]), Waveform.Sine, 0.4f, Envelope.Strike(0.12f), 6f, 0.004f);
        return b.Noise(0f, 0.6f, 0.08f, new Envelope(0.05f, 0f, 0.3f), lowpass: 14000f, highpass: 6000f);
    }

    static SoundBuilder LevelUp()
    {
        var b = new SoundBuilder(0.9f, 28);
        int[] notes = [3, 7, 10, 15, 19, 22];
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.06f, 0.3f, Note(notes[i]), Note(notes[i]), Waveform.Triangle, 0.45f, Envelope.Strike(0.1f));
        // Starts at 0.36 s, the slot after the sixth note of the run (6 times 0.06), so a longer
        // run needs this start and the buffer length moved as well.
        return b.Tone(0.36f, 0.5f, Note(27), Note(27), Waveform.Triangle, 0.45f, Envelope.Held(0.01f, 0.3f), 6f, 0.006f)
                .Tone(0.36f, 0.5f, Note(15), Note(15), Waveform.Sine, 0.3f, Envelope.Held(0.01f, 0.3f));
    }

    static SoundBuilder Win()
    {
        // C5 E5 G5, then a held C major chord an octave up
        var b = new SoundBuilder(1.05f, 29);
        int[] run = [3, 7, 10];
        for (int i = 0; i < run.Length; i++)
        {
            // Square and triangle play the same note for a fuller tone. Each note lasts 0.14 s on
            // a 0.13 s step, so neighbours overlap slightly.
            b.Tone(i * 0.13f, 0.14f, Note(run[i]), Note(run[i]), Waveform.Square, 0.3f, Envelope.Held(0.005f, 0.03f));
            b.Tone(i * 0.13f, 0.14f, Note(run[i]), Note(run[i]), Waveform.Triangle, 0.3f, Envelope.Held(0.005f, 0.03f));
        }
        // The chord enters at 0.39 s, three steps of 0.13 after the run began, and ends at 1.03 s
        // in a 1.05 s buffer.
        foreach (var n in new[] { 15, 19, 22 })
        {
            b.Tone(0.39f, 0.64f, Note(n), Note(n), Waveform.Square, 0.18f, Envelope.Held(0.01f, 0.35f), 5f, 0.004f);
            b.Tone(0.39f, 0.64f, Note(n), Note(n), Waveform.Triangle, 0.25f, Envelope.Held(0.01f, 0.35f), 5f, 0.004f);
        }
        return b.Tone(0.39f, 0.64f, Note(3), Note(3), Waveform.Triangle, 0.3f, Envelope.Held(0.01f, 0.35f));
    }

    static SoundBuilder Lose()
    {
        // G4, E4, a falling C4: a gentle "aw"
        var b = new SoundBuilder(1.05f, 30);
        b.Tone(0f, 0.2f, Note(-2), Note(-2), Waveform.Triangle, 0.5f, Envelope.Held(0.01f, 0.05f));
        b.Tone(0.22f, 0.2f, Note(-5), Note(-5), Waveform.Triangle, 0.5f, Envelope.Held(0.01f, 0.05f));
        // The glide ends three semitones lower, from about 262 to 220 Hz, and the long release
        // lets it fade while it falls.
        return b.Tone(0.44f, 0.58f, Note(-9), Note(-12), Waveform.Triangle, 0.55f, Envelope.Held(0.01f, 0.35f), 5f, 0.012f);
    }

    static SoundBuilder Click() => new SoundBuilder(0.04f, 31)
        .Tone(0f, 0.03f, 2200f, 1600f, Waveform.Sine, 0.7f, Envelope.Strike(0.008f, 0.0005f))
        .Noise(0f, 0.01f, 0.25f, Envelope.Strike(0.003f), lowpass: 9000f, highpass: 3000f);

    /// <summary>
    /// The extra 0.02 s leaves silence after the tone, giving 0.18 s for countdown and 0.4 s for
    /// go.
    /// </summary>
    static SoundBuilder Beep(float frequency, float duration) => new SoundBuilder(duration + 0.02f, 32)
        .Tone(0f, duration, frequency, frequency, Waveform.Sine, 0.7f, Envelope.Held(0.005f, 0.04f))
        .Tone(0f, duration, frequency * 2, frequency * 2, Waveform.Sine, 0.15f, Envelope.Held(0.005f, 0.04f));

    /// <summary>
    /// Three strikes at 0, 0.06 and 0.13 s suggest pieces falling after the first blow, while the
    /// noise darkens from 6000 to 1500 Hz.
    /// </summary>
    static SoundBuilder Crash() => new SoundBuilder(0.6f, 33)
        .Strike(0f, 65f, 0.09f, 1.0f, 1f, 1.6f)
        .Noise(0f, 0.55f, 0.9f, new Envelope(0.003f, 0.12f, 0.1f), lowpass: 6000f, highpass: 150f, lowpassEnd: 1500f)
        .Strike(0.06f, 260f, 0.05f, 0.4f, 1f, 2.3f)
        .Strike(0.13f, 190f, 0.05f, 0.35f, 1f, 2.7f);

    /// <summary>
    /// Strike damps higher partials faster: with decay 0.025 the three fall with time constants of
    /// about 0.025, 0.016 and 0.011 s, so the ring loses its brightness first.
    /// </summary>
    static SoundBuilder Stone() => new SoundBuilder(0.2f, 34)
        .Strike(0f, 820f, 0.025f, 0.8f, 1f, 2.3f, 3.9f)
        .Noise(0f, 0.05f, 0.6f, Envelope.Strike(0.012f), lowpass: 7000f, highpass: 1500f);

    static SoundBuilder Plant() => new SoundBuilder(0.3f, 35)
        .Strike(0f, 90f, 0.04f, 0.8f)
        .Noise(0.02f, 0.25f, 0.5f, new Envelope(0.02f, 0.07f, 0.05f), lowpass: 3000f, highpass: 800f);

    static SoundBuilder Fallback(string name)
    {
        // FNV-1a over the name's UTF-16 units. string.GetHashCode would not do, since .NET varies
        // it between processes and the pop would change pitch from run to run.
        uint hash = 2166136261;
        foreach (var ch in name) hash = (hash ^ ch) * 16777619;
        // The remainder 0 to 999 maps to a pitch from 0.75 to just under 1.5, so the glide starts
        // between 285 and about 570 Hz. Two names may share a pitch.
        float pitch = 0.75f + (hash % 1000) / 1000f * 0.75f;
        return new SoundBuilder(0.14f, hash)
            .Tone(0f, 0.1f, 380f * pitch, 900f * pitch, Waveform.Sine, 0.8f, Envelope.Strike(0.035f));
    }
}
