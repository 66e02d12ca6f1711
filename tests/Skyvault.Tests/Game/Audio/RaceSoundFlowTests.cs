/*
 * Runs a whole level scene through GameHost and judges its sound by the voices in AudioSystem and
 * the play counts in AudioStats. The tests build their own host with Race, wait for RaceManager to
 * report the start, then run a few more frames before reading gains. Mute and volume are changed
 * while voices are live, and at least one frame runs before the effect is checked.
 */
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Tests.Game.Audio;

/// <summary>The sound of a real level run headless: what plays, the mute switch and the master volume.</summary>
public class RaceSoundFlowTests
{
    const string Level1 = "Quillon Levels New 1";

    /// <summary>
    /// The level selection is set in beforeSceneLoad so that it is in place when the scene's
    /// objects wake.
    /// </summary>
    static GameHost Race(string mode) => new(Level1, autodrive: true, mode: mode, beforeSceneLoad: () => GameDataHandler.Selected_level = 1);

    /// <summary>
    /// Looked up again on each use, so it follows a scene load. With no audio system it is empty,
    /// and Assert.All passes on an empty sequence, so a test must also show that voices exist.
    /// </summary>
    static IEnumerable<AudioVoice> Voices => AudioSystem.Current?.Voices ?? Array.Empty<AudioVoice>();

    [Fact]
    public void An_autodriven_checkpoint_race_plays_engines_music_countdown_and_checkpoints()
    {
        using var host = Race("Checkpoint");
        Assert.True(host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 20f), "the race never started");
        Assert.True(host.RunUntil(() => AudioStats.Played("Checkpoint") > 0, 40f), "no checkpoint chime");

        var cars = GameObject.FindObjectsOfType<CarSounds>();
        // Cars are counted by their Statistics component, so a car without sound, or with two
        // sound components, breaks the equality.
        Assert.Equal(GameObject.FindObjectsOfType<Statistics>().Length, cars.Length);
        Assert.All(cars, c => Assert.True(c.EngineSource!.isPlaying));
        // The player's engine note follows the revs: pitched up from idle while driving.
        var player = RaceManager.instance!.player!.GetComponent<CarSounds>()!;
        Assert.True(player.EngineSource!.pitch > 0.6f, $"engine pitch {player.EngineSource.pitch}");
        Assert.Contains(Voices, v => v.Clip.name == "EngineLoop" && v.Gain > 0.05f);

        var am = Audiomanager.Obj!;
        Assert.True(am.Playareaudiosource!.isPlaying, "no race music");
        // Level 1's own track, or on some runs the night one.
        var track = am.Playareaudiosource.clip!.name;
        Assert.Contains(track, new[] { "RaceMusicHills", "RaceMusicNight" });
        Assert.Contains(Voices, v => v.Clip.name == track && v.Gain > 0.05f);
        Assert.Equal(3, AudioStats.Played("CountdownBeep"));
        Assert.Equal(1, AudioStats.Played("StartHorn"));
        // ByRequest counts requests by key, not by clip name. Number 9 in the interface table is
        // the checkpoint chime, so this shows that the chime went through the interface pool.
        Assert.True(AudioStats.ByRequest.GetValueOrDefault("ui 9") > 0);
        host.AssertNoErrors();
    }

    [Fact]
    public void Distant_cars_are_quieter_than_near_ones()
    {
        using var host = Race("Zephyrun");
        Assert.True(host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 20f));
        host.Seconds(6f);
        var listener = AudioSystem.Current!.ActiveListener!.transform.position;
        // Dividing by the source's own volume leaves the part of the gain that distance can
        // change, so a car revving louder does not upset the comparison. The 1e-4 floor avoids
        // dividing by zero for a silent source.
        var engines = Voices.Where(v => v.Clip.name == "EngineLoop" && v.Source != null)
            .Select(v => (Distance: System.Numerics.Vector3.Distance(v.Source!.transform.position, listener), Gain: v.Gain / MathF.Max(1e-4f, v.Source.volume)))
            .OrderBy(e => e.Distance).ToList();
        Assert.True(engines.Count >= 2);
        // Without a spread of more than 5 units the gain comparison below would say little about
        // distance.
        Assert.True(engines[^1].Distance > engines[0].Distance + 5f, "the cars are all in one place");
        Assert.True(engines[^1].Gain < engines[0].Gain, $"far {engines[^1]} not quieter than near {engines[0]}");
    }

    [Fact]
    public void Mute_silences_what_is_playing_and_holds_across_a_scene_load()
    {
        using var host = Race("Zephyrun");
        Assert.True(host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 20f));
        host.Frames(5);
        Assert.Contains(Voices, v => v.Gain > 0.05f);

        SoundManager.SetMute(true);
        host.Frames(1);
        // The voices must still be there at zero gain: mute silences them without stopping them.
        Assert.NotEmpty(Voices);
        Assert.All(Voices, v => Assert.True(v.Gain == 0f, $"{v} still sounds"));

        // SetMute is not called again before the menu or the second race, so the zero gains there
        // come from the setting made in the first race.
        host.Load(GameContentNames.Menu);
        host.Frames(3);
        MenuSounds.Play(0);
        host.Frames(1);
        Assert.Contains(Voices, v => v.Clip.name == "MenuMusic");
        Assert.Contains(Voices, v => v.Clip.name == "ButtonClick");
        Assert.All(Voices, v => Assert.True(v.Gain == 0f, $"{v} sounds in the menu"));

        host.Load(Level1);
        Assert.True(host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 20f));
        host.Frames(5);
        Assert.Contains(Voices, v => v.Clip.name == "EngineLoop");
        Assert.All(Voices, v => Assert.True(v.Gain == 0f, $"{v} sounds in the second race"));

        // The engine voices ran on while muted, so one frame is enough to hear them again.
        SoundManager.SetMute(false);
        host.Frames(1);
        Assert.Contains(Voices, v => v.Clip.name == "EngineLoop" && v.Gain > 0.05f);
    }

    [Fact]
    public void The_stored_master_volume_scales_sounds_already_playing()
    {
        using var host = Race("Zephyrun");
        Assert.True(host.RunUntil(() => RaceManager.instance is { raceStarted: true }, 20f));
        host.Frames(5);
        // The voice object is kept, so both readings come from the same playing sound and not from
        // a restarted one.
        var music = Audiomanager.Obj!.Playareaudiosource!.Voice!;
        float full = music.Gain;
        Prefs.SetFloat("MasterVolume", 0.25f);
        // SetVolume takes no argument; the stored preference is its input, so it has to be written
        // first. A gain of 0.8 would drop to 0.2.
        RaceSoundManager.instance!.SetVolume();
        host.Frames(1);
        Assert.Equal(full * 0.25f, music.Gain, 3);
        Assert.Equal(0.25f, AudioListener.volume, 3);
    }
}
