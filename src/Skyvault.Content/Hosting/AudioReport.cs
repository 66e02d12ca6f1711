/*
 * Gathers the sound figures of a run into one JSON object. Register hands Build to RunReport as a
 * callback, and Build joins two sources: live state, read at the moment it is called, and the play
 * counters kept in AudioStats.
 */
using System.Text.Json.Nodes;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Hosting;

/// <summary>The run report's "audio" section: what is sounding now and every clip and request played this run.</summary>
public static class AudioReport
{
    public static void Register() => RunReport.AddSection("audio", Build);

    static JsonNode? Build()
    {
        // With no current audio system the list is empty, so both voice counts come out 0 and
        // voicesByClip is an empty object.
        var voices = AudioSystem.Current?.Voices ?? Array.Empty<AudioVoice>();
        var clips = new JsonObject();
        foreach (var (name, n) in AudioStats.ByClip.OrderBy(p => p.Key, StringComparer.Ordinal)) clips[name] = n;
        var requests = new JsonObject();
        foreach (var (name, n) in AudioStats.ByRequest.OrderBy(p => p.Key, StringComparer.Ordinal)) requests[name] = n;
        var now = new JsonObject();
        // Paused and silent voices count here too: three voices on one clip, one of them paused,
        // give 3, while audibleVoices counts at most 2.
        foreach (var g in voices.GroupBy(v => v.Clip.name).OrderBy(g => g.Key, StringComparer.Ordinal)) now[g.Key] = g.Count();
        var am = Audiomanager.Obj;
        return new JsonObject
        {
            ["activeVoices"] = voices.Count,
            ["audibleVoices"] = voices.Count(v => !v.Paused && v.Gain > 0.001f),
            ["voicesByClip"] = now,
            ["listenerVolume"] = Math.Round(AudioListener.volume, 3),
            ["muted"] = SoundManager.IsMute,
            ["enginesRunning"] = CarSounds.RunningEngines,
            ["levelPool"] = am == null ? null : new JsonObject
            {
                ["sources"] = am.Allaudiosources.Count,
                ["busy"] = am.BusySources,
                ["dropped"] = AudioStats.PoolDropped,
                ["track"] = am.Playareaudiosource?.clip?.name,
                ["trackPlaying"] = am.Playareaudiosource?.isPlaying ?? false,
                ["ambience"] = am.Ambiencesource?.clip?.name,
            },
            ["clipsPlayed"] = clips,
            ["requests"] = requests,
        };
    }
}
