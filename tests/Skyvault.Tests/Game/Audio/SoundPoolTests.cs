/*
 * Exercises two pools in a bare world without a level scene: the Audiomanager's fixed set of
 * sources, and the SoundManager's list of players, which grows on demand. Requests are made by
 * clip number, then the sources, the busy count and the AudioStats tallies are inspected.
 * GameStatics.ResetAll runs before either manager is made, since both are reached through state
 * that outlives a single test.
 */
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Audio;

/// <summary>The level's effect pool and the interface pool: requests by index, limits, reuse.</summary>
public class SoundPoolTests
{
    /// <summary>
    /// The pool is already full when this returns; callers use it without running a frame.
    /// </summary>
    static Audiomanager Level()
    {
        GameStatics.ResetAll();
        return new GameObject("Audiomanager").AddComponent<Audiomanager>();
    }

    [Fact]
    public void Requests_by_index_play_on_pooled_sources_and_the_pool_never_grows_past_twenty()
    {
        using var w = new BareWorld();
        var am = Level();
        Assert.Equal(Audiomanager.PoolSize, am.Allaudiosources.Count);

        // A 3D request is placed and ranged; a 2D one ignores its distances.
        am.Getsoundsourcefrompool(new Vector3(10f, 0f, 5f), 16, true, 3, 10);
        var bridge = am.Allaudiosources[0];
        Assert.True(bridge.isPlaying);
        Assert.Same(am.Allclips[16], bridge.clip);
        // The last two arguments become the minimum and maximum distance, here 3 and 10. The
        // volume is not an argument: request 16 gets 0.75 while request 13 below gets 1.
        Assert.Equal((1f, 3f, 10f, 0.75f), (bridge.spatialBlend, bridge.minDistance, bridge.maxDistance, bridge.volume));
        Assert.Equal(new Vector3(10f, 0f, 5f), bridge.transform.position);
        am.Getsoundsourcefrompool(new Vector3(10f, 0f, 5f), 13, false, 5, 10);
        var chime = am.Allaudiosources[1];
        // A flat sound also ignores the requested position and leaves its source at the origin.
        Assert.Equal((0f, 1f, Vector3.Zero), (chime.spatialBlend, chime.volume, chime.transform.position));
        Assert.Same(am.Allclips[13], chime.clip);

        // Two sources are busy already, so the first 18 of these 30 requests fill the pool of 20
        // and the last 12 are dropped. ByRequest counts dropped requests too, which gives 2 + 30 =
        // 32.
        for (int i = 0; i < 30; i++) am.Getsoundsourcefrompool(Vector3.Zero, 16, false, 0, 0);
        Assert.Equal(Audiomanager.PoolSize, am.Allaudiosources.Count);
        Assert.Equal(Audiomanager.PoolSize, am.BusySources);
        Assert.Equal(12, AudioStats.PoolDropped);
        Assert.Equal(32, AudioStats.ByRequest.Values.Sum());

        // Once the one-shots have run out the sources take requests again.
        w.Frames((int)(am.Allclips[16]!.length * 60f) + 5);
        // The wait was the clip's length in frames at 60 a second plus five spare. Sources free
        // themselves; nothing hands them back.
        Assert.Equal(0, am.BusySources);
        am.Getsoundsourcefrompool(Vector3.Zero, 3, false, 5, 10);
        Assert.Equal(1, am.BusySources);
        Assert.Equal(Audiomanager.PoolSize, am.Allaudiosources.Count);
    }

    [Fact]
    public void Out_of_range_indices_are_dropped_without_touching_a_source()
    {
        using var w = new BareWorld();
        var am = Level();
        // The array length is the first number past the end and -1 the first before the start, so
        // both edges are covered. Neither may log an error.
        am.Getsoundsourcefrompool(Vector3.Zero, am.Allclips.Length, false, 0, 0);
        am.Getsoundsourcefrompool(Vector3.Zero, -1, false, 0, 0);
        Assert.Equal(0, am.BusySources);
        Assert.Equal(0, Log.Errors);
    }

    [Fact]
    public void Interface_sounds_grow_their_pool_only_while_every_player_is_busy()
    {
        using var w = new BareWorld();
        GameStatics.ResetAll();
        // Nothing adds a SoundManager to this world; reading Instance is enough to get one.
        var sm = SoundManager.Instance;
        Assert.Equal("SoundManager", sm.name);
        // Through the hooks the menus and the race use.
        MenuSounds.Play(0);
        RaceUI.PlayRaceSound(9);
        // The second request arrives while the first player is still busy, so it needs a second
        // player.
        Assert.Equal(2, sm.AudioSources.Count);
        Assert.All(sm.AudioSources, p => Assert.True(p.isPlayingClip));
        Assert.Equal(new[] { "AudioSource1", "AudioSource2" }, sm.AudioSources.Select(p => p.name));
        Assert.Equal(1, AudioStats.Played("ButtonClick"));
        Assert.Equal(1, AudioStats.Played("Checkpoint"));

        w.Frames(40); // the checkpoint chime (0.5 s) is still ringing, the click is over
        MenuSounds.Play(1);
        Assert.Equal(2, sm.AudioSources.Count);
        // Clip 1 is now on the first player, which had finished its click, so the request reused
        // it and added no third one. Single also fails if the old click's voice were still listed
        // for that source.
        Assert.Same(sm.Clips[1], AudioSystem.Current!.Voices.Single(v => v.Source == sm.AudioSources[0].Source).Clip);

        // Numbers outside the table play nothing.
        MenuSounds.Play(sm.Clips.Count);
        Assert.Equal(2, sm.AudioSources.Count);
    }

    [Fact]
    public void The_volume_event_reaches_every_enabled_player()
    {
        using var w = new BareWorld();
        GameStatics.ResetAll();
        var sm = SoundManager.Instance;
        sm.PlayAudioClip(0);
        sm.PlayAudioClip(1);
        sm.SetVolume(40f);
        // SetVolume takes a percentage, so 40 becomes a source volume of 0.4.
        Assert.All(sm.AudioSources, p => Assert.Equal(0.4f, p.Source!.volume, 3));
    }
}
