using System.Globalization;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The settings page of the ramp menu: sound and music on or off, the master volume (the same stored
/// value as the race screen's slider) and a close button. It sits on the back stack while open.
/// </summary>
public class settingRamp : Behaviour
{
    static settingRamp? _mee;
    public static settingRamp? mee { get => _mee ? _mee : null; set => _mee = value; }

    /// <summary>The menu music is off for the rest of this run.</summary>
    public static bool MusicOff;

    public Text? SoundTxt, MusicTxt, VolumeTxt;
    public Slider? MasterVolume;
    /// <summary>The button picture of the sound and music switches: on, off.</summary>
    public Image? SoundImg, MusicImg;

    [NotCopied] readonly Action _onOpened;

    public settingRamp() { _onOpened = Open; }

    public override void Awake()
    {
        mee = this;
        GameDataHandler.RampSettingsOpened += _onOpened;
        if (MasterVolume) MasterVolume!.onValueChanged.AddListener(SetVolume);
    }

    /// <summary>Called by the settings button of the game data.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        BackFun.Push(gameObject);
        ShowState();
    }

    public void closeArj()
    {
        MenuSounds.Play(0);
        BackFun.Remove(gameObject);
        gameObject.SetActive(false);
    }

    public void SoundSwitch()
    {
        MenuSounds.Play(0);
        Menu_skyvault.SetSound(SoundManager.IsMute);
    }

    public void MusicSwitch()
    {
        MenuSounds.Play(0);
        SetMusic(MusicOff);
    }

    /// <summary>Switches the menu music on or off for this run.</summary>
    public static void SetMusic(bool on)
    {
        MusicOff = !on;
        ApplyMusic();
        mee?.ShowState();
    }

    /// <summary>Puts the music player in step with the switch (the menu calls it when it starts too).</summary>
    public static void ApplyMusic()
    {
        if (BGSoundManager.instance is not { } bg) return;
        bg.Source.mute = MusicOff || SoundManager.IsMute;
    }

    public void SetVolume(float value)
    {
        RaceUI.StoreMasterVolume(value);
        if (!SoundManager.IsMute) AudioListener.volume = Menu_skyvault.StoredVolume;
        ShowVolume();
    }

    /// <summary>Moves the master volume by <paramref name="by"/> (the slider follows).</summary>
    public void StepVolume(float by)
    {
        MenuSounds.Play(0);
        float v = MathF.Round(Mathx.Clamp01(Menu_skyvault.StoredVolume + by) * 10f) / 10f;
        if (MasterVolume) MasterVolume!.SetValueWithoutNotify(v);
        SetVolume(v);
    }

    /// <summary>Shows the switches and the slider as they are now.</summary>
    public void ShowState()
    {
        bool soundOn = !SoundManager.IsMute;
        if (SoundTxt) SoundTxt!.text = soundOn ? "Sound: On" : "Sound: Off";
        if (MusicTxt) MusicTxt!.text = MusicOff ? "Music: Off" : "Music: On";
        if (SoundImg) SoundImg!.color = soundOn ? Palette.Go : Palette.Danger;
        if (MusicImg) MusicImg!.color = MusicOff ? Palette.Danger : Palette.Go;
        if (MasterVolume) MasterVolume!.SetValueWithoutNotify(Menu_skyvault.StoredVolume);
        ShowVolume();
    }

    void ShowVolume()
    {
        if (VolumeTxt) VolumeTxt!.text = ((int)MathF.Round(Menu_skyvault.StoredVolume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
    }

    public override void OnDestroy()
    {
        GameDataHandler.RampSettingsOpened -= _onOpened;
        if (_mee == this) _mee = null;
    }

    public static void ResetStatics() { _mee = null; MusicOff = false; }
}
