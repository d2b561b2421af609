/*
 * Turns sound names into audio clips by running small synthesiser recipes. BuildRecipes fills a
 * name-to-recipe table when the class is first used; no audio is made then. Get looks the name up,
 * runs its recipe through a Lazy held in Cache, and returns the same clip from then on. Preload
 * walks the whole table in parallel so that later calls only read the cache. Each recipe starts
 * its own SynthBuilder, adds tones, chords and noise at given times in seconds, and ends with
 * Build.
 */
using System.Collections.Concurrent;

namespace Varnel.Content;

/// <summary>
/// The game's sounds, synthesised by recipe the first time each is asked for and kept for the
/// life of the process (clips are immutable and shared by every session).
/// </summary>
public static class Sounds
{
    public const int SampleRate = 22050;

    /// <summary>
    /// These strings are both the lookup keys and the names given to the finished clips. A new
    /// constant also needs an entry in BuildRecipes, or Get throws for it.
    /// </summary>
    public const string Collect = "collect";
    public const string Drop = "drop";
    public const string Cash = "cash";
    public const string Button = "button";
    public const string Error = "error";
    public const string LevelUp = "levelUp";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Purchase = "purchase";
    public const string Unlock = "unlock";
    public const string Powerup = "powerup";
    public const string Achievement = "achievement";
    public const string Music1 = "music1";
    public const string Music2 = "music2";

    /// <summary>
    /// BuildRecipes gives each name here its own recipe, with the index as the variant number, so
    /// adding a name adds a sound. This array and CheerNames must stay above Recipes: static fields
    /// are set in textual order, and BuildRecipes would otherwise read null.
    /// </summary>
    public static readonly string[] FootstepNames = { "footstep1", "footstep2", "footstep3", "footstep4" };
    public static readonly string[] CheerNames = { "cheer1", "cheer2", "cheer3" };
    public static readonly string[] MusicNames = { Music1, Music2 };

    private static readonly Dictionary<string, Func<AudioClip>> Recipes = BuildRecipes();
    /// <summary>
    /// Holds a Lazy and not the clip itself because GetOrAdd may call its factory on several
    /// threads at once. Only one Lazy is stored, and that one runs its recipe once while other
    /// callers wait for the result.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Read from the recipe table, so it lists sounds whether or not their clips have been built.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static bool Exists(string name) => Recipes.ContainsKey(name);

    /// <summary>The clip of that name, built once per process.</summary>
    public static AudioClip Get(string name)
    {
        // Checked before the cache is touched, so an unknown name throws and leaves no entry
        // behind. Lookup is ordinal: "Cash" does not find "cash".
        if (!Recipes.TryGetValue(name, out var make)) throw new KeyNotFoundException($"no sound named '{name}'");
        // The first caller pays for the synthesis here. If a recipe throws, the Lazy keeps the
        // exception and rethrows it on later calls, with no second attempt.
        return Cache.GetOrAdd(name, _ => new Lazy<AudioClip>(make)).Value;
    }

    /// <summary>
    /// Makes a new array on each call, though the clips in it are the cached ones; a caller that
    /// plays often should keep the array.
    /// </summary>
    public static AudioClip[] Footsteps => FootstepNames.Select(Get).ToArray();

    public static AudioClip[] Cheers => CheerNames.Select(Get).ToArray();

    public static AudioClip[] Music => MusicNames.Select(Get).ToArray();

    /// <summary>Builds every clip now (the desktop does it at start so no frame pays for it later).</summary>
    public static void Preload()
    {
        // Returns when all the recipes have finished. They can run side by side because each works
        // on a builder of its own; a recipe that shared state with another would break that.
        Parallel.ForEach(Recipes.Keys, n => Get(n));
    }

    /// <summary>
    /// Takes a note number in semitones, so adding 12 gives the same note an octave higher.
    /// </summary>
    private static float N(int midi) => SynthBuilder.Midi(midi);

    /// <summary>
    /// Gives every call a fresh builder at the common sample rate. The length must leave room for
    /// the last note and its tail, and recipes that want different noise pass their own seed.
    /// </summary>
    private static SynthBuilder New(float seconds, uint seed = 0x9E3779B9u) => new(seconds, SampleRate, seed);

    private static Dictionary<string, Func<AudioClip>> BuildRecipes()
    {
        // The lambdas only describe the sounds; Get runs them later, so filling this table is
        // cheap.
        var r = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal)
        {
            [Collect] = () => New(0.2f)
                .Tone(Waveform.Sine, 0f, 0.06f, 880f, 0.6f, new Envelope(0.003f, 0.05f, 0.4f, 0.1f), endFrequency: 1320f)
                .Tone(Waveform.Triangle, 0f, 0.06f, 1760f, 0.12f, new Envelope(0.003f, 0.04f, 0.2f, 0.08f), endFrequency: 2640f)
                .Build(Collect),
            [Drop] = () => New(0.2f)
                .Tone(Waveform.Triangle, 0f, 0.07f, 600f, 0.55f, new Envelope(0.002f, 0.05f, 0.3f, 0.1f), endFrequency: 360f)
                .Noise(0f, 0.02f, 0.25f, Envelope.Pluck(0.04f), brightness: 900f)
                .Build(Drop),
            [Cash] = () => New(0.5f)
                .Tone(Waveform.Square, 0f, 0.07f, N(83), 0.12f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f))
                .Tone(Waveform.Sine, 0f, 0.07f, N(83), 0.35f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f))
                .Tone(Waveform.Square, 0.07f, 0.08f, N(88), 0.12f, new Envelope(0.002f, 0.05f, 0.6f, 0.3f))
                .Tone(Waveform.Sine, 0.07f, 0.08f, N(88), 0.4f, new Envelope(0.002f, 0.05f, 0.6f, 0.3f))
                .Build(Cash),
            [Button] = () => New(0.06f)
                .Tone(Waveform.Sine, 0f, 0.015f, 1400f, 0.5f, new Envelope(0.001f, 0.01f, 0.3f, 0.03f), endFrequency: 900f)
                .Noise(0f, 0.004f, 0.12f, Envelope.Pluck(0.006f), brightness: 6000f)
                .Build(Button),
            // Two detuned low squares beat against each other: unmistakably "no", not harsh.
            [Error] = () => New(0.4f)
                .Tone(Waveform.Square, 0f, 0.26f, 110f, 0.3f, new Envelope(0.005f, 0.05f, 0.8f, 0.1f))
                .Tone(Waveform.Square, 0f, 0.26f, 116.5f, 0.3f, new Envelope(0.005f, 0.05f, 0.8f, 0.1f))
                .Tone(Waveform.Sine, 0f, 0.26f, 55f, 0.3f, new Envelope(0.005f, 0.05f, 0.8f, 0.1f))
                .Build(Error, peak: 0.6f),
            [LevelUp] = () => Arpeggio(LevelUp, 1.3f, new[] { 72, 76, 79, 84 }, 0.09f),
            [Win] = Fanfare,
            [Lose] = () =>
            {
                // Four notes falling by a semitone, begun 0.22 s apart. The last starts at 0.66 s
                // and is held for 0.4 s with vibrato, which takes it to 1.06 s and leaves the rest
                // of the 1.3 s for its tail.
                var b = New(1.3f);
                int[] notes = { 67, 66, 65, 64 };
                for (int i = 0; i < notes.Length; i++)
                {
                    bool last = i == notes.Length - 1;
                    b.Tone(Waveform.Triangle, i * 0.22f, last ? 0.4f : 0.16f, N(notes[i]), 0.5f, new Envelope(0.01f, 0.05f, 0.7f, 0.15f), vibratoDepth: last ? 0.012f : 0f);
                }
                return b.Build(Lose);
            },
            [Purchase] = () =>
            {
                var b = New(0.55f);
                int[] notes = { 76, 80, 83 };
                // The three notes start at 0, 0.07 and 0.14 s. The third, at index 2, is held
                // longer and fades more slowly so the phrase comes to rest on it; a change in the
                // number of notes must move that index too.
                for (int i = 0; i < notes.Length; i++) b.Tone(Waveform.Sine, i * 0.07f, i == 2 ? 0.12f : 0.04f, N(notes[i]), 0.45f, new Envelope(0.002f, 0.05f, 0.5f, i == 2 ? 0.25f : 0.05f));
                return b.Build(Purchase);
            },
            [Unlock] = () => New(0.9f)
                .Tone(Waveform.Sine, 0f, 0.2f, 400f, 0.35f, new Envelope(0.01f, 0.05f, 0.8f, 0.05f), endFrequency: 1600f)
                .Chord(Waveform.Sine, 0.2f, 0.05f, new[] { N(76), N(81), N(85) }, 0.8f, Envelope.Pluck(0.6f))
                .Chord(Waveform.Triangle, 0.2f, 0.05f, new[] { N(88), N(93) }, 0.15f, Envelope.Pluck(0.4f))
                .Build(Unlock),
            [Powerup] = () => New(0.6f)
                .Tone(Waveform.Square, 0f, 0.4f, 300f, 0.12f, new Envelope(0.01f, 0.1f, 0.7f, 0.15f), endFrequency: 1200f)
                .Tone(Waveform.Triangle, 0f, 0.4f, 300f, 0.35f, new Envelope(0.01f, 0.1f, 0.7f, 0.15f), endFrequency: 1200f, vibratoDepth: 0.02f, vibratoRate: 12f)
                .Build(Powerup),
            [Achievement] = () => Bell(New(1.5f), 0f, N(79)).Pipe(b => Bell(b, 0.12f, N(84))).Pipe(b => Bell(b, 0.24f, N(88))).Build(Achievement),
            [Music1] = BuildMusic1,
            [Music2] = BuildMusic2,
        };
        for (int i = 0; i < FootstepNames.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each recipe
            // would read i after the loop, when it is 4, and index past the end of the names.
            int v = i;
            r[FootstepNames[i]] = () => Footstep(FootstepNames[v], v);
        }
        for (int i = 0; i < CheerNames.Length; i++)
        {
            // Copied for the same reason as in the footstep loop; here the shared i would end at
            // 3.
            int v = i;
            r[CheerNames[i]] = () => Cheer(CheerNames[v], v);
        }
        return r;
    }

    /// <summary>
    /// Lets a function that takes and returns a builder sit in a call chain, so the Achievement
    /// recipe can strike three bells in one expression.
    /// </summary>
    private static SynthBuilder Pipe(this SynthBuilder b, Func<SynthBuilder, SynthBuilder> f) => f(b);

    /// <summary>
    /// Plays the notes one by one, each doubled an octave up, then all together as a chord. For
    /// LevelUp the notes start at 0, 0.09, 0.18 and 0.27 s and the chord at 0.36 s. At least one
    /// note is needed, since the last is read again for the closing tone.
    /// </summary>
    private static AudioClip Arpeggio(string name, float seconds, int[] notes, float gap)
    {
        var b = New(seconds);
        for (int i = 0; i < notes.Length; i++)
        {
            b.Tone(Waveform.Triangle, i * gap, 0.02f, N(notes[i]), 0.45f, Envelope.Pluck(0.25f));
            b.Tone(Waveform.Sine, i * gap, 0.02f, N(notes[i] + 12), 0.12f, Envelope.Pluck(0.15f));
        }
        // One gap after the last note's start, so the chord falls in step with the run.
        float end = notes.Length * gap;
        b.Chord(Waveform.Sine, end, 0.35f, notes.Select(N).ToArray(), 0.8f, new Envelope(0.01f, 0.15f, 0.6f, 0.45f));
        b.Tone(Waveform.Sine, end, 0.02f, N(notes[^1] + 12), 0.15f, Envelope.Pluck(0.5f));
        return b.Build(name);
    }

    private static AudioClip Fanfare()
    {
        // The line's final note starts at 0.83 s, and the chord and bass below start at that same
        // time with the same 0.5 s hold. Move one and the others must follow. They end at 1.33 s,
        // which leaves the remaining 0.57 s for the tails.
        var b = New(1.9f);
        (int note, float at, float held)[] line = { (67, 0f, 0.1f), (72, 0.15f, 0.1f), (76, 0.3f, 0.1f), (79, 0.45f, 0.18f), (76, 0.68f, 0.1f), (79, 0.83f, 0.5f) };
        foreach (var (note, at, held) in line)
        {
            b.Tone(Waveform.Square, at, held, N(note), 0.08f, new Envelope(0.005f, 0.05f, 0.7f, 0.12f));
            // Only the final note is held longer than 0.3 s, so it alone gets vibrato.
            b.Tone(Waveform.Triangle, at, held, N(note), 0.4f, new Envelope(0.005f, 0.05f, 0.7f, 0.12f), vibratoDepth: held > 0.3f ? 0.008f : 0f);
        }
        b.Chord(Waveform.Sine, 0.83f, 0.5f, new[] { N(60), N(64), N(67), N(72) }, 0.6f, new Envelope(0.02f, 0.2f, 0.6f, 0.5f));
        b.Tone(Waveform.Sine, 0.83f, 0.5f, N(48), 0.3f, new Envelope(0.02f, 0.2f, 0.6f, 0.5f));
        return b.Build(Win);
    }

    /// <summary>
    /// Adds one bell stroke to the builder it is given and returns that same builder, so strokes
    /// can overlap in one clip. Higher partials are quieter and die sooner.
    /// </summary>
    private static SynthBuilder Bell(SynthBuilder b, float at, float f)
    {
        // Inharmonic partials give a struck-metal colour.
        b.Tone(Waveform.Sine, at, 0.01f, f, 0.4f, Envelope.Pluck(1.1f));
        b.Tone(Waveform.Sine, at, 0.01f, f * 2.76f, 0.12f, Envelope.Pluck(0.6f));
        // The highest partial must stay under half the sample rate, 11025 Hz. The top bell in use,
        // note 88 at about 1319 Hz, puts it near 7120 Hz.
        b.Tone(Waveform.Sine, at, 0.01f, f * 5.4f, 0.05f, Envelope.Pluck(0.3f));
        return b;
    }

    private static AudioClip Footstep(string name, int variant)
    {
        // Variants 0 to 3 start at a brightness of 600, 710, 820 and 930 and fall to 0.4 of that.
        // Meanwhile the thump's starting pitch drops from 95 to 77 Hz, so repeated steps do not
        // sound identical.
        float bright = 600f + 110f * variant;
        return New(0.15f, 0x1234567u + (uint)variant * 7919u)
            .Noise(0f, 0.02f, 0.7f, new Envelope(0.001f, 0.04f, 0.2f, 0.06f), brightness: bright, endBrightness: bright * 0.4f)
            .Tone(Waveform.Sine, 0f, 0.02f, 95f - 6f * variant, 0.45f, Envelope.Pluck(0.07f), endFrequency: 50f)
            .Build(name, peak: 0.7f);
    }

    private static AudioClip Cheer(string name, int variant)
    {
        // Each variant is two semitones above the one before: 330, about 370 and about 416 Hz. The
        // voices then glide up to 1.7 times their start, 330 to 561 Hz for the first.
        float f = 330f * MathF.Pow(2f, variant * 2f / 12f);
        var env = new Envelope(0.03f, 0.1f, 0.8f, 0.18f);
        return New(0.75f, 0xBEEFu + (uint)variant)
            .Tone(Waveform.Triangle, 0f, 0.45f, f, 0.45f, env, endFrequency: f * 1.7f, vibratoDepth: 0.03f, vibratoRate: 7f)
            .Tone(Waveform.Saw, 0f, 0.45f, f, 0.06f, env, endFrequency: f * 1.7f, vibratoDepth: 0.03f, vibratoRate: 7f)
            .Tone(Waveform.Triangle, 0.02f, 0.43f, f * 1.5f, 0.2f, env, endFrequency: f * 1.5f * 1.7f, vibratoDepth: 0.025f, vibratoRate: 6f)
            .Noise(0f, 0.4f, 0.05f, env, brightness: 2500f)
            .Build(name);
    }

    // Cheerful C–G–Am–F at 120 beats a minute, four bars; late tails wrap to the start so the loop is seamless.
    private static AudioClip BuildMusic1()
    {
        const float beat = 0.5f;
        const float eighth = beat / 2f;
        // Sixteen beats are the four bars of four written below, 8 s in all. The length must match
        // the bars exactly, or the loop would gain a gap or lose its beat.
        var b = New(16 * beat);
        b.Wrap = true;
        // One chord per bar, with inversions chosen to keep the notes between 57 and 67 so the
        // harmony moves in small steps. The roots below supply the true bass.
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 } };
        int[] roots = { 48, 43, 45, 41 };
        // One row per bar and one entry per eighth note, so each row needs eight. A -1 is a rest.
        int[][] melody =
        {
            new[] { 76, 79, 81, 79, 76, 74, 72, -1 },
            new[] { 74, 79, -1, 79, 81, 79, 74, -1 },
            new[] { 76, 81, 84, 81, 76, -1, 72, 76 },
            new[] { 77, 81, 79, 77, 76, 74, 72, -1 },
        };
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * eighth;
                // The bass bounces between the root and its octave: 48, 60, 48, 60 in the first
                // bar.
                int bass = roots[bar] + (e % 2 == 1 ? 12 : 0);
                b.Tone(Waveform.Triangle, t, 0.05f, N(bass), 0.32f, Envelope.Pluck(0.2f));
                // Chords fall on the off-beat eighths only, an octave above the table: 72, 76 and
                // 79 in the first bar.
                if (e % 2 == 1) b.Chord(Waveform.Triangle, t, 0.1f, chords[bar].Select(n => N(n + 12)).ToArray(), 0.28f, new Envelope(0.005f, 0.06f, 0.5f, 0.08f));
                int m = melody[bar][e];
                if (m > 0)
                {
                    b.Tone(Waveform.Sine, t, 0.12f, N(m), 0.22f, new Envelope(0.005f, 0.1f, 0.5f, 0.12f));
                    b.Tone(Waveform.Square, t, 0.12f, N(m), 0.03f, new Envelope(0.005f, 0.1f, 0.4f, 0.1f));
                }
                // Ticks halfway between eighths, 0.125 s after each. The last one lands at 7.875
                // s, still inside the loop.
                b.Noise(t + eighth * 0.5f, 0.005f, 0.05f, Envelope.Pluck(0.03f), brightness: 9000f);
                // With two eighths to a beat, this low thump falls on beats one and three, and the
                // noise burst below on beats two and four.
                if (e % 4 == 0) b.Tone(Waveform.Sine, t, 0.01f, 120f, 0.5f, Envelope.Pluck(0.14f), endFrequency: 45f);
                if (e % 4 == 2) b.Noise(t, 0.01f, 0.18f, Envelope.Pluck(0.09f), brightness: 3000f);
            }
        }
        return b.Build(Music1, peak: 0.8f);
    }

    // A softer F–Dm–B♭–C at 100 beats a minute: rolling plucked arpeggios over long bass notes.
    private static AudioClip BuildMusic2()
    {
        const float beat = 0.6f;
        const float eighth = beat / 2f;
        var b = New(16 * beat, 0xC0FFEEu);
        b.Wrap = true;
        int[][] chords = { new[] { 65, 69, 72 }, new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 64, 67, 72 } };
        int[] roots = { 41, 38, 46, 48 };
        // Entries 0 to 2 pick a note of the bar's chord, and 3 stands for its lowest note an
        // octave up. The first bar therefore runs 65, 69, 72, 77, 72, 69, 65, 69.
        int[] pattern = { 0, 1, 2, 3, 2, 1, 0, 1 };
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            // Held for 2.25 s of the 2.4 s bar, so the note is let go before the next root comes
            // in.
            b.Tone(Waveform.Sine, t0, 4 * beat - 0.15f, N(roots[bar]), 0.35f, new Envelope(0.02f, 0.3f, 0.6f, 0.12f));
            b.Tone(Waveform.Triangle, t0, 4 * beat - 0.15f, N(roots[bar] + 12), 0.1f, new Envelope(0.02f, 0.3f, 0.5f, 0.12f));
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * eighth;
                int step = pattern[e];
                int note = step == 3 ? chords[bar][0] + 12 : chords[bar][step];
                // The louder sine sounds an octave above the chosen note, with a quiet triangle at
                // the note itself for body.
                b.Tone(Waveform.Sine, t, 0.02f, N(note + 12), 0.22f, Envelope.Pluck(0.35f));
                b.Tone(Waveform.Triangle, t, 0.02f, N(note), 0.12f, Envelope.Pluck(0.3f));
                if (e % 4 == 0) b.Tone(Waveform.Sine, t, 0.01f, 100f, 0.4f, Envelope.Pluck(0.16f), endFrequency: 42f);
                // A soft brush on each eighth, twice as strong on the off-beats to give a light
                // sway.
                b.Noise(t, 0.02f, e % 2 == 1 ? 0.05f : 0.025f, new Envelope(0.01f, 0.03f, 0f, 0.02f), brightness: 7000f);
            }
        }
        return b.Build(Music2, peak: 0.8f);
    }
}
