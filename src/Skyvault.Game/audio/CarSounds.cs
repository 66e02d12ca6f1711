using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// A car's own sound, placed on the car and fading with distance: the engine note following revs
/// and gear, tyre squeal while the tyres slide, knocks and crashes as loud as the impact was hard,
/// and a burst when the nitro fires.
/// </summary>
public class CarSounds : Behaviour
{
    /// <summary>Sideways slide (m/s) where the squeal starts, and where it is at full volume.</summary>
    public float squealFrom = 2.5f, squealFull = 8f;
    /// <summary>Impact speeds (m/s): below the first nothing, above the second a full crash.</summary>
    public float knockFrom = 4f, crashFrom = 12f;
    public float minDistance = 5f, maxDistance = 90f;

    [NotCopied] CarController? _car;
    [NotCopied] AudioSource? _engine, _tyres, _fx;
    [NotCopied] float _squeal, _lastImpact = -10f, _lastBurst = -10f;
    [NotCopied] bool _boosting;
    [NotCopied] readonly Action<bool> _onMute;

    public CarSounds() { _onMute = m => Apply(m); }

    /// <summary>Gives a car its sound once; a second call finds the one it has.</summary>
    public static CarSounds? AttachTo(GameObject? car)
    {
        if (car == null || car.GetComponent<CarController>() == null) return null;
        return car.GetComponent<CarSounds>() ?? car.AddComponent<CarSounds>();
    }

    /// <summary>Cars with sound in the scene whose engine is running.</summary>
    public static int RunningEngines => GameObject.FindObjectsOfType<CarSounds>().Count(c => c.EngineSource is { isPlaying: true });

    public AudioSource? EngineSource => _engine;
    public AudioSource? TyreSource => _tyres;
    /// <summary>Squeal level 0..1 of the last frame.</summary>
    public float Squeal => _squeal;

    public override void Awake()
    {
        _car = GetComponent<CarController>();
        _engine = Source(ClipSynth.Get("EngineLoop"), true, 0.4f);
        _tyres = Source(ClipSynth.Get("Skid"), true, 0f);
        _fx = Source(null, false, 1f);
    }

    AudioSource Source(AudioClip? clip, bool loop, float volume)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        s.volume = volume;
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = minDistance;
        s.maxDistance = maxDistance;
        s.dopplerLevel = 0f;
        s.mute = SoundManager.IsMute;
        return s;
    }

    public override void OnEnable()
    {
        SoundManager.MuteEvent += _onMute;
        Apply(SoundManager.IsMute);
        if (_engine != null && _engine.clip != null && !_engine.isPlaying)
        {
            _engine.Play();
            AudioStats.Clip(_engine.clip.name);
        }
    }

    public override void OnDisable() => SoundManager.MuteEvent -= _onMute;

    void Apply(bool mute)
    {
        if (_engine) _engine!.mute = mute;
        if (_tyres) _tyres!.mute = mute;
        if (_fx) _fx!.mute = mute;
    }

    public override void Update()
    {
        var car = _car;
        if (car == null || _engine == null || _tyres == null) return;

        // Revs set the note, each gear a little higher; the throttle opens it up.
        float rpm = Mathx.Clamp01(car.engineRPM);
        int gear = Math.Max(0, car.currentGear);
        _engine.pitch = 0.55f + 1.15f * rpm + 0.05f * gear;
        _engine.volume = 0.3f + 0.25f * Mathx.Clamp01(MathF.Abs(car.throttleInput)) + 0.1f * rpm;

        float slide = 0f;
        foreach (var w in car.wheels)
            if (w.grounded) slide = MathF.Max(slide, MathF.Abs(w.sideSlip));
        float target = Mathx.Clamp01((slide - squealFrom) / MathF.Max(0.1f, squealFull - squealFrom));
        // Quick to start, a little slower to die away, so short slides do not flutter.
        float rate = target > _squeal ? 12f : 5f;
        _squeal += (target - _squeal) * Mathx.Clamp01(rate * Time.deltaTime);
        _tyres.volume = 0.7f * _squeal;
        if (_squeal > 0.02f && !_tyres.isPlaying)
        {
            _tyres.Play();
            AudioStats.Clip(_tyres.clip?.name);
        }
        else if (_squeal < 0.01f && _tyres.isPlaying) _tyres.Stop();

        bool boosting = car.boostInput > 0.1f || car.flamesOn;
        if (boosting && !_boosting && Time.time - _lastBurst > 1f)
        {
            _lastBurst = Time.time;
            PlayFx(ClipSynth.Get("NitroBurst"), 0.7f);
        }
        _boosting = boosting;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.relativeVelocity.Length();
        if (speed < knockFrom || Time.time - _lastImpact < 0.25f) return;
        _lastImpact = Time.time;
        float loud = Mathx.Clamp01((speed - knockFrom) / (crashFrom + 8f - knockFrom));
        PlayFx(ClipSynth.Get(speed >= crashFrom ? "Crash" : "Impact"), 0.25f + 0.75f * loud);
    }

    void PlayFx(AudioClip? clip, float volume)
    {
        if (_fx == null || clip == null || !_fx.isActiveAndEnabled) return;
        _fx.PlayOneShot(clip, volume);
        AudioStats.Clip(clip.name);
    }
}
