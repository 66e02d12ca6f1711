using Skyvault.Desktop.Audio;
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Audio.AudioTestKit;

namespace Skyvault.Tests.Engine.Audio;

public class SoftwareMixerTests
{
    const int Block = 1024;

    /// <summary>Mixes blocks until the output has been silent for a whole block; returns the frames that sounded.</summary>
    static int SoundingFrames(SoftwareMixer m, int maxBlocks = 64)
    {
        var buf = new float[Block * 2];
        int last = -1;
        for (int b = 0; b < maxBlocks; b++)
        {
            m.Mix(buf, Voices);
            bool any = false;
            for (int f = 0; f < Block; f++)
                if (buf[2 * f] != 0f || buf[2 * f + 1] != 0f) { last = b * Block + f; any = true; }
            if (!any && last >= 0) break;
        }
        return last + 1;
    }

    [Theory]
    [InlineData(44100, 1f, 4410)]
    [InlineData(44100, 2f, 2205)]  // pitch 2 plays the clip in half the time
    [InlineData(22050, 1f, 4410)]  // a half-rate clip is stretched to the output rate
    [InlineData(22050, 0.5f, 8820)]
    public void Pitch_and_sample_rate_resample_to_the_output(int rate, float pitch, int expectedFrames)
    {
        using var w = new BareWorld();
        var s = Source(Flat(0.1f, 0.5f, rate));
        s.pitch = pitch;
        s.Play();
        int frames = SoundingFrames(new SoftwareMixer());
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void Gain_and_pan_reach_the_channels_and_changes_glide()
    {
        using var w = new BareWorld();
        var s = Source(Flat(1f, 0.5f));
        s.loop = true;
        s.Play();
        var m = new SoftwareMixer();
        var buf = new float[Block * 2];
        m.Mix(buf, Voices);
        // A voice heard from its very start is at full level at once (the clip shapes its own attack).
        Assert.Equal(0.5f, buf[0], 4);
        Assert.Equal(0.5f, buf[1], 4);

        s.panStereo = 1f;
        s.volume = 0.5f;
        w.Frames(1);
        m.Mix(buf, Voices);
        Assert.InRange(buf[0], 0.2f, 0.5f); // gliding, not jumping
        Assert.Equal(0f, buf[2 * (Block - 1)], 4);
        Assert.Equal(0.25f, buf[2 * (Block - 1) + 1], 4);

        s.Pause();
        w.Frames(1);
        m.Mix(buf, Voices);
        Assert.All(buf, v => Assert.Equal(0f, v));
        Assert.Equal(1, m.TrackCount); // kept, to carry on where it was

        s.Stop();
        m.Mix(buf, Voices);
        Assert.Equal(0, m.TrackCount);
    }

    [Fact]
    public void Many_loud_voices_are_limited_below_full_scale()
    {
        using var w = new BareWorld();
        var clip = Flat(1f, 1f);
        for (int i = 0; i < 8; i++) { var s = Source(clip); s.loop = true; s.Play(); }
        var m = new SoftwareMixer();
        var buf = new float[Block * 2];
        m.Mix(buf, Voices);
        Assert.Equal(8f, m.LastPeak, 3);
        Assert.All(buf, v => Assert.InRange(v, 0.8f, 1f));
    }
}
