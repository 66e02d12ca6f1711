using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// Puts sound on the race screen's background-sound objects, which the race switches on and off:
/// 0 the crowd during the race, 1 the win jingle, 2 the fail jingle, 3 the cheer at the finish effect.
/// Each plays when its object is switched on.
/// </summary>
public static class RaceHudSounds
{
    static readonly (string Clip, bool Loop, float Volume)[] Table =
    {
        ("Crowd", true, 0.18f), ("WinJingle", false, 0.8f), ("FailJingle", false, 0.8f), ("Crowd", true, 0.45f),
    };

    public static void Dress(RaceUI hud)
    {
        var objs = hud.BgSound;
        for (int i = 0; i < objs.Length && i < Table.Length; i++)
        {
            var go = objs[i];
            if (!go || go.GetComponent<AudioSource>() != null) continue;
            var (clip, loop, volume) = Table[i];
            var s = go.AddComponent<AudioSource>();
            s.loop = loop;
            s.volume = volume;
            s.spatialBlend = 0f;
            s.mute = SoundManager.IsMute;
            s.clip = ClipSynth.Get(clip);
            go.AddComponent<MuteFollower>();
            // Switched on later it starts by itself; one already on starts now.
            s.playOnAwake = true;
            if (go.activeInHierarchy) s.Play();
        }
    }
}

/// <summary>Keeps the audio sources of its object in step with the game's mute switch.</summary>
public class MuteFollower : Behaviour
{
    [NotCopied] readonly Action<bool> _onMute;
    public MuteFollower() { _onMute = m => Apply(m); }

    public override void OnEnable()
    {
        SoundManager.MuteEvent += _onMute;
        Apply(SoundManager.IsMute);
        foreach (var s in GetComponents<AudioSource>())
            if (s.isPlaying && s.clip != null) AudioStats.Clip(s.clip.name);
    }

    public override void OnDisable() => SoundManager.MuteEvent -= _onMute;

    void Apply(bool mute) { foreach (var s in GetComponents<AudioSource>()) s.mute = mute; }
}
