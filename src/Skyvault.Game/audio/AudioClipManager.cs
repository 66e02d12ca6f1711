/*
 * Plays clips from one array, chosen by enum value or plain index. Each request passes the same
 * slot check, then slot 0 goes to the background-music player and other slots to the interface
 * pool; the delayed path alone sends slot 0 to the pool too. Callers reach the current manager
 * through a static reference.
 */
using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Named menu and in-game sounds played through the background-music player and the interface pool.</summary>
public class AudioClipManager : Behaviour
{
    /// <summary>
    /// Values are slots in Sounds, shared with InGameSounds: slot 3 is LoadingIn here and CarIdle
    /// there, so reordering either enum changes which clip plays.
    /// </summary>
    public enum MenuSounds { BG = 0, Button = 1, Loading = 2, LoadingIn = 3, LoadingOut = 4, MenuIntro = 5, CharacterSound = 6, VSSound = 7 }
    public enum InGameSounds { BG = 0, Button = 1, Shoot = 2, CarIdle = 3, Accelerate = 4, LevelComplete = 5, LevelFail = 6 }

    static AudioClipManager? _instance;
    /// <summary>
    /// A missing or destroyed manager triggers a scene search, whose result is kept for later
    /// calls.
    /// </summary>
    public static AudioClipManager? Instance => _instance ? _instance : _instance = GameObject.FindObjectOfType<AudioClipManager>();

    public AudioClip?[] Sounds = Array.Empty<AudioClip?>();

    public override void Awake() => _instance = this;

    public bool canPlay(int i) => i >= 0 && i < Sounds.Length && Sounds[i] != null;

    public void Play(MenuSounds s)
    {
        int i = (int)s;
        if (!canPlay(i)) return;
        switch (s)
        {
            case MenuSounds.BG: BGSoundManager.Instance.Play(Sounds[0]); break;
            case MenuSounds.LoadingIn: SoundManager.Instance.PlayAudioClip(Sounds[3], 0.6f); break;
            case MenuSounds.LoadingOut: SoundManager.Instance.PlayAudioClip(Sounds[4], 0.6f); break;
            default: SoundManager.Instance.PlayAudioClip(Sounds[i], 1f); break;
        }
    }

    public void Play(InGameSounds s)
    {
        int i = (int)s;
        if (!canPlay(i)) return;
        if (s == InGameSounds.BG) BGSoundManager.Instance.Play(Sounds[0]);
        else SoundManager.Instance.PlayAudioClip(Sounds[i], s == InGameSounds.LevelComplete ? 0.8f : 1f);
    }

    /// <summary>
    /// Volume is full for slots above 0, so index 3 plays at 1 where MenuSounds.LoadingIn plays at
    /// 0.6.
    /// </summary>
    public void Play(int i)
    {
        if (!canPlay(i)) return;
        if (i == 0) BGSoundManager.Instance.Play(Sounds[0]);
        else SoundManager.Instance.PlayAudioClip(Sounds[i], 1f);
    }

    public void PlaywithDelay(int i) => StartCoroutine(Delayed(i));

    IEnumerator Delayed(int i)
    {
        // Waits one frame, and checks the slot only afterwards.
        yield return null;
        if (canPlay(i)) SoundManager.Instance.PlayAudioClip(Sounds[i], 0.5f);
    }

    /// <summary>
    /// The argument is a delay in seconds, not a volume.
    /// </summary>
    public void BGvolumeChanger(float waitTime) => StartCoroutine(BgVolume(waitTime));

    IEnumerator BgVolume(float w)
    {
        yield return new WaitForSeconds(w);
        BGSoundManager.Instance.SetVolume(100f);
    }

    /// <summary>
    /// A manager already replaced by a newer one leaves the newer reference in place.
    /// </summary>
    public override void OnDestroy() { if (_instance == this) _instance = null; }
    public static void ResetStatics() { _instance = null; }
}
