/*
 * Plays sounds through AudioSource in a bare world and checks timing, pausing, overlap and waking
 * without opening a sound device. Each test makes sources with the test kit, moves the clock with
 * w.Frames, then reads the source's state and the Voices list, which holds what is sounding at
 * that moment. Expected numbers come from frames of 1/60 s, so the usual 0.5 s clip lasts 30
 * frames at pitch 1. The world has to exist before a source is made, and each test builds its own.
 */
using Skyvault.Engine;
using static Skyvault.Tests.Engine.Audio.AudioTestKit;

namespace Skyvault.Tests.Engine.Audio;

public class AudioPlaybackTests
{
    /// <summary>
    /// Steps one frame at a time and counts until the source stops. The limit makes a source that
    /// never stops return 600 and fail the caller's comparison instead of hanging the run.
    /// </summary>
    static int FramesUntilSilent(AudioSource s, BareWorld w, int limit = 600)
    {
        int frames = 0;
        while (s.isPlaying && frames < limit) { w.Frames(1); frames++; }
        return frames;
    }

    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(1f, 0f, 30)]   // sounds run on real time: a stopped clock does not hold them
    [InlineData(2f, 1f, 15)]   // twice the pitch, half the time
    [InlineData(2f, 0f, 15)]
    [InlineData(0.5f, 1f, 60)]
    public void A_clip_that_does_not_loop_stops_at_its_end(float pitch, float timeScale, int expectedFrames)
    {
        using var w = new BareWorld();
        var s = Source(Flat(0.5f));
        s.pitch = pitch;
        Time.timeScale = timeScale;
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(expectedFrames, FramesUntilSilent(s, w));
        Assert.Equal(0f, s.time);
        Assert.Empty(Voices);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_stopped_one_restarts_from_the_top()
    {
        using var w = new BareWorld();
        var s = Source(Flat(0.5f));
        s.loop = true;
        s.Play();
        w.Frames(45); // 0.75 s
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, s.time, 3);

        s.time = 0.1f; // a jump the device must follow
        // One wrap and one jump have happened by now, yet the version is 1: only the assigned time
        // counts as a seek, not the loop's own wrap.
        Assert.Equal(1, s.Voice!.SeekVersion);
        Assert.Equal(0.1f, s.time, 3);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        s.time = 0.4f; // set before playing: the next play starts there
        s.loop = false;
        s.Play();
        // Starting at 0.4 s of a 0.5 s clip leaves 0.1 s, which is 6 frames.
        Assert.Equal(6, FramesUntilSilent(s, w));
    }

    [Fact]
    public void Pause_and_the_listener_pause_hold_sounds_in_place()
    {
        using var w = new BareWorld();
        var clip = Flat(0.5f);
        var a = Source(clip, name: "A");
        var menu = Source(clip, name: "Menu");
        menu.ignoreListenerPause = true;
        a.Play();
        menu.Play();
        w.Frames(6);

        a.Pause();
        Assert.False(a.isPlaying);
        w.Frames(60);
        Assert.Equal(0.1f, a.time, 3);
        Assert.True(a.Voice!.Paused);
        a.UnPause();
        // Six of the 30 frames were played before the pause and the 60 paused frames did not
        // count, so 24 remain.
        Assert.Equal(24, FramesUntilSilent(a, w));

        a.Play();
        // The menu sound has run out during the 90 frames so far. Restarting it puts it at 0, so
        // the 12 frames below bring it to 0.2 s.
        menu.Stop();
        menu.Play();
        AudioListener.pause = true;
        w.Frames(12);
        Assert.True(a.isPlaying); // held, still counted as playing
        Assert.Equal(0f, a.time);
        Assert.True(a.Voice!.Paused);
        Assert.Equal(0.2f, menu.time, 3);
        Assert.False(menu.Voice!.Paused);
        AudioListener.pause = false;
        w.Frames(1);
        Assert.True(a.time > 0f);
    }

    [Fact]
    public void One_shots_overlap_end_on_their_own_and_Stop_ends_them_all()
    {
        using var w = new BareWorld();
        var clip = Flat(0.5f);
        var s = Source(null);
        s.volume = 0.8f;
        s.PlayOneShot(clip, 0.5f);
        w.Frames(10);
        s.PlayOneShot(clip);
        w.Frames(10);
        s.PlayOneShot(clip);
        Assert.Equal(3, Voices.Count);
        Assert.All(Voices, v => Assert.True(v.IsOneShot && v.Source == s));
        // Gain is the source volume times the shot's own scale: 0.8 * 0.5 = 0.4 here, and 0.8 * 1
        // for the second shot.
        Assert.Equal(0.4f, Voices[0].Gain, 4);
        Assert.Equal(0.8f, Voices[1].Gain, 4);
        Assert.True(s.isPlaying);

        // The shots began at frames 0, 10 and 20, so they end at 30, 40 and 50.
        w.Frames(10); // the first ends after its 30 frames
        Assert.Equal(2, Voices.Count);
        w.Frames(10);
        Assert.Single(Voices);
        s.PlayOneShot(clip);
        s.Stop();
        Assert.Empty(Voices);
        Assert.False(s.isPlaying);

        AudioSource.PlayClipAtPoint(clip, new System.Numerics.Vector3(3f, 0f, 0f));
        Assert.Null(Voices.Single().Source);
        // The predicate runs one frame per number, so First returns the count at which the last
        // voice ended; it throws if none of the 100 frames empties the list.
        Assert.Equal(30, Enumerable.Range(1, 100).First(_ => { w.Frames(1); return Voices.Count == 0; }));
    }

    [Fact]
    public void Sources_play_when_they_wake_stop_when_switched_off_and_copies_play_their_own()
    {
        using var w = new BareWorld();
        var clip = Flat(0.5f);
        var template = World.BuildTemplate(() =>
        {
            var go = new GameObject("Siren");
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            return go;
        });
        Assert.Empty(Voices); // templates never wake

        var first = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(first.isPlaying);
        w.Frames(10);
        // Copied while the first is 10 frames in: the copy must begin at 0 on a voice of its own
        // rather than inherit the position.
        var second = EngineObject.Instantiate(first.gameObject).GetComponent<AudioSource>()!;
        Assert.Equal(2, Voices.Count);
        Assert.Equal(0f, second.time);
        Assert.NotSame(first.Voice, second.Voice);

        first.enabled = false;
        Assert.False(first.isPlaying);
        second.gameObject.SetActive(false);
        Assert.Empty(Voices);
        second.gameObject.SetActive(true);
        Assert.True(second.isPlaying);
        EngineObject.Destroy(second.gameObject);
        w.Frames(1);
        Assert.Empty(Voices);

        // With this off, enabling the source below cannot start it by waking, so silence there
        // also shows that the refused Play was not kept for later.
        first.playOnAwake = false;
        first.Play();
        Assert.Equal(1, Log.Warnings); // a disabled source does not play
        Assert.Empty(Voices);
        first.enabled = true;
        Assert.Empty(Voices);
    }

    [Fact]
    public void A_delayed_play_waits_then_runs_and_a_new_clip_stops_the_old_one()
    {
        using var w = new BareWorld();
        var s = Source(Flat(0.5f));
        // The delay is 15 frames. After 14 the voice is still held; 7 more make 21, which is 6
        // frames or 0.1 s into the clip.
        s.PlayDelayed(0.25f);
        Assert.True(s.isPlaying);
        w.Frames(14);
        Assert.Equal(0f, s.time);
        Assert.True(s.Voice!.Paused);
        w.Frames(7);
        Assert.Equal(0.1f, s.time, 3);
        Assert.False(s.Voice.Paused);

        s.clip = Flat(1f);
        Assert.False(s.isPlaying);
    }
}
