/*
 * Checks every clip the synthesizer offers against a table of names, lengths and loop flags, and
 * then checks how clips are cached. The theory runs once per row and measures the raw samples for
 * level, range and clean ends. A second test compares the table's names with the catalog, so a
 * clip added to one must be added to the other.
 */
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Audio;

public class ClipSynthTests
{
    // The documented clips: name, length in seconds, loops.
    public static TheoryData<string, float, bool> Clips => new()
    {
        { "ButtonClick", 0.06f, false },
        { "PageWhoosh", 0.4f, false },
        { "CountdownBeep", 0.15f, false },
        { "StartHorn", 0.6f, false },
        { "EngineLoop", 1f, true },
        { "CarHorn", 0.5f, false },
        { "Crash", 1.2f, false },
        { "NitroBurst", 1.2f, false },
        { "Skid", 1f, true },
        { "Pickup", 0.4f, false },
        { "Ambience", 6f, true },
        { "MenuMusic", 13.714f, true },
        { "Checkpoint", 0.5f, false },
        { "Respawn", 0.6f, false },
        { "FinishFanfare", 1.2f, false },
        { "WinJingle", 2f, false },
        { "FailJingle", 1.6f, false },
        { "Impact", 0.35f, false },
        { "Explosion", 1.8f, false },
        { "Crowd", 6f, true },
        { "Rain", 4f, true },
        { "CityAmbience", 6f, true },
        { "RaceMusicHills", 12.8f, true },
        { "RaceMusicDesert", 14.545f, true },
        { "RaceMusicSnow", 16f, true },
        { "RaceMusicCity", 13.714f, true },
        { "RaceMusicNight", 15f, true },
        { "RaceMusicStadium", 13.333f, true },
        { "RaceMusicChase", 11.707f, true },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_audible_bounded_of_its_length_and_joins_cleanly(string name, float seconds, bool loop)
    {
        using var w = new BareWorld();
        var clip = ClipSynth.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.name);
        // The table rounds lengths to the millisecond, as in 13.714, so a clip may differ from its
        // row by up to 1 ms.
        Assert.InRange(clip.length, seconds - 0.001f, seconds + 0.001f);
        Assert.Equal(loop, ClipSynth.Describe(name)!.Loop);
        Assert.Contains(clip.frequency, new[] { 44100, 22050 });

        var s = clip.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && v >= -1f && v <= 1f));
        // Root mean square over the whole clip, summed in double so that long clips do not lose
        // small squares to rounding. A steady 0.5 would give 0.5.
        double rms = Math.Sqrt(s.Sum(v => (double)v * v) / s.Length);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");

        int n = s.Length;
        if (loop)
        {
            // The jump from the last sample back to the first looks like the steps around it, not a click.
            float seam = MathF.Abs(s[0] - s[n - 1]);
            float around = MathF.Max(MathF.Abs(s[1] - s[0]), MathF.Abs(s[n - 1] - s[n - 2]));
            // The seam may be twice the larger neighbouring step plus a small allowance, and must
            // stay under 0.1 whatever the neighbours do. With steps of 0.01 and 0.02 the limit is
            // 2 * 0.02 + 0.005 = 0.045.
            Assert.True(seam < 0.1f && seam <= 2f * around + 0.005f, $"{name} clicks at its loop point: jump {seam:0.0000}, neighbouring steps {around:0.0000}");
        }
        else
        {
            // One-shots start and end at rest.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[n - 1]) < 0.01f, $"{name} starts at {s[0]:0.000} and ends at {s[n - 1]:0.000}");
        }
    }

    [Fact]
    public void The_table_above_covers_the_whole_catalog()
    {
        var tested = Clips.Select(row => (string)row[0]).OrderBy(x => x);
        // Both sides are sorted because order does not matter here; a missing, extra or repeated
        // name still breaks the equality.
        Assert.Equal(ClipSynth.Names.OrderBy(x => x), tested);
    }

    [Fact]
    public void Clips_are_made_once_the_same_every_time_and_unknown_names_warn()
    {
        using var w = new BareWorld();
        var a = ClipSynth.Get("Crash");
        Assert.Same(a, ClipSynth.Get("Crash"));
        // Generate bypasses the cache that Get uses and builds a new clip, so equal samples show
        // that the synthesis is repeatable, noise included.
        var fresh = ClipSynth.Generate("Crash")!;
        Assert.NotSame(a, fresh);
        Assert.Equal(a!.Samples, fresh.Samples);

        Assert.Null(ClipSynth.Get("Kazoo"));
        Assert.Equal(1, Log.Warnings);
        Assert.True(Log.Contains("\"Kazoo\""));
    }
}
