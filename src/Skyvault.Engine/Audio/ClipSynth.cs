/*
 * Turns a clip name into a finished sample buffer. Get checks the cache under a lock and falls
 * back to Generate, which reads length and rate from Table, allocates the buffer and passes it to
 * one recipe method that fills it in place. Recipes share no mutable state: each creates its own
 * filters and fixed-seed Noise, so the order of draws decides the sound. The music recipes and
 * Arpeggio add notes and drum hits into the zeroed buffer, while the others compute it sample by
 * sample. Every recipe finishes with Normalize, after FadeEnds where it uses that.
 */
using static Skyvault.Engine.SynthKit;

namespace Skyvault.Engine;

/// <summary>
/// The game's sounds, synthesised in code (no sound files ship with the game). Every clip is the
/// same on every run and is made once, on first request. Loops are built to join without a click:
/// tones use whole numbers of periods over the loop and noise is filtered around the loop.
/// </summary>
public static class ClipSynth
{
    /// <summary>What a named clip is.</summary>
    public sealed record Entry(string Name, float Seconds, int SampleRate, bool Loop, string Description);

    /// <summary>A race loop: tempo, eight chords (MIDI triads) with their bass roots, and the feel of the drums.</summary>
    sealed record Song(string Name, int Bpm, int[][] Chords, int[] Roots, bool Driving, uint Seed, string Description);

    // Eight bars each; the last chord always leads back to the first so the loop turns round.
    static readonly Song[] Songs =
    {
        new("RaceMusicHills", 150, [[62, 66, 69], [59, 62, 66], [55, 59, 62], [57, 61, 64], [62, 66, 69], [59, 62, 66], [55, 59, 62], [57, 61, 64]],
            [38, 35, 43, 45, 38, 35, 43, 45], true, 101, "bright D major race loop"),
        new("RaceMusicDesert", 132, [[62, 65, 69], [60, 64, 67], [58, 62, 65], [60, 64, 67], [62, 65, 69], [63, 67, 70], [60, 64, 67], [61, 64, 69]],
            [38, 36, 34, 36, 38, 39, 36, 33], false, 103, "D minor with a Phrygian lift, loose drums"),
        new("RaceMusicSnow", 120, [[64, 67, 71], [60, 64, 67], [62, 66, 69], [59, 62, 66], [64, 67, 71], [60, 64, 67], [57, 60, 64], [59, 63, 66]],
            [40, 36, 38, 35, 40, 36, 33, 35], false, 107, "airy E minor loop"),
        new("RaceMusicCity", 140, [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59], [57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59]],
            [33, 29, 31, 28, 33, 29, 26, 28], true, 109, "A minor drive for city streets"),
        new("RaceMusicNight", 128, [[61, 64, 68], [57, 61, 64], [59, 63, 66], [56, 59, 63], [61, 64, 68], [57, 61, 64], [54, 57, 61], [56, 60, 63]],
            [37, 33, 35, 32, 37, 33, 30, 32], false, 113, "C sharp minor night loop"),
        new("RaceMusicStadium", 144, [[60, 64, 67], [65, 69, 72], [67, 71, 74], [65, 69, 72], [60, 64, 67], [57, 60, 64], [65, 69, 72], [67, 71, 74]],
            [36, 41, 43, 41, 36, 33, 41, 43], true, 127, "C major stadium anthem"),
        new("RaceMusicChase", 164, [[52, 55, 59], [52, 55, 59], [48, 52, 55], [50, 54, 57], [52, 55, 59], [52, 55, 59], [53, 57, 60], [54, 58, 61]],
            [28, 28, 36, 38, 28, 28, 29, 30], true, 131, "fast E minor chase"),
    };

    /// <summary>
    /// Static initialisers run in textual order, so this table must stay below Songs: the spread at
    /// its end reads that array. Seconds and SampleRate set the buffer size in Generate. For a
    /// loop, Seconds must also suit the frequencies or tempo in its recipe.
    /// </summary>
    static readonly Entry[] Table =
    [
        new("ButtonClick", 0.06f, 44100, false, "short filtered tick"),
        new("PageWhoosh", 0.4f, 44100, false, "filtered noise sweeping upwards"),
        new("CountdownBeep", 0.15f, 44100, false, "880 Hz sine beep"),
        new("StartHorn", 0.6f, 44100, false, "loud two-tone start signal"),
        new("EngineLoop", 1f, 44100, true, "60 Hz engine hum with rough harmonics; pitch it with speed"),
        new("CarHorn", 0.5f, 44100, false, "two detuned square-ish tones"),
        new("Crash", 1.2f, 44100, false, "noise burst and low thump, decaying"),
        new("NitroBurst", 1.2f, 44100, false, "noise whoosh rising in pitch"),
        new("Skid", 1f, 44100, true, "tyre squeal"),
        new("Pickup", 0.4f, 44100, false, "two-note coin bling"),
        new("Ambience", 6f, 22050, true, "wind"),
        new("MenuMusic", MusicBars * 4 * 60f / MusicBpm, 22050, true, "chords, bass, arpeggio and drums in C major"),
        new("Checkpoint", 0.5f, 44100, false, "bright two-note bell chime"),
        new("Respawn", 0.6f, 44100, false, "soft whoosh with a rising sine"),
        new("FinishFanfare", 1.2f, 44100, false, "quick rising major arpeggio"),
        new("WinJingle", 2f, 44100, false, "major arpeggio landing on a held chord"),
        new("FailJingle", 1.6f, 44100, false, "three falling minor notes"),
        new("Impact", 0.35f, 44100, false, "short body thump for light knocks"),
        new("Explosion", 1.8f, 44100, false, "deep boom with a rumbling tail"),
        new("Crowd", 6f, 22050, true, "stadium crowd murmur"),
        new("Rain", 4f, 22050, true, "rain hiss with droplets"),
        new("CityAmbience", 6f, 22050, true, "distant traffic rumble"),
        .. Songs.Select(s => new Entry(s.Name, MusicBars * 4 * 60f / s.Bpm, 22050, true, s.Description)),
    ];


    /// <summary>
    /// Sets the length of MenuMusic and of each race song. MenuMusic indexes its chords and roots
    /// directly by bar, so both need at least this many items; RaceSong wraps its indices instead.
    /// </summary>
    const int MusicBars = 8;
    /// <summary>
    /// Tempo of MenuMusic alone; race songs carry their own Bpm. Table and MenuMusic both use it,
    /// so the clip length follows the beat length when it changes.
    /// </summary>
    const int MusicBpm = 140;

    /// <summary>
    /// Guarded by Gate. Nothing removes an entry, so a clip stays in memory once made, and every
    /// caller asking for a name gets the same instance.
    /// </summary>
    static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>Every clip this synthesiser makes.</summary>
    public static IReadOnlyList<Entry> Catalog => Table;
    /// <summary>
    /// A lazy query: Table is walked again on each enumeration.
    /// </summary>
    public static IEnumerable<string> Names => Table.Select(e => e.Name);

    /// <summary>The clip named <paramref name="name"/>, made on first use; null (with a warning) for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        // The lock is held while the clip is generated, so two threads asking for the same new
        // clip cannot both make it. The price is that a request for any other clip, even a cached
        // one, waits until generation ends.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var c)) return c;
            c = Generate(name);
            // An unknown name is not cached, so each request for it searches again and logs again.
            if (c is null) { Log.Warning($"No synthesised clip named \"{name}\"; known: {string.Join(", ", Names)}"); return null; }
            Cache[name] = c;
            return c;
        }
    }

    /// <summary>
    /// Linear search with an exact, case-sensitive match; gives null when no entry has the name.
    /// </summary>
    public static Entry? Describe(string name) => Array.Find(Table, e => e.Name == name);

    /// <summary>Makes a fresh copy of a clip without touching the cache (tests, benchmarks).</summary>
    internal static AudioClip? Generate(string name)
    {
        var e = Describe(name);
        if (e is null) return null;
        int rate = e.SampleRate;
        // Rounds to the nearest sample instead of truncating, so a float product just under a
        // whole number does not lose one. ButtonClick gets 0.06 * 44100 = 2646 samples. The array
        // starts zeroed, which the recipes that add into it depend on.
        var buf = new float[(int)MathF.Round(e.Seconds * rate)];
        // A new entry in Table needs a case here too, unless it comes from Songs. Without one it
        // reaches the default branch, matches no song and yields a silent clip of the right
        // length.
        switch (name)
        {
            case "ButtonClick": ButtonClick(buf, rate); break;
            case "PageWhoosh": PageWhoosh(buf, rate); break;
            case "CountdownBeep": CountdownBeep(buf, rate); break;
            case "StartHorn": StartHorn(buf, rate); break;
            case "EngineLoop": EngineLoop(buf, rate); break;
            case "CarHorn": CarHorn(buf, rate); break;
            case "Crash": Crash(buf, rate); break;
            case "NitroBurst": NitroBurst(buf, rate); break;
            case "Skid": Skid(buf, rate); break;
            case "Pickup": Pickup(buf, rate); break;
            case "Ambience": Ambience(buf, rate); break;
            case "MenuMusic": MenuMusic(buf, rate); break;
            case "Checkpoint": Checkpoint(buf, rate); break;
            case "Respawn": Respawn(buf, rate); break;
            // The three jingles differ only in their MIDI notes, the seconds between note starts
            // and the hold of the last note.
            case "FinishFanfare": Arpeggio(buf, rate, [72, 76, 79, 84], 0.08f, 0.35f); break;
            case "WinJingle": Arpeggio(buf, rate, [60, 64, 67, 72, 76, 79], 0.11f, 0.9f); break;
            case "FailJingle": Arpeggio(buf, rate, [67, 63, 60], 0.35f, 0.5f); break;
            case "Impact": Impact(buf, rate); break;
            case "Explosion": Explosion(buf, rate); break;
            case "Crowd": Crowd(buf, rate); break;
            case "Rain": Rain(buf, rate); break;
            case "CityAmbience": CityAmbience(buf, rate); break;
            default:
                var song = Array.Find(Songs, x => x.Name == name);
                if (song is not null) RaceSong(buf, rate, song);
                break;
        }
        return new AudioClip(name, buf, rate);
    }

    // ---------- interface sounds ----------

    static void ButtonClick(float[] b, int rate)
    {
        var n = new Noise(11);
        var f = new Svf();
        f.Set(3200f, 1.5f, rate);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            f.Tick(n.Next());
            // The noise dies twice as fast as the tone (4 ms against 8 ms), so it colours only the
            // attack. After 60 ms the tone has fallen to e^-7.5, about 0.0006.
            b[i] = MathF.Sin(TwoPi * 1800f * t) * MathF.Exp(-t / 0.008f) + 0.6f * f.Band * MathF.Exp(-t / 0.004f);
        }
        FadeEnds(b, rate, 0.0005f, 0.01f);
        Normalize(b, 0.6f);
    }

    static void PageWhoosh(float[] b, int rate)
    {
        var n = new Noise(23);
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float u = (float)i / b.Length;
            // The exponent makes the sweep even in pitch rather than in hertz: 300 Hz at the
            // start, about 1039 Hz halfway and close to 3600 Hz at the end.
            f.Process(n.Next(), 300f * MathF.Pow(12f, u), 1.2f, rate);
            // Since u stays below 1, the sine is never negative. That matters because raising a
            // negative base to the power 1.5 gives NaN.
            b[i] = f.Band * MathF.Pow(MathF.Sin(MathF.PI * u), 1.5f);
        }
        FadeEnds(b, rate);
        Normalize(b, 0.5f);
    }

    static void CountdownBeep(float[] b, int rate)
    {
        // Taken from the buffer rather than written as a constant, so the envelope follows the
        // length given in Table.
        float len = (float)b.Length / rate;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            b[i] = (MathF.Sin(TwoPi * 880f * t) + 0.15f * MathF.Sin(TwoPi * 1760f * t)) * AttackRelease(t, 0.005f, 0.04f, len);
        }
        Normalize(b, 0.6f);
    }

    static void StartHorn(float[] b, int rate)
    {
        float len = (float)b.Length / rate;
        var lp = new OnePole();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            // The two tones stand in a 3:2 ratio, a perfect fifth.
            float s = SoftSquare(TwoPi * 880f * t, 3f) + 0.8f * SoftSquare(TwoPi * 1320f * t, 3f);
            // The filter carries state from sample to sample, so it has to run once per sample and
            // in order. The envelope is applied after it, so the filter does not smear the attack
            // and release.
            b[i] = lp.Process(s, 5000f, rate) * AttackRelease(t, 0.008f, 0.08f, len);
        }
        Normalize(b, 0.9f);
    }

    // ---------- car sounds ----------

    static void EngineLoop(float[] b, int rate)
    {
        // Integer frequencies over a one-second loop: every part ends where it began.
        const float f0 = 60f;
        // The loops below take their bounds from amp and roughF. phase must therefore be at least
        // as long as amp, and roughA and roughP at least as long as roughF.
        float[] amp = { 1f, 0.65f, 0.45f, 0.32f, 0.22f, 0.15f, 0.1f, 0.07f };
        float[] phase = { 0f, 1.1f, 2.3f, 0.7f, 4.1f, 2.9f, 5.3f, 1.7f };
        int[] roughF = { 7, 13, 19, 30 };
        float[] roughA = { 0.05f, 0.04f, 0.03f, 0.06f };
        float[] roughP = { 0.3f, 2.1f, 4.4f, 1.2f };
        var noise = CircularLowNoise(b.Length, 600f, rate, 31);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            float s = 0f;
            // Harmonics run from 60 to 480 Hz in steps of 60. At a length of 1.5 s they would
            // still close, but the 7 Hz roughness would stop after 10.5 periods and click, so this
            // clip's length should stay a whole number of seconds.
            for (int h = 0; h < amp.Length; h++) s += amp[h] * MathF.Sin(TwoPi * f0 * (h + 1) * t + phase[h]);
            float am = 1f;
            // The depths add up to 0.18, so am stays between 0.82 and 1.18 and never inverts the
            // hum.
            for (int k = 0; k < roughF.Length; k++) am += roughA[k] * MathF.Sin(TwoPi * roughF[k] * t + roughP[k]);
            // The noise swells on each firing stroke, so the roughness beats with the hum.
            float pulse = 0.5f + 0.5f * MathF.Sin(TwoPi * f0 * t);
            // The noise gain moves between 0.6 and 1.4, once per 60 Hz period.
            b[i] = s * am + noise[i] * (0.6f + 0.8f * pulse);
        }
        Normalize(b, 0.7f);
    }

    static void CarHorn(float[] b, int rate)
    {
        float len = (float)b.Length / rate;
        var lp = new OnePole();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            // Each pair is slightly out of tune, so its fundamentals beat against each other: 2.5
            // times a second for 370 and 372.5 Hz, 2.8 times for 466 and 468.8 Hz.
            float s = SoftSquare(TwoPi * 370f * t, 4f) + SoftSquare(TwoPi * 372.5f * t, 4f)
                    + 0.9f * (SoftSquare(TwoPi * 466f * t, 4f) + SoftSquare(TwoPi * 468.8f * t, 4f));
            b[i] = lp.Process(s, 3000f, rate) * AttackRelease(t, 0.01f, 0.05f, len);
        }
        Normalize(b, 0.8f);
    }

    static void Crash(float[] b, int rate)
    {
        var n = new Noise(47);
        var lp = new Svf();
        var crackle = new Svf();
        float thumpPhase = 0f;
        float[] metal = { 523f, 1187f, 1733f, 2511f, 3307f };
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            float x = n.Next();
            // The cutoff falls from 3900 Hz towards 400 Hz, so the burst grows duller as it fades.
            // It is at about 875 Hz when the clip ends.
            lp.Process(x, 3500f * MathF.Exp(-t / 0.6f) + 400f, 0.7f, rate);
            float burst = lp.Low * MathF.Exp(-t / 0.18f);
            // Sparse impulses: debris.
            float imp = t < 0.6f && n.Next() > 0.985f ? n.Next() * 4f : 0f;
            crackle.Process(imp, 2200f, 2f, rate);
            float debris = crackle.Band * MathF.Exp(-t / 0.25f);
            float f = 40f + 50f * MathF.Exp(-t / 0.08f);
            // The phase is summed step by step because the pitch falls from 90 Hz towards 40 Hz.
            // Computing sin(TwoPi * f * t) with a moving f would bend the pitch wrongly.
            thumpPhase += TwoPi * f / rate;
            float thump = MathF.Sin(thumpPhase) * MathF.Exp(-t / 0.15f);
            float ring = 0f;
            // Adding k radians keeps the five partials from all starting at zero together;
            // dividing by k + 1 makes the higher ones quieter.
            for (int k = 0; k < metal.Length; k++) ring += MathF.Sin(TwoPi * metal[k] * t + k) / (k + 1);
            b[i] = 0.9f * burst + 0.6f * debris + 1.1f * thump + 0.12f * ring * MathF.Exp(-t / 0.35f);
        }
        FadeEnds(b, rate, 0.001f, 0.05f);
        Normalize(b, 0.95f);
    }

    static void NitroBurst(float[] b, int rate)
    {
        var n = new Noise(59);
        var bp = new Svf();
        var lp = new OnePole();
        float len = (float)b.Length / rate;
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            float u = t / len;
            // The band climbs from 400 Hz towards 3000 Hz, while the saw below climbs from 200 Hz
            // towards 600 Hz.
            bp.Process(n.Next(), 400f * MathF.Pow(7.5f, u), 2f, rate);
            float f = 200f * MathF.Pow(3f, u);
            phase += TwoPi * f / rate;
            // The saw is read straight from the phase, so it must stay within one turn: 0 to TwoPi
            // maps to -1 to 1. One subtraction is enough because a step at 600 Hz is only about
            // 0.085 radians.
            if (phase > TwoPi) phase -= TwoPi;
            float saw = phase / MathF.PI - 1f;
            float tone = lp.Process(saw, 1500f, rate);
            b[i] = (bp.Band + 0.25f * tone) * AttackRelease(t, 0.06f, 0.4f, len);
        }
        Normalize(b, 0.8f);
    }

    static void Skid(float[] b, int rate)
    {
        // Loop of one second: carrier and wobble frequencies are whole numbers of hertz.
        const float fc = 1100f, fm = 6f, dev = 40f;
        // The noise must come from the circular helper, as plain filtered noise would jump where
        // the loop joins. The helper scales its output by 0.15, so the 2.5 used in the mix gives
        // an effective gain of 0.375.
        var noise = CircularBandNoise(b.Length, 1800f, 3f, rate, 67);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            // Phase is the integral of frequency, hence dev / fm: the pitch swings by dev either
            // side of fc, from 1060 to 1140 Hz, six times a second.
            float ph = TwoPi * fc * t + dev / fm * MathF.Sin(TwoPi * fm * t);
            float tone = MathF.Sin(ph) + 0.3f * MathF.Sin(2f * ph + 0.5f);
            // The level stays between 0.55 and 1.45. Both rates are whole hertz, so they close
            // over the loop as well.
            float am = 1f + 0.3f * MathF.Sin(TwoPi * 11f * t) + 0.15f * MathF.Sin(TwoPi * 17f * t + 1f);
            b[i] = tone * am + 2.5f * noise[i];
        }
        Normalize(b, 0.6f);
    }

    static void Pickup(float[] b, int rate)
    {
        float len = (float)b.Length / rate;
        (float Start, float Freq)[] notes = { (0f, 988f), (0.07f, 1319f) };
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            float s = 0f;
            foreach (var (start, freq) in notes)
            {
                // Time is measured from the note's own start, so its sines begin at zero phase.
                // With the 2 ms ramp this lets the second note enter without a click over the
                // still-ringing first.
                float u = t - start;
                if (u < 0f) continue;
                float env = MathF.Min(1f, u / 0.002f) * MathF.Exp(-u / 0.12f);
                s += env * (MathF.Sin(TwoPi * freq * u) + 0.3f * MathF.Sin(TwoPi * 3f * freq * u) + 0.15f * MathF.Sin(TwoPi * 2f * freq * u));
            }
            b[i] = s * AttackRelease(t, 0f, 0.03f, len);
        }
        Normalize(b, 0.6f);
    }

    // ---------- loops for places and menus ----------

    static void Ambience(float[] b, int rate)
    {
        // Wind: noise through a band-pass whose centre and level drift on periods that divide the loop.
        float len = (float)b.Length / rate;
        // One cycle per loop, in hertz: 1/6 Hz for six seconds. Each drift below multiplies it by
        // a whole number, which brings every drift back to its starting value at the join.
        float w = 1f / len;
        var white = new Noise(71);
        // The noise is stored because both passes must hear the same samples; drawing fresh noise
        // in the second pass would break the join.
        var src = new float[b.Length];
        for (int i = 0; i < src.Length; i++) src[i] = white.Next();
        var f = new Svf();
        var dark = new Svf();
        dark.Set(900f, 0.7f, rate);
        var rumble = new OnePole();
        // The first pass only warms up the filters. When the second begins, their state is what
        // the end of the loop leaves behind, so the last sample leads into the first.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / rate;
                // Refreshes the filter settings every 16 samples, about 0.7 ms at 22050 Hz, rather
                // than on each one. Index 0 qualifies, so the filter is set before its first Tick.
                if ((i & 15) == 0)
                {
                    // The swings total 460 Hz, so the centre stays between 60 and 980 Hz. Raising
                    // them beyond 520 in total could push it below zero.
                    float centre = 520f + 260f * MathF.Sin(TwoPi * w * t) + 140f * MathF.Sin(TwoPi * 3f * w * t + 1f) + 60f * MathF.Sin(TwoPi * 7f * w * t + 2f);
                    f.Set(centre, 1.4f + 0.6f * MathF.Sin(TwoPi * 2f * w * t), rate);
                }
                f.Tick(src[i]);
                dark.Tick(f.Band);
                float gust = 0.65f + 0.25f * MathF.Sin(TwoPi * 2f * w * t + 0.5f) + 0.1f * MathF.Sin(TwoPi * 5f * w * t);
                float low = rumble.Process(src[i], 120f, rate);
                if (pass == 1) b[i] = dark.Low * gust + 1.5f * low;
            }
        }
        Normalize(b, 0.5f);
    }

    static void MenuMusic(float[] b, int rate)
    {
        int beat = rate * 60 / MusicBpm;          // 9450 samples at 22050 Hz
        int bar = beat * 4;
        // C, G, Am, F, C, G, F, G: the last bar leads back to the first.
        int[][] chords =
        {
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 },
            new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 65 }, new[] { 59, 62, 67 },
        };
        int[] roots = { 36, 43, 45, 41, 36, 43, 41, 43 };
        // Partials give a frequency ratio first and then a level. The 1.003 one sits just off the
        // fundamental and makes the pad waver slowly.
        ReadOnlySpan<Partial> pad = [new(1f, 1f), new(1.003f, 0.5f, 1f), new(2f, 0.2f)];
        ReadOnlySpan<Partial> bass = [new(1f, 1f), new(2f, 0.3f)];
        ReadOnlySpan<Partial> pluck = [new(1f, 1f), new(3f, 0.25f)];
        int pluckTail = rate / 50;
        // One generator feeds the snares and hats of the whole piece, so adding, removing or
        // reordering hits changes the noise of all later ones.
        var noise = new Noise(83);

        for (int c = 0; c < MusicBars; c++)
        {
            int barStart = c * bar;
            // Pad: soft detuned sines holding the chord, overlapping into the next bar.
            foreach (var note in chords[c])
                AddNote(b, rate, barStart, bar + beat / 2, 0.08f, Note(note), pad, 0.35f, 0f, 0.05f);
            // Bass: root on each beat, up an octave on the off-beats of 2 and 4.
            for (int k = 0; k < 8; k++)
            {
                // k counts eighth notes. Even ones fall on the beats; of the odd ones only 3 and 7
                // are kept, which gives six notes per bar at k = 0, 2, 3, 4, 6 and 7.
                if (k % 2 == 1 && k != 3 && k != 7) continue;
                int midi = roots[c] + (k % 2 == 1 ? 12 : 0);
                AddNote(b, rate, barStart + k * beat / 2, beat / 2 + pluckTail, 0.32f, Note(midi), bass, 0.003f, 0.18f, 0.02f);
            }
            // Arpeggio: eighth notes over the chord, an octave up.
            int[] pattern = c % 2 == 0 ? new[] { 0, 1, 2, 1, 0, 1, 2, 3 } : new[] { 2, 1, 0, 1, 2, 3, 2, 1 };
            for (int k = 0; k < 8; k++)
            {
                int idx = pattern[k];
                // Index 3 is not in the triad; it means the chord's lowest note an octave higher.
                // With the final +12, the first chord gives 72, 76, 79 and 84 for indices 0 to 3.
                int midi = (idx == 3 ? chords[c][0] + 12 : chords[c][idx]) + 12;
                AddNote(b, rate, barStart + k * beat / 2, beat / 2 + pluckTail, 0.09f, Note(midi), pluck, 0.003f, 0.12f, 0.02f);
            }
            // Drums.
            for (int k = 0; k < 4; k++)
            {
                int at = barStart + k * beat;
                // Kick on the first and third beats, snare on the second and fourth.
                if (k % 2 == 0) AddKick(b, rate, at, 0.55f);
                else AddSnare(b, rate, at, 0.22f, ref noise);
            }
            for (int k = 0; k < 8; k++) AddHat(b, rate, barStart + k * beat / 2, k % 2 == 1 ? 0.07f : 0.045f, ref noise);
        }
        Normalize(b, 0.7f);
    }


    // ---------- race events ----------

    static void Checkpoint(float[] b, int rate)
    {
        // Bell partials (slightly inharmonic) on E6 then B6.
        (float Start, float Freq)[] notes = { (0f, 1318.5f), (0.09f, 1975.5f) };
        float len = (float)b.Length / rate;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate, s = 0f;
            foreach (var (start, f) in notes)
            {
                float u = t - start;
                if (u < 0f) continue;
                float env = MathF.Min(1f, u / 0.002f);
                // The higher partials fade sooner (180, 60 and 30 ms), leaving a purer tone as the
                // note rings. The highest, 1975.5 * 5.4, is about 10668 Hz, below the 22050 Hz
                // limit at this clip's rate.
                s += env * (MathF.Sin(TwoPi * f * u) * MathF.Exp(-u / 0.18f) + 0.4f * MathF.Sin(TwoPi * f * 2.76f * u) * MathF.Exp(-u / 0.06f)
                          + 0.2f * MathF.Sin(TwoPi * f * 5.4f * u) * MathF.Exp(-u / 0.03f));
            }
            b[i] = s * AttackRelease(t, 0f, 0.05f, len);
        }
        Normalize(b, 0.6f);
    }

    static void Respawn(float[] b, int rate)
    {
        var n = new Noise(89);
        var f = new Svf();
        float len = (float)b.Length / rate, phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate, u = t / len;
            // The noise band falls from 2700 Hz towards 700 Hz while the sine below rises an
            // octave, from 330 Hz towards 660 Hz.
            f.Process(n.Next(), 2500f * MathF.Pow(0.2f, u) + 200f, 1.5f, rate);
            phase += TwoPi * (330f * MathF.Pow(2f, u)) / rate;
            float env = MathF.Pow(MathF.Sin(MathF.PI * u), 1.2f);
            b[i] = (0.8f * f.Band + 0.35f * MathF.Sin(phase)) * env;
        }
        FadeEnds(b, rate);
        Normalize(b, 0.55f);
    }

    /// <summary>Plucked notes one after another, the last one held for <paramref name="hold"/> seconds of decay.</summary>
    static void Arpeggio(float[] b, int rate, int[] midi, float step, float hold)
    {
        ReadOnlySpan<Partial> tone = [new(1f, 1f), new(2f, 0.35f, 0.5f), new(3f, 0.15f)];
        int total = b.Length;
        for (int k = 0; k < midi.Length; k++)
        {
            // Steps may be shorter than the notes: each note but the last lasts 2.5 steps, so up
            // to three of them overlap.
            int start = (int)(k * step * rate);
            if (start >= total) break;
            bool last = k == midi.Length - 1;
            // Cuts a note off at the end of the buffer, because these clips do not loop and a tail
            // must not reach their start. The last note gets 0.3 s beyond its hold to die away:
            // for WinJingle it starts at 0.55 s and ends at 1.75 s of 2 s.
            int length = Math.Min(total - start, (int)((last ? hold + 0.3f : step * 2.5f) * rate));
            AddNote(b, rate, start, length, 0.5f, Note(midi[k]), tone, 0.004f, last ? hold : step * 1.5f, 0.04f);
        }
        FadeEnds(b, rate, 0.001f, 0.03f);
        Normalize(b, 0.6f);
    }

    static void Impact(float[] b, int rate)
    {
        var n = new Noise(97);
        var lp = new Svf();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            lp.Process(n.Next(), 1800f * MathF.Exp(-t / 0.1f) + 200f, 0.8f, rate);
            // The thump drops from 140 Hz towards 60 Hz, mostly within the first 0.1 s, and the
            // phase is accumulated so the falling pitch stays continuous.
            phase += TwoPi * (60f + 80f * MathF.Exp(-t / 0.03f)) / rate;
            b[i] = 0.7f * lp.Low * MathF.Exp(-t / 0.05f) + MathF.Sin(phase) * MathF.Exp(-t / 0.08f);
        }
        FadeEnds(b, rate, 0.001f, 0.03f);
        Normalize(b, 0.8f);
    }

    static void Explosion(float[] b, int rate)
    {
        var n = new Noise(101);
        var lp = new Svf();
        var rumble = new OnePole();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / rate;
            float x = n.Next();
            lp.Process(x, 4000f * MathF.Exp(-t / 0.25f) + 150f, 0.6f, rate);
            phase += TwoPi * (30f + 60f * MathF.Exp(-t / 0.12f)) / rate;
            float low = rumble.Process(x, 90f, rate);
            // The three layers fade at different speeds, so the rumble takes over. At 1.8 s the
            // blast is at e^-3.6 (0.027), the boom at e^-6 (0.002) and the rumble at e^-2.25
            // (0.105), before their gains.
            b[i] = lp.Low * MathF.Exp(-t / 0.5f) + 1.2f * MathF.Sin(phase) * MathF.Exp(-t / 0.3f) + 4f * low * MathF.Exp(-t / 0.8f);
        }
        FadeEnds(b, rate, 0.001f, 0.1f);
        Normalize(b, 0.95f);
    }

    // ---------- places ----------

    static void Crowd(float[] b, int rate)
    {
        // Voices: noise through a few vowel-like bands whose levels wander on loop-length periods.
        float w = (float)rate / b.Length;
        // Stored noise and two passes, as in Ambience, so that all four band filters join up at
        // the loop point.
        var src = new float[b.Length];
        var white = new Noise(103);
        for (int i = 0; i < src.Length; i++) src[i] = white.Next();
        float[] centres = { 450f, 800f, 1200f, 2400f };
        var f = new Svf[centres.Length];
        // The filters are set and ticked through the array element. Svf must be a value type, as
        // the elements are never assigned, so copying one to a local would advance only the copy.
        for (int k = 0; k < f.Length; k++) f[k].Set(centres[k], 2.5f, rate);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / rate, s = 0f;
                for (int k = 0; k < f.Length; k++)
                {
                    f[k].Tick(src[i]);
                    // Each band wanders at k + 2 and 2k + 5 cycles per loop, for example 2 and 5
                    // for the first and 5 and 11 for the last. The product of sines lies within -1
                    // to 1, so the level stays between 0.2 and 1.
                    float level = 0.6f + 0.4f * MathF.Sin(TwoPi * w * (k + 2) * t + k * 1.3f) * MathF.Sin(TwoPi * w * (2 * k + 5) * t);
                    s += f[k].Band * level / (k + 1);
                }
                if (pass == 1) b[i] = s * (0.8f + 0.2f * MathF.Sin(TwoPi * w * 3f * t));
            }
        Normalize(b, 0.45f);
    }

    static void Rain(float[] b, int rate)
    {
        var white = new Noise(107);
        var src = new float[b.Length];
        for (int i = 0; i < src.Length; i++) src[i] = white.Next();
        var hiss = new Svf();
        hiss.Set(5000f, 0.6f, rate);
        var drop = new Svf();
        drop.Set(2600f, 6f, rate);
        var pick = new Noise(109);
        var drops = new float[b.Length];
        // Most samples stay zero; a draw over the threshold becomes a single impulse whose height
        // is a second draw. The impulses are laid out in advance so both passes hear the same
        // drops, and one near the end rings on into the start.
        for (int i = 0; i < b.Length; i++) if (pick.Next() > 0.9975f) drops[i] = pick.Next() * 3f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                hiss.Tick(src[i]);
                drop.Tick(drops[i]);
                if (pass == 1) b[i] = 0.5f * hiss.High + 0.5f * hiss.Band + drop.Band;
            }
        Normalize(b, 0.4f);
    }

    static void CityAmbience(float[] b, int rate)
    {
        // The cast matters: integer division would give 0 and freeze the swells. The result is
        // cycles per second for one cycle per loop.
        float w = (float)rate / b.Length;
        var white = new Noise(113);
        var src = new float[b.Length];
        for (int i = 0; i < src.Length; i++) src[i] = white.Next();
        var low = new Svf();
        low.Set(220f, 0.7f, rate);
        var mid = new Svf();
        mid.Set(700f, 1.2f, rate);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                float t = (float)i / rate;
                low.Tick(src[i]);
                mid.Tick(src[i]);
                // Cars passing: swells on whole periods of the loop.
                float pass1 = 0.5f + 0.5f * MathF.Sin(TwoPi * w * 2f * t), pass2 = 0.5f + 0.5f * MathF.Sin(TwoPi * w * 3f * t + 2f);
                // pass1 and pass2 are swell levels from 0 to 1, unrelated to the loop counter
                // pass. Their product keeps the gain of the middle band between 0.3 and 1, and
                // squaring pass1 makes its peaks narrower.
                if (pass == 1) b[i] = 2f * low.Low + mid.Band * (0.3f + 0.7f * pass1 * pass1 * pass2);
            }
        Normalize(b, 0.4f);
    }

    // ---------- race music ----------

    static void RaceSong(float[] b, int rate, Song song)
    {
        // Integer division drops the fraction of a sample, so a bar is never too long. At 132 bpm
        // a beat is 10022 samples instead of 10022.7.
        int beat = rate * 60 / song.Bpm;
        int bar = beat * 4;
        ReadOnlySpan<Partial> pad = [new(1f, 1f), new(1.004f, 0.5f, 1f), new(2f, 0.25f), new(3f, 0.08f)];
        ReadOnlySpan<Partial> bass = [new(1f, 1f), new(2f, 0.45f), new(3f, 0.15f)];
        ReadOnlySpan<Partial> pluck = [new(1f, 1f), new(2f, 0.2f), new(3f, 0.3f)];
        ReadOnlySpan<Partial> lead = [new(1f, 1f), new(2f, 0.3f), new(3f, 0.12f)];
        int tail = rate / 50;
        var noise = new Noise(song.Seed);
        // A second generator, with a seed derived from the first, chooses the lead notes, so
        // changes to the drums leave the melody alone.
        var pick = new Noise(song.Seed * 7 + 1);
        // Whole bars that fit in the buffer. At 132 bpm eight bars take 320704 of 320727 samples;
        // the 23 left over are far less than a bar, so the count is still 8.
        int bars = b.Length / bar;
        for (int c = 0; c < bars; c++)
        {
            int at = c * bar;
            int[] chord = song.Chords[c % song.Chords.Length];
            int root = song.Roots[c % song.Roots.Length];
            foreach (var note in chord) AddNote(b, rate, at, bar + beat / 2, 0.06f, Note(note), pad, 0.1f, 0f, 0.08f);
            // Bass: driving songs pulse eighths, the others sit on the beat with a pickup.
            for (int k = 0; k < 8; k++)
            {
                // Driving songs play all eight eighths, with 3 and 7 an octave up. The others keep
                // 0, 2, 4, 6 and 7, all at root pitch.
                if (!song.Driving && k % 2 == 1 && k != 7) continue;
                int midi = root + (song.Driving && k % 4 == 3 ? 12 : 0);
                AddNote(b, rate, at + k * beat / 2, beat / 2 + tail, 0.3f, Note(midi), bass, 0.003f, 0.15f, 0.02f);
            }
            // Arpeggio in sixteenths on driving songs, eighths otherwise.
            int steps = song.Driving ? 16 : 8;
            for (int k = 0; k < steps; k++)
            {
                // Even bars run 0, 1, 2, 3 and repeat. Odd bars double k, which leaves only 0 and
                // 2, so they alternate between the lowest and highest chord notes.
                int idx = (k * (c % 2 == 0 ? 1 : 2)) % 4;
                int midi = (idx == 3 ? chord[0] + 12 : chord[idx]) + 12;
                // Multiplying before dividing keeps rounding from building up across the bar. With
                // the 9187-sample beat at 144 bpm, k * (bar / steps) would slip a little further
                // behind at each step.
                AddNote(b, rate, at + k * bar / steps, bar / steps + tail, 0.06f, Note(midi), pluck, 0.002f, 0.08f, 0.015f);
            }
            // A short lead phrase over every second bar, on chord tones.
            if (c % 2 == 1)
                for (int k = 0; k < 3; k++)
                {
                    // For draws from -1 to 1 this gives 0 to 2.99, which truncates to index 0, 1
                    // or 2; the factor stays under 3 so that a draw of 1 cannot run off the triad.
                    // The note is raised two octaves.
                    int midi = chord[(int)((pick.Next() * 0.5f + 0.5f) * 2.99f)] + 24;
                    // The three notes start 0.5, 1.5 and 2.5 beats into the bar, between the kicks
                    // and snares.
                    AddNote(b, rate, at + (k * 2 + 1) * beat / 2, beat, 0.05f, Note(midi), lead, 0.01f, 0.25f, 0.05f);
                }
            for (int k = 0; k < 4; k++)
            {
                int t = at + k * beat;
                // Driving songs kick on all four beats, the others on the first and third. Here t
                // is a sample position, not a time.
                if (song.Driving || k % 2 == 0) AddKick(b, rate, t, 0.5f);
                if (k % 2 == 1) AddSnare(b, rate, t, 0.22f, ref noise);
            }
            for (int k = 0; k < 8; k++) AddHat(b, rate, at + k * beat / 2, k % 2 == 1 ? 0.07f : 0.04f, ref noise);
        }
        Normalize(b, 0.7f);
    }

    // ---------- helpers ----------

    static void AddKick(float[] b, int rate, int start, float gain)
    {
        int total = (int)(0.35f * rate);
        float phase = 0f;
        // Multiplying by a fixed factor per sample equals exp(-t / 0.12) and exp(-t / 0.03)
        // without calling Exp each time. Doubles keep rounding small over the thousands of
        // multiplications.
        double env = 1.0, dec = Math.Exp(-1.0 / (0.12 * rate)), sweep = 1.0, sweepDec = Math.Exp(-1.0 / (0.03 * rate));
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / rate;
            // The pitch starts at 155 Hz and settles towards 45 Hz; after 0.03 s it is at about 85
            // Hz.
            phase += TwoPi * (45f + 110f * (float)sweep) / rate;
            float e = MathF.Min(1f, t / 0.002f) * (float)env * AttackRelease(t, 0f, 0.03f, 0.35f);
            // Adds to what is already there. The modulo carries samples past the end round to the
            // start, as a loop needs, so start must not be negative.
            b[(start + i) % b.Length] += gain * MathF.Sin(phase) * e;
            env *= dec;
            sweep *= sweepDec;
        }
    }

    /// <summary>
    /// A snare is a short 190 Hz note from AddNote plus band-passed noise that decays over 80 ms.
    /// The generator comes by ref so its position carries on to the next hit instead of repeating
    /// the same noise.
    /// </summary>
    static void AddSnare(float[] b, int rate, int start, float gain, ref Noise n)
    {
        int total = (int)(0.25f * rate);
        var f = new Svf();
        f.Set(1800f, 0.8f, rate);
        ReadOnlySpan<Partial> body = [new(1f, 0.6f)];
        AddNote(b, rate, start, total, gain, 190f, body, 0.002f, 0.05f, 0.03f);
        double env = 1.0, dec = Math.Exp(-1.0 / (0.08 * rate));
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / rate;
            f.Tick(n.Next());
            float e = MathF.Min(1f, t / 0.002f) * AttackRelease(t, 0f, 0.03f, 0.25f) * (float)env;
            b[(start + i) % b.Length] += gain * f.Band * e;
            env *= dec;
        }
    }

    /// <summary>
    /// Uses only the high-pass output of the filter, with a 20 ms decay, and draws from the same
    /// generator as the snare. The new filter for each hit means nothing rings over from the one
    /// before.
    /// </summary>
    static void AddHat(float[] b, int rate, int start, float gain, ref Noise n)
    {
        int total = (int)(0.08f * rate);
        var f = new Svf();
        // 7000 Hz is below the 11025 Hz limit of the 22050 Hz music clips that use this; a lower
        // sample rate would need a lower setting.
        f.Set(7000f, 0.9f, rate);
        double env = 1.0, dec = Math.Exp(-1.0 / (0.02 * rate));
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / rate;
            f.Tick(n.Next());
            float e = MathF.Min(1f, t / 0.001f) * (float)env * AttackRelease(t, 0f, 0.01f, 0.08f);
            b[(start + i) % b.Length] += gain * f.High * e;
            env *= dec;
        }
    }

    /// <summary>Low-passed noise that loops: the filter runs round the buffer twice so its end flows into its start.</summary>
    static float[] CircularLowNoise(int length, float cutoff, int rate, uint seed)
    {
        var white = new Noise(seed);
        var src = new float[length];
        for (int i = 0; i < length; i++) src[i] = white.Next();
        var outp = new float[length];
        var f = new Svf();
        f.Set(cutoff, 0.7f, rate);
        // Both passes write the output, and the second overwrites the first, so only samples from
        // the warmed-up filter remain.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++) { f.Tick(src[i]); outp[i] = f.Low * 0.15f; }
        return outp;
    }

    /// <summary>
    /// Works like CircularLowNoise but takes the filter's band output, with q setting how narrow
    /// the band is. The same seed and length give the same noise.
    /// </summary>
    static float[] CircularBandNoise(int length, float centre, float q, int rate, uint seed)
    {
        var white = new Noise(seed);
        var src = new float[length];
        for (int i = 0; i < length; i++) src[i] = white.Next();
        var outp = new float[length];
        var f = new Svf();
        f.Set(centre, q, rate);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++) { f.Tick(src[i]); outp[i] = f.Band * 0.15f; }
        return outp;
    }
}
