using Skyvault.Engine;

namespace Skyvault.Platform.Vehicles;

/// <summary>
/// One exhaust pipe of a car: its nitro flame (a particle jet, off until <see cref="FlamesOn"/>), an
/// optional flame sound, and an optional pad-flame object that boost pads show.
/// </summary>
public sealed class Exhaust : Behaviour
{
    public ParticleSystem? flame;
    public AudioSource? flameSound;
    /// <summary>Extra flame object a boost pad shows on the main exhaust (hidden by default).</summary>
    public GameObject? padFlame;
    /// <summary>The booster flame is on.</summary>
    public bool flameActive;

    public override void Awake() => flame ??= GetComponent<ParticleSystem>();

    public void FlamesOn()
    {
        flameActive = true;
        if (flame != null) flame.Play();
        if (flameSound != null && flameSound.clip is not null && !flameSound.isPlaying) flameSound.Play();
    }

    public void FlamesOff()
    {
        flameActive = false;
        if (flame != null) flame.Stop();
        if (flameSound != null && flameSound.isPlaying) flameSound.Stop();
    }
}
