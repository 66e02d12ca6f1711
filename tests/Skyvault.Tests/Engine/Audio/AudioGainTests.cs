/*
 * Checks the gain and pan that the audio system gives to playing voices. Each test places a
 * listener and sources with the AudioTestKit helpers, starts playback, runs a frame so that poses
 * and volumes are taken in, and then reads the voices.
 */
using System.Numerics;
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Audio.AudioTestKit;

namespace Skyvault.Tests.Engine.Audio;

public class AudioGainTests
{
    /// <summary>
    /// With a minimum of 2 and a maximum of 10, linear at 6 gives (10 - 6) / (10 - 2) = 0.5.
    /// Logarithmic gives minimum over distance: 2 / 4 = 0.5, and 2 / 10 = 0.2, which is then held.
    /// Closer than the minimum both give 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 40f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.2f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 0.2f)] // flat past the maximum
    public void A_3D_sound_fades_with_distance_between_its_min_and_max(AudioRolloffMode mode, float distance, float expected)
    {
        using var w = new BareWorld();
        // The listener moves, not the source: its pose decides.
        Listener(new Vector3(5f, 0f, -distance));
        // Source and listener share x = 5, so their distance is exactly the row's value.
        var s = Source(Flat(1f), new Vector3(5f, 0f, 0f));
        s.loop = true;
        s.spatialBlend = 1f;
        s.minDistance = 2f;
        s.maxDistance = 10f;
        s.rolloffMode = mode;
        s.Play();
        w.Frames(1);
        Assert.Equal(expected, s.Voice!.Gain, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]    // 2D: distance does not count
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    public void Spatial_blend_mixes_the_2D_and_3D_gains(float blend, float expected)
    {
        using var w = new BareWorld();
        Listener();
        // This far away the 3D gain is 0 while the 2D gain is 1, so the result is 1 - blend.
        var s = Source(Flat(1f), new Vector3(0f, 0f, 1000f));
        s.loop = true;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.spatialBlend = blend;
        s.Play();
        w.Frames(1);
        Assert.Equal(expected, s.Voice!.Gain, 4);
    }

    [Fact]
    public void The_listener_volume_scales_every_voice_and_a_reset_restores_it()
    {
        using var w = new BareWorld();
        Listener();
        var clip = Flat(1f);
        var flat = Source(clip);
        flat.volume = 0.6f;
        var placed = Source(clip, new Vector3(0f, 0f, 4f));
        placed.spatialBlend = 1f;
        var ui = Source(clip);
        ui.ignoreListenerVolume = true;
        flat.Play();
        placed.Play();
        placed.PlayOneShot(clip, 0.5f);
        ui.Play();
        AudioSource.PlayClipAtPoint(clip, new Vector3(2f, 0f, 0f));
        w.Frames(1);
        // Keyed by voice id, so each voice is compared with its own earlier gain whatever order
        // they are listed in.
        var before = Voices.ToDictionary(v => v.Id, v => v.Gain);
        // The placed source counts twice, for its main sound and its one-shot, and the clip played
        // at a point adds a voice of its own.
        Assert.Equal(5, before.Count);
        // A silent voice would pass the scaling check below whatever the volume did.
        Assert.All(before.Values, g => Assert.True(g > 0.1f));

        AudioListener.volume = 0.25f;
        w.Frames(1);
        foreach (var v in Voices)
            Assert.Equal(v.Source == ui ? before[v.Id] : before[v.Id] * 0.25f, v.Gain, 4);

        flat.mute = true;
        AudioListener.volume = 7f; // clamped
        w.Frames(1);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(0f, flat.Voice!.Gain);

        // Both settings are moved off their defaults first, so the reset has something to restore.
        AudioListener.volume = 0.3f;
        AudioListener.pause = true;
        World.Reset();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
    }

    [Theory]
    [InlineData(0f, 4f, 0f, 1f)]     // to the right of a listener facing +Z
    [InlineData(180f, 4f, 0f, -1f)]  // the listener turned round: now on its left
    [InlineData(0f, 0f, 4f, 0f)]     // straight ahead
    [InlineData(90f, 0f, 4f, -1f)]   // facing +X, a source at +Z is on the left
    public void Pan_follows_the_listener_right_hand_side(float listenerYaw, float x, float z, float expectedPan)
    {
        using var w = new BareWorld();
        // Pan follows the source's side in the listener's own frame. At yaw 90 the right-hand side
        // is -Z, so a source at +Z gives -1.
        Listener(yaw: listenerYaw);
        var s = Source(Flat(1f), new Vector3(x, 0f, z));
        s.loop = true;
        s.spatialBlend = 1f;
        s.Play();
        w.Frames(1);
        Assert.Equal(expectedPan, s.Voice!.Pan, 3);
    }

    [Fact]
    public void A_2D_source_pans_by_its_stereo_setting_and_a_second_listener_warns()
    {
        using var w = new BareWorld();
        Listener();
        // Far to the right on purpose: a 2D source must ignore its position and keep the pan of
        // -0.5.
        var s = Source(Flat(1f), new Vector3(50f, 0f, 0f));
        s.loop = true;
        s.panStereo = -0.5f;
        s.Play();
        w.Frames(1);
        Assert.Equal(-0.5f, s.Voice!.Pan, 4);

        var second = Listener(new Vector3(100f, 0f, 0f));
        // Adding the second listener warns straight away, with no frame run, and the newer one
        // takes over.
        Assert.Equal(1, Log.Warnings);
        Assert.Same(second, AudioSystem.Current!.ActiveListener);
    }
}
