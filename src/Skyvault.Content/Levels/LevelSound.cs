/*
 * Adds two objects under the level's root, a SoundManager and an Audiomanager, and fills the
 * latter with clips fetched by name from ClipSynth. Attach reads the level data for two choices:
 * the theme decides the track and ambience, the weather decides the nature effect. ThemeTrack
 * feeds the stadium list, the default track number and the play-area source, so the three agree on
 * one track.
 */
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

/// <summary>
/// The sound of a level scene: the interface and race sound pool, and the level's sound manager with
/// its theme tracks, ambience and weather. Ramp levels keep the default theme number, so their own
/// look picks the track from the stadium list and the ambience clip the manager starts with.
/// </summary>
public static class LevelSound
{
    public static Audiomanager Attach(LevelBuild level)
    {
        var data = level.data;
        new GameObject("SoundManager", level.root.transform).AddComponent<SoundManager>();

        var am = new GameObject("Audiomanager", level.root.transform).AddComponent<Audiomanager>();
        AudioClip?[] Clips(params string[] names) => names.Select(ClipSynth.Get).ToArray();
        am.Cityambience = Clips("RaceMusicCity");
        am.Desertambience = Clips("RaceMusicDesert");
        am.Beachambience = Clips("RaceMusicHills");
        am.Snowambience = Clips("RaceMusicSnow");
        am.Chaseambience = Clips("RaceMusicChase");
        am.Nightmode = Clips("RaceMusicNight");
        am.Stadiumambience = Clips(ThemeTrack(data.theme));
        am.Allplayareasoundtracks = Clips("RaceMusicHills", "RaceMusicDesert", "RaceMusicSnow", "RaceMusicCity", "RaceMusicNight", "RaceMusicStadium", "RaceMusicChase");
        // Finds the theme's track by clip name, so this array's order matters: "canyon" gives
        // "RaceMusicDesert", index 1. A name that is not found gives -1, which Max turns into 0,
        // the hills track.
        am.Defaultsoundtracknumber = Math.Max(0, Array.FindIndex(am.Allplayareasoundtracks, c => c?.name == ThemeTrack(data.theme)));
        am.Cityambiencesound = ClipSynth.Get("CityAmbience");
        am.Desertambiencesound = ClipSynth.Get("Ambience");
        am.Rainmode = ClipSynth.Get("Rain");
        am.Snowmode = ClipSynth.Get("Ambience");
        am.natureEffect = data.environment.weather switch
        {
            "rain" => Audiomanager.NatureEffect.Rain,
            "snow" => Audiomanager.NatureEffect.Snow,
            _ => Audiomanager.NatureEffect.None,
        };
        am.Playareaudiosource = LoopSource(am, "PlayAreaTrack", ClipSynth.Get(ThemeTrack(data.theme)), am.trackVolume);
        am.Ambiencesource = LoopSource(am, "Ambience", ThemeAmbience(data.theme), am.ambienceVolume);
        return am;
    }

    /// <summary>
    /// Makes a looping source on a child of the manager. A blend of 0 keeps the volume independent
    /// of the listener's distance, and nothing starts playing here.
    /// </summary>
    static AudioSource LoopSource(Audiomanager am, string name, AudioClip? clip, float volume)
    {
        var s = new GameObject(name, am.transform).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = true;
        s.spatialBlend = 0f;
        s.volume = volume;
        s.clip = clip;
        return s;
    }

    static string ThemeTrack(string theme) => theme switch
    {
        "canyon" => "RaceMusicDesert",
        "snow" => "RaceMusicSnow",
        "city" => "RaceMusicCity",
        "sky" => "RaceMusicStadium",
        _ => "RaceMusicHills",
    };

    /// <summary>
    /// Themes outside these four get null, so their ambience source exists but has no clip.
    /// </summary>
    static AudioClip? ThemeAmbience(string theme) => theme switch
    {
        "city" => ClipSynth.Get("CityAmbience"),
        "canyon" or "snow" or "sky" => ClipSynth.Get("Ambience"),
        _ => null,
    };
}
