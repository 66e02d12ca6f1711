using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Game;

// The set pieces keep the all-lower-case names the level scenes know them by.
#pragma warning disable CS8981

/// <summary>Shows its objects one after another: object i after <see cref="delay"/> + i × <see cref="Nextdelay"/> seconds.</summary>
public class EnableWithDelay : Behaviour
{
    public List<GameObject?> Allobjects = new();
    public float delay = 2.5f;
    public float Nextdelay = 0.6f;

    public override void Start() => StartCoroutine(ShowInTurn());

    // Each time is counted from the start, not from the one before, so a long row does not drift by a frame a lamp.
    IEnumerator ShowInTurn()
    {
        float start = Time.time;
        for (int i = 0; i < Allobjects.Count; i++)
        {
            float due = start + delay + i * Nextdelay;
            if (Time.time < due) yield return new WaitUntil(() => Time.time >= due);
            SetPieceKit.Show(Allobjects[i]);
        }
    }
}

/// <summary>Objects hidden until the player enters the trigger.</summary>
public class Enableobjectsnow : Behaviour
{
    public List<GameObject?> Allobjects = new();

    public override void Start() { foreach (var o in Allobjects) SetPieceKit.Show(o, false); }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SetPieceKit.PlayerTag)) return;
        foreach (var o in Allobjects) SetPieceKit.Show(o);
    }
}

/// <summary>Shows its objects as it wakes.</summary>
public class Enablethisgameobject : Behaviour
{
    public List<GameObject?> Allobjects = new();

    public override void Awake() { foreach (var o in Allobjects) SetPieceKit.Show(o); }
}

/// <summary>Hides what its children draw at start, and hides itself <see cref="Timervalue"/> seconds after each enabling.</summary>
public class Disableit : Behaviour
{
    public float Timervalue = 3f;

    public override void Start()
    {
        foreach (var r in GetComponentsInChildren<Renderer>(includeInactive: true))
            if (r.gameObject != gameObject) r.enabled = false;
    }

    public override void OnEnable() => Invoke("Disableitnow", Timervalue);

    void Disableitnow() => gameObject.SetActive(false);
}

/// <summary>Hides its object <see cref="Timervalue"/> seconds after the latest enabling.</summary>
public class Disableobject : Behaviour
{
    public float Timervalue = 0.15f;

    public override void OnEnable()
    {
        CancelInvoke("Disableitnow");
        Invoke("Disableitnow", Timervalue);
    }

    void Disableitnow() => gameObject.SetActive(false);
}

/// <summary>Destroys its object <see cref="LifeTime"/> seconds after it starts.</summary>
public class autodistoyobject : Behaviour
{
    public float LifeTime;

    public override void Start() => Destroy(gameObject, LifeTime);
}
