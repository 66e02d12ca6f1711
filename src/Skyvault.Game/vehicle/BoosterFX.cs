using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// A boost pad (<see cref="ISAutoBoost"/>: an instant kick with flames and the boost view) or a nitro
/// pickup (<see cref="ISManualAdBoost"/>: adds nitro, hidden for <see cref="respawnval"/> s) in the level,
/// acting when a car enters its trigger. The level wiring puts one on every "BoostPad" and "NitroPickup"
/// object with <see cref="AttachTo"/> / <see cref="AttachAll"/>.
/// </summary>
public class BoosterFX : Behaviour
{
    public const string PadName = "BoostPad", PickupName = "NitroPickup";
    /// <summary>What a pickup gives: reserve and bar fill.</summary>
    public const int PickupNitro = 30;
    public const float PickupBarFill = 0.19f;

    /// <summary>Played when the player touches the pad.</summary>
    public ParticleSystem? boosterCollectedEffect;
    /// <summary>The visible pickup, hidden after a pick-up.</summary>
    public GameObject? booterObj;
    /// <summary>The trigger (the object's own box when left empty), disabled after a pick-up.</summary>
    public BoxCollider? boxCollider;
    /// <summary>Pad: instant kick.</summary>
    public bool ISAutoBoost;
    /// <summary>Pickup: adds nitro.</summary>
    public bool ISManualAdBoost;
    /// <summary>The player is ignored.</summary>
    public bool OnlyForAi;
    /// <summary>Seconds until a pickup comes back.</summary>
    public float respawnval = 1.5f;
    /// <summary>Kick for the player, m/s.</summary>
    public int AutoBoostValue = 20;
    /// <summary>Kick for an opponent, m/s.</summary>
    public int AI_AutoBoostValue = 10;

    [NotCopied] Rigidbody? _lastRacer;
    [NotCopied] float _lastTime = -1f;
    [NotCopied] AudioSource? _audio;

    public override void Awake()
    {
        if (boxCollider == null) boxCollider = GetComponent<BoxCollider>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var rb = other.attachedRigidbody;
        var racer = rb != null ? rb!.gameObject : other.transform.root.gameObject;
        // A car of several colliders enters in one step once per collider: it counts once.
        if (rb != null && rb == _lastRacer && Time.fixedTime == _lastTime) return;
        _lastRacer = rb;
        _lastTime = Time.fixedTime;

        bool player = racer.CompareTag("Player") || other.CompareTag("Player");
        bool opponent = !player && racer.CompareTag("Opponent");
        if (player && OnlyForAi) return;
        if (ISAutoBoost)
        {
            if (player) PadBoostPlayer(racer);
            else if (opponent && rb != null) rb!.AddForce(racer.transform.forward * AI_AutoBoostValue, ForceMode.VelocityChange);
        }
        if (ISManualAdBoost)
        {
            if (player) PickupPlayer(racer);
            else if (opponent) TakePickup();
        }
    }

    void PadBoostPlayer(GameObject racer)
    {
        PlayCollectedEffect();
        var car = racer.GetComponent<CarController>();
        if (car == null) car = CarController.MainCar;
        var nitro = CarNitro.Of(car);
        PlayerBooster.AutoBooster = true;
        var padFlame = nitro?.mainExhaust?.padFlame;
        if (padFlame) padFlame!.SetActive(true);
        var rb = car?.rigid;
        if (rb != null && !rb.isKinematic) rb.AddForce(car!.transform.forward * AutoBoostValue, ForceMode.VelocityChange);
        if (nitro != null)
        {
            nitro.lastPadKick = AutoBoostValue;
            nitro.FlamesOn(this, true);
        }
        PlaySound("Nitro", "NitroBurst");
    }

    void PickupPlayer(GameObject racer)
    {
        PlayCollectedEffect();
        TakePickup();
        var nitro = CarNitro.Of(CarController.MainCar ?? racer.GetComponent<CarController>());
        nitro?.AddNitro(PickupNitro, PickupBarFill);
        LevelHandler.CollectedBoosterCount++;
        PlaySound("BoosterCollect", "Pickup");
    }

    /// <summary>Hides the pickup until <see cref="ActivateAgain"/>.</summary>
    void TakePickup()
    {
        if (boxCollider) boxCollider!.enabled = false;
        if (booterObj) booterObj!.SetActive(false);
        Invoke(nameof(ActivateAgain), respawnval);
    }

    /// <summary>Shows the pickup again.</summary>
    public void ActivateAgain()
    {
        if (booterObj) booterObj!.SetActive(true);
        if (boxCollider) boxCollider!.enabled = true;
    }

    void PlayCollectedEffect()
    {
        var fx = boosterCollectedEffect;
        if (fx == null) return;
        fx.gameObject.SetActive(true);
        fx.Clear();
        fx.Play();
    }

    /// <summary>The race's named sound when the race sound manager is there, else the clip from here.</summary>
    void PlaySound(string raceSound, string clipName)
    {
        if (RaceSoundManager.instance is { } sounds) { sounds.PlaySound(raceSound); return; }
        var clip = ClipSynth.Get(clipName);
        if (clip == null) return;
        if (_audio == null)
        {
            _audio = gameObject.AddComponent<AudioSource>();
            _audio.playOnAwake = false;
            _audio.spatialBlend = 0f;
        }
        _audio.PlayOneShot(clip);
    }

    // ------------------------------------------------------------------ level wiring

    /// <summary>
    /// Makes a level object a pad or pickup: a name containing "BoostPad" is a pad, "NitroPickup" a pickup. The
    /// object's own box (or its first box below it) is the trigger; a pickup's first child is what hides.
    /// Returns the component (the existing one when already attached), or null for other names.
    /// </summary>
    public static BoosterFX? AttachTo(GameObject go)
    {
        bool pad = go.name.Contains(PadName, StringComparison.Ordinal);
        bool pickup = go.name.Contains(PickupName, StringComparison.Ordinal);
        if (!pad && !pickup) return null;
        var fx = go.GetComponent<BoosterFX>();
        if (fx != null) return fx;
        var box = go.GetComponent<BoxCollider>() ?? go.GetComponentInChildren<BoxCollider>(true);
        if (box != null) box.isTrigger = true;
        fx = go.AddComponent<BoosterFX>();
        fx.boxCollider = box;
        fx.ISAutoBoost = pad;
        fx.ISManualAdBoost = pickup;
        if (pickup && go.transform.childCount > 0) fx.booterObj = go.transform.GetChild(0).gameObject;
        fx.boosterCollectedEffect = go.GetComponentInChildren<ParticleSystem>(true);
        return fx;
    }

    /// <summary>Attaches to every pad and pickup under <paramref name="root"/>; returns how many there are.</summary>
    public static int AttachAll(Transform root)
    {
        int n = 0;
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (AttachTo(t.gameObject) != null) { n++; continue; }
            for (int i = 0; i < t.childCount; i++) stack.Push(t.GetChild(i));
        }
        return n;
    }
}
