/*
 * Checks how Audiomanager turns a theme number and a weather effect into a music track and an
 * ambience, and how playback then moves from track to track. Manager fills the lists with clips
 * whose names say which list they came from, and the first frame makes the choice, so the tests
 * run one frame before reading it. The last test covers AudioController, a separate playlist that
 * advances by itself when a track ends.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Tests.Game.Audio;

/// <summary>Which track and ambience a level gets from its theme number and its weather.</summary>
public class ThemeSoundTests
{
    /// <summary>
    /// 64 silent samples at 22050 Hz last about 3 ms; the tests using these clips look at the name
    /// and the source's state, not at the sound.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[64], 22050);

    /// <summary>
    /// The order matters: ResetAll goes first so it cannot undo the theme number, and the number is
    /// set before the component exists. The clips can follow AddComponent because the choice waits
    /// for the first frame. One clip per list means the name alone tells which list was used.
    /// </summary>
    static Audiomanager Manager(int theme, Audiomanager.NatureEffect weather)
    {
        GameStatics.ResetAll();
        Audiomanager.Loadedthemenumber = theme;
        var am = new GameObject("Audiomanager").AddComponent<Audiomanager>();
        am.Cityambience = [Clip("city")];
        am.Stadiumambience = [Clip("stadium")];
        am.Desertambience = [Clip("desert")];
        am.Beachambience = [Clip("beach")];
        am.Snowambience = [Clip("snow")];
        am.Nightmode = [Clip("night")];
        am.Chaseambience = [Clip("chase")];
        am.Cityambiencesound = Clip("city air");
        am.Desertambiencesound = Clip("desert air");
        am.Rainmode = Clip("rain");
        am.Snowmode = Clip("snowfall");
        am.natureEffect = weather;
        return am;
    }

    /// <summary>
    /// Weather overrides the theme's own ambience: themes 1 and 2 share the desert track, but rain
    /// replaces the desert air. Themes 4, 10 and 17 have no ambience in clear weather, and theme -1
    /// gets neither sound even in rain.
    /// </summary>
    [Theory]
    [InlineData(1, Audiomanager.NatureEffect.None, "desert", "desert air")]
    [InlineData(2, Audiomanager.NatureEffect.Rain, "desert", "rain")]
    [InlineData(4, Audiomanager.NatureEffect.None, "snow", null)]
    [InlineData(8, Audiomanager.NatureEffect.Snow, "city", "snowfall")]
    [InlineData(10, Audiomanager.NatureEffect.None, "stadium", null)]
    [InlineData(17, Audiomanager.NatureEffect.None, "beach", null)]
    [InlineData(-1, Audiomanager.NatureEffect.Rain, null, null)]
    public void The_theme_picks_the_track_and_the_weather_the_ambience(int theme, Audiomanager.NatureEffect weather, string? track, string? ambience)
    {
        using var w = new BareWorld();
        var am = Manager(theme, weather);
        w.Frames(1);
        Assert.Equal(track, am.Playareaudiosource!.clip?.name);
        Assert.Equal(ambience, am.Ambiencesource!.clip?.name);
        // The first frame only assigns the clips; playing starts with Playonetrackloop.
        Assert.False(am.Playareaudiosource.isPlaying);

        am.Playonetrackloop();
        // A source left without a clip stays silent when playback is started.
        Assert.Equal(track != null, am.Playareaudiosource.isPlaying);
        Assert.Equal(ambience != null, am.Ambiencesource.isPlaying);
        Assert.True(am.Playareaudiosource.loop);
    }

    [Theory]
    [InlineData(9, "city")]
    [InlineData(12, "stadium")]
    public void Night_themes_sometimes_swap_in_a_night_track(int theme, string dayTrack)
    {
        // Over many seeds both outcomes come up, about three times in ten the night one.
        int nights = 0;
        // A new world per seed makes the random choice repeatable, so the count of nights is the
        // same on each run.
        for (int seed = 1; seed <= 60; seed++)
        {
            using var w = new BareWorld(seed);
            var am = Manager(theme, Audiomanager.NatureEffect.None);
            w.Frames(1);
            var name = am.Playareaudiosource!.clip!.name;
            Assert.Contains(name, new[] { dayTrack, "night" });
            if (name == "night") nights++;
            // The night swap touches the music only; theme 9 keeps its city ambience either way.
            if (theme == 9) Assert.Equal("city air", am.Ambiencesource!.clip?.name);
        }
        // Three in ten of 60 seeds is 18. The wide range allows for chance but still fails if the
        // night track never comes up or nearly always does.
        Assert.InRange(nights, 6, 34);
    }

    [Fact]
    public void Next_and_previous_step_through_the_tracks_and_stop_at_the_ends()
    {
        using var w = new BareWorld();
        // Theme -1 selects no track, so a clip found on the source later was put there by the
        // stepping methods.
        var am = Manager(-1, Audiomanager.NatureEffect.None);
        am.Allplayareasoundtracks = [Clip("a"), Clip("b"), Clip("c")];
        // Already at track 0, so the number stays there. The three steps forward then go 1, 2 and
        // 2 again, without wrapping.
        am.Playprevioustrack();
        Assert.Equal(0, am.Defaultsoundtracknumber);
        am.Playnexttrack();
        am.Playnexttrack();
        am.Playnexttrack();
        Assert.Equal(2, am.Defaultsoundtracknumber);
        Assert.Equal("c", am.Playareaudiosource!.clip!.name);
        Assert.True(am.Playareaudiosource.isPlaying);
        am.Playprevioustrack();
        Assert.Equal("b", am.Playareaudiosource.clip!.name);
        // Muting sets a flag on both sources and leaves the chosen clip alone.
        am.MuteAmbienceandtracksound();
        Assert.True(am.Playareaudiosource.mute && am.Ambiencesource!.mute);
        am.UnMuteAmbienceandtracksound();
        Assert.False(am.Playareaudiosource.mute);
    }

    [Fact]
    public void The_career_playlist_moves_on_when_a_track_ends_and_wraps()
    {
        using var w = new BareWorld();
        GameStatics.ResetAll();
        var ac = new GameObject("AudioController").AddComponent<AudioController>();
        // 2205 samples at 22050 Hz make each track 0.1 s long, so five tracks fit well within the
        // 60 frames allowed below.
        ac.MenuSounds = [new AudioClip("t0", new float[2205], 22050), new AudioClip("t1", new float[2205], 22050), new AudioClip("t2", new float[2205], 22050)];
        ac.Play_Audio(0);
        var order = new List<string> { ac.m_AudioSource!.clip!.name };
        for (int i = 0; i < 60 && order.Count < 5; i++)
        {
            w.Frames(1);
            var name = ac.m_AudioSource.clip!.name;
            // A name is added only when it changes on a playing source, so the several frames
            // spent in one track count once.
            if (ac.m_AudioSource.isPlaying && name != order[^1]) order.Add(name);
        }
        Assert.Equal(new[] { "t0", "t1", "t2", "t0", "t1" }, order);

        // Switched off by the menu, the playlist stays where it is.
        AudioController.IsMusicRemoved = () => true;
        // The 20 frames that follow outlast a 0.1 s track, so an active playlist would have moved
        // on.
        int at = ac._iClipVal;
        w.Frames(20);
        Assert.Equal(at, ac._iClipVal);
        Assert.False(ac.m_AudioSource.isPlaying);
    }
}
