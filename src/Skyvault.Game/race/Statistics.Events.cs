using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

// The racer's reactions to the level's trigger volumes and obstacles, and the crash-and-continue
// cycle of the player. Level objects are recognised by exact tag, by exact name, or by a name
// containing a text; one object may match several rows, and every matching row runs in order.
public partial class Statistics : Behaviour
{
    /// <summary>Seconds added to the lap clock when the crash offer opens.</summary>
    public const float CrashPenaltySeconds = 30f;
    /// <summary>Seconds given on a continue after a time-out.</summary>
    public const float ContinueBonusSeconds = 40f;
    /// <summary>Landing faster than this (units/s downwards) onto the ground damps the car.</summary>
    const float HardLandingSpeed = 25f;

    [NotCopied] float _dragBeforeLanding = -1f, _angularDragBeforeLanding = -1f;

    bool IsPlayerRacer => CompareTag("Player");
    Rigidbody? Body => Mrgd ? Mrgd : GetComponent<Rigidbody>();

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var go = other.gameObject;
        string n = go.name;
        bool isPlayer = IsPlayerRacer;
        var body = Body;

        if (go.CompareTag("Obstacle") && !HitObstacle()) return;

        if (!isPlayer && n.Contains("OppentAngle"))
        {
            other.transform.rotation = Quaternion.Identity;
            if (body != null) body.constraints = RigidbodyConstraints.FreezeRotation;
            Invoke(nameof(resetDragA), 1f);
        }
        if (!isPlayer && n.Contains("OppentStabliser"))
        {
            if (body != null) body.angularDrag = 30f;
            Invoke(nameof(resetDragOp), 1f);
        }
        if (isPlayer && n.Contains("PlayerStabliser"))
        {
            if (body != null) body.angularDrag = 50f;
            Invoke(nameof(resetDrag), 1f);
        }
        if (isPlayer && n.Contains("precomplete") && FinishParticles)
        {
            var fx = FinishParticles!;
            fx.transform.SetParent(null);
            fx.SetActive(true);
            var at = other.transform.parent ?? other.transform;
            fx.transform.position = at.position;
            RaceUI.PlayRaceSound(8);
        }
        if (!isPlayer && n.Contains("SetAngleAI"))
        {
            var angle = go.GetComponent<SetToAngle>();
            var carBody = GetComponent<OpponentControl>()?.carBody;
            if (angle != null && carBody != null) carBody.localEulerAngles = angle.AiCar_angle;
        }
        if (!isPlayer && n.Contains("AiTeleporter_In") && other.transform.childCount > 0)
        {
            var exit = other.transform.GetChild(0);
            if (n.Contains("AiTeleporter_In_no"))
            {
                if (body != null) body.velocity = Vector3.Zero;
                transform.localRotation = exit.localRotation;
            }
            MoveTo(exit.position);
        }
        if (isPlayer && n.Contains("PlayerTeleporter_In") && other.transform.childCount > 0)
        {
            var exit = other.transform.GetChild(0);
            if (!n.Contains("PlayerTeleporter_In_no") && body != null) body.velocity = transform.forward;
            MoveTo(exit.position);
        }
        if (isPlayer && go.CompareTag("500yards"))
        {
            var ui = RaceUI.instance;
            if (ui != null && ui.yards500image) ui.yards500image!.SetActive(true);
        }
        if (n == "ReSpawnPlayer") lastPassedNode = other.transform;
        if (!isPlayer && go.CompareTag("NitroTrigger"))
        {
            var main = CarController.MainCar;
            if (main != null) main.boostInput = ControlButton.Find(ControlButtonKind.Nitro)?.value ?? 0f;
        }
        if (isPlayer && go.CompareTag("Ground")) HardLanding(body);
        if (go.CompareTag("Finish") && RaceRules.Current.CrossingCounts(this))
        {
            if (CompareTag("Opponent"))
            {
                Prefs.SetString("results_AiRank" + rank, racerDetails.vehicleName);
                Prefs.SetString("results_AiName" + rank, racerDetails.racerName);
                // An opponent over the line has finished too: its time stops and the results show it.
                if (!finishedRace && !knockedOut) MakeComplete();
            }
            else if (isPlayer && !RunOnce)
            {
                RunOnce = true;
                // The place is the order over the line (the rank manager's last write can be half a second old);
                // a player knocked out and driven home keeps the place behind those still in.
                var rm = RaceManager.instance;
                if (rm != null && !knockedOut && !rm.Rules.RanksByDriftPoints && IsFinalLap(rm)) rank = rm.finishedCount + 1;
                StaticVariables._iPlayerRank = rank;
                Prefs.SetString("results_AiRank" + rank, racerDetails.vehicleName);
                passedAllNodes = true;
                MakeComplete();
                // A lap that did not end the race: the next crossing counts again.
                if (!finishedRace) RunOnce = false;
            }
        }
        if (isPlayer && n.Contains("finiParticles"))
        {
            var level = Leveldata_Ingame.Instance;
            if (level != null)
            {
                if (level.finishPartical) level.finishPartical!.SetActive(true);
                level.ShowFinishEffect();
            }
            RaceCamera.Instance?.SwitchView(1);
            RaceManager.instance?.SoundSFX(3);
        }
        if (isPlayer && n.Contains("fallObj") && other.transform.childCount > 0)
            other.transform.GetChild(0).gameObject.SetActive(true);
        if (isPlayer && n.Contains("CamTrig1")) CameraTilt(2f, -21f);
        if (isPlayer && n.Contains("CamTrig2")) CameraTilt(-21f, 2f);
        if (isPlayer && go.CompareTag("lcslowmotion")) Leveldata_Ingame.Instance?.ShowFinishEffect();

        var cp = go.GetComponent<Checkpoint>();
        if (cp != null)
        {
            int i = checkpoints.IndexOf(other.transform);
            if (i >= 0 && i < passedcheckpoints.Count && !passedcheckpoints[i])
            {
                passedcheckpoints[i] = true;
                RegisterCheckpoint(cp.checkpointType, cp.timeToAdd);
            }
        }
        // The intro cinematic's help hook does nothing; the trigger just goes away.
        if (isPlayer && n == "HelpTrigger") go.SetActive(false);
    }

    /// <summary>Closing the current lap ends this racer's race.</summary>
    bool IsFinalLap(RaceManager rm) => lap >= Math.Max(1, rm.totalLaps) || rm.Rules.LapEndsRace(this, rm);

    public override void OnTriggerStay(Collider other)
    {
        if (other == null || !IsPlayerRacer || !other.gameObject.name.Contains("PlayerBrakezone")) return;
        var body = Body;
        if (body == null) return;
        body.drag = 1f;
        body.angularDrag = 1f;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other == null || !IsPlayerRacer || !other.gameObject.name.Contains("PlayerBrakezone")) return;
        var body = Body;
        if (body != null) body.drag = 0.1f;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision == null) return;
        var go = collision.gameObject;
        // Solid obstacles crash a racer just as obstacle volumes do (the crash gate keeps it to one crash).
        if (go.CompareTag("Obstacle")) HitObstacle();
        if (IsPlayerRacer && go.CompareTag("obstacles")) Destroy(go, 4f);
    }

    /// <summary>
    /// The racer touched an obstacle: after the race it only freezes (false: nothing else of the trigger
    /// table runs); otherwise the player crashes while the crash gate is armed and an opponent is respawned.
    /// </summary>
    bool HitObstacle()
    {
        var body = Body;
        if (RaceUI.IsRaceCompleted)
        {
            if (body != null) body.isKinematic = true;
            return false;
        }
        if (IsPlayerRacer) { if (PlayerCarRegenerator.BROnce) Crash(); }
        else RespawnOpponent();
        return true;
    }

    // ------------------------------------------------------------------ crash and continue

    /// <summary>The player hit an obstacle: on levels above 2 every second crash opens the continue offer, the others respawn for free.</summary>
    void Crash()
    {
        PlayerCarRegenerator.BROnce = false;
        var body = Body;
        if (body != null) body.isKinematic = true;
        RaceManager.IsCrashed = true;
        gameObject.SendMessage("Changetoglassbreak");
        if (RaceUI.failTimes % 2 == 1 && GameDataHandler.Selected_level > 2)
        {
            RaceUI.instance?.OpenFailWatch(RaceUI.CrashOfferIndex);
            lapTimeCounter += CrashPenaltySeconds;
        }
        else FreeSpawn();
        RaceUI.failTimes++;
    }

    /// <summary>Free respawn after a crash.</summary>
    public void FreeSpawn()
    {
        Time.timeScale = 1f;
        if (!RaceManager.IsCrashed) return;
        var regen = PlayerCarRegenerator.instance;
        if (regen != null) regen.MakeForceReset();
    }

    /// <summary>Opens the crash offer without the every-second-crash rule.</summary>
    public void PreFailPop()
    {
        if (!IsPlayerRacer || !PlayerCarRegenerator.BROnce) return;
        PlayerCarRegenerator.BROnce = false;
        var body = Body;
        if (body != null) body.isKinematic = true;
        // The car is frozen like after any crash, so the continue must put it back on the track.
        RaceManager.IsCrashed = true;
        RaceUI.instance?.OpenFailWatch(RaceUI.CrashOfferIndex);
        lapTimeCounter += CrashPenaltySeconds;
        RaceUI.failTimes++;
    }

    /// <summary>Continue after a time-out: the racer races on with 40 s more.</summary>
    public void Onwatch()
    {
        RaceUI.IsRaceCompleted = false;
        knockedOut = false;
        finishedRace = false;
        StaticVariables._bLevelcomplete = false;
        StaticVariables._bLevelfail = false;
        lapTimeCounter += ContinueBonusSeconds;
    }

    void RespawnOpponent()
    {
        var control = GetComponent<OpponentControl>();
        if (control != null) { control.Respawn(); return; }
        var rm = RaceManager.instance;
        if (rm != null && lastPassedNode != null) rm.RespawnRacer(transform, lastPassedNode, 3f);
    }

    void MoveTo(Vector3 position)
    {
        var body = Body;
        if (body != null) body.position = position;
        else transform.position = position;
    }

    // ------------------------------------------------------------------ drag helpers

    /// <summary>A hard landing damps the car; the damping is taken off again a second later.</summary>
    void HardLanding(Rigidbody? body)
    {
        if (body == null || MyCar == null || MyCar.isGrounded || body.velocity.Y >= -HardLandingSpeed) return;
        if (!IsInvoking(nameof(resetLandingDrag)))
        {
            _dragBeforeLanding = body.drag;
            _angularDragBeforeLanding = body.angularDrag;
        }
        body.drag = 8f;
        body.angularDrag = 100f;
        CancelInvoke(nameof(resetLandingDrag));
        Invoke(nameof(resetLandingDrag), 1f);
    }

    public void resetLandingDrag()
    {
        var body = Body;
        if (body == null || _dragBeforeLanding < 0f) return;
        body.drag = _dragBeforeLanding;
        body.angularDrag = _angularDragBeforeLanding;
    }

    /// <summary>Ends the player stabiliser.</summary>
    public void resetDrag() { var b = Body; if (b != null) b.angularDrag = 0.01f; }
    /// <summary>Ends the opponent angle lock.</summary>
    public void resetDragA() { var b = Body; if (b != null) b.constraints = RigidbodyConstraints.None; }
    /// <summary>Ends the opponent stabiliser.</summary>
    public void resetDragOp() { var b = Body; if (b != null) b.angularDrag = 1f; }

    // ------------------------------------------------------------------ camera tilt

    /// <summary>Tilts the race camera from one pitch to another over 5 s, also while the game clock is stopped.</summary>
    void CameraTilt(float from, float to)
        => Tween.Value(gameObject, from, to, 5f).SetIgnoreTimeScale().OnUpdate(nameof(Updateval));

    /// <summary>Camera tilt tween step: the race camera's pitch.</summary>
    public void Updateval(float val)
    {
        var cam = RaceCamera.Instance;
        if (cam != null) cam.pitchAngle = val;
    }
}
