using System.Globalization;
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

// The in-race read-outs: one view per race type (which one comes from the race's rules), the lap
// texts, the live standings, the wrong-way sign, the drift read-outs and the speedometer. The screen
// reads the race, the car and its nitro every frame; nothing below the HUD writes into it.
public partial class RaceUI
{
    const string NoTime = "--:--:--";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    void UpdateDisplay()
    {
        var rm = RaceManager.instance;
        var p = player!;
        SetText(racingUI.percentage, PercentText(p.GetProgress()));
        if (rm == null) return;

        var view = rm.Rules.View;
        if (view != HudView.Drift)
        {
            SetText(racingUI.rank, p.Rank.ToString(Inv));
            var ranks = RankManager.instance;
            SetText(racingUI.totalplayers, "/" + (ranks != null ? ranks.currentRacers : 1).ToString(Inv));
        }
        switch (view)
        {
            case HudView.Default: DefaultView(rm, p, lapText: ""); break;
            case HudView.Laps: DefaultView(rm, p, lapText: "Lap " + Math.Min(p.lap, Math.Max(1, rm.totalLaps)) + "/" + Math.Max(1, rm.totalLaps)); break;
            case HudView.Checkpoint: CheckpointView(p); break;
            case HudView.Timed: TimedView(p); break;
            case HudView.Elimination: EliminationView(rm); break;
            case HudView.SpeedTrap: SpeedTrapView(rm, p); break;
            case HudView.Drift: DriftView(rm, p); break;
        }

        if (rm._raceState == RaceManager.RaceState.Complete)
        {
            if (rm.Rules.View == HudView.Drift) ShowDriftResults();
            else ShowRaceResults();
        }
        else if (rm._raceState == RaceManager.RaceState.Racing)
        {
            UpdateInRaceStandings(rm);
            UpdateWrongWay(p);
        }
    }

    void DefaultView(RaceManager rm, Statistics p, string lapText)
    {
        SetText(racingUI.lap, lapText);
        bool noLapClock = rm._raceType is RaceManager.RaceType.Circuit or RaceManager.RaceType.LapKnockout;
        SetText(racingUI.currentLapTime, noLapClock ? "" : p.currentLapTime);
        SetText(racingUI.totalTime, "Total " + p.totalRaceTime);
        SplitTexts(rm);
        SetText(racingUI.previousLapTime, GetPrevLapTime());
        SetText(racingUI.bestLapTime, GetBestLapTime());
        SetText(racingUI.speedtarget, "");
    }

    void CheckpointView(Statistics p)
    {
        int counted = p.checkpoints.Count, passed = 0;
        foreach (var b in p.passedcheckpoints) if (b) passed++;
        SetText(racingUI.lap, counted > 0 && passed >= counted ? "FINISH POINT " : "CP " + passed + "/" + counted);
        SetText(racingUI.currentLapTime, p.currentLapTime);
        ClearSplits();
        SetText(racingUI.previousLapTime, "");
        SetText(racingUI.totalTime, "");
        SetText(racingUI.bestLapTime, GetBestLapTime());
        SetText(racingUI.speedtarget, "");
    }

    void TimedView(Statistics p)
    {
        SetText(racingUI.lap, "");
        SetText(racingUI.currentLapTime, p.currentLapTime);
        ClearSplits();
        SetText(racingUI.totalTime, "");
        SetText(racingUI.previousLapTime, GetPrevLapTime());
        SetText(racingUI.bestLapTime, GetBestLapTime());
        SetText(racingUI.speedtarget, "");
    }

    void EliminationView(RaceManager rm)
    {
        SetText(racingUI.lap, "");
        SetText(racingUI.currentLapTime, "A" + rm.FormatTime(rm.eliminationCounter));
        ClearSplits();
        SetText(racingUI.totalTime, "");
        SetText(racingUI.previousLapTime, GetPrevLapTime());
        SetText(racingUI.bestLapTime, GetBestLapTime());
        SetText(racingUI.speedtarget, "");
    }

    void SpeedTrapView(RaceManager rm, Statistics p)
    {
        SetText(racingUI.lap, "");
        SetText(racingUI.currentLapTime, "");
        int target = Leveldata_Ingame.Instance != null ? Leveldata_Ingame.Instance.SpeedTarget : 0;
        SetText(racingUI.speedtarget, p.speedRecord.ToString(Inv) + " / " + target.ToString(Inv));
        SetText(racingUI.totalTime, "Total " + p.totalRaceTime);
        SplitTexts(rm);
        SetText(racingUI.previousLapTime, GetPrevLapTime());
        SetText(racingUI.bestLapTime, GetBestLapTime());
    }

    void DriftView(RaceManager rm, Statistics p)
    {
        var counter = driftpointcontroller != null ? driftpointcontroller : p.GetComponent<DriftPointController>();
        driftpointcontroller = counter;
        if (counter != null)
        {
            if (counter.driftsEnded != _driftsShown)
            {
                _driftsShown = counter.driftsEnded;
                if (counter.lastDriftBanked) ShowDriftRaceInfo("Drift +" + counter.lastDriftPoints.ToString("N0", Inv), Palette.Go);
                else ShowDriftRaceInfo("Drift lost", Palette.Danger);
            }
            SetText(driftUI.totalDriftPoints, counter.totalDriftPoints.ToString("N0", Inv) + " Pts");
            SetText(driftUI.currentDriftPoints, counter.currentDriftPoints > 0f ? "+ " + counter.currentDriftPoints.ToString("N0", Inv) + " Pts" : "");
            SetText(driftUI.driftMultiplier, counter.driftMultiplier >= 2 ? "x " + counter.driftMultiplier.ToString(Inv) : "");
        }
        SetText(racingUI.rank, "");
        SetText(racingUI.totalplayers, "");
        SetText(racingUI.lap, "Lap " + p.lap + "/" + rm.totalLaps);
        SetText(racingUI.currentLapTime, p.currentLapTime);
        SetText(racingUI.totalTime, "Total " + p.totalRaceTime);
        SetText(racingUI.previousLapTime, GetPrevLapTime());
        SetText(racingUI.bestLapTime, GetBestLapTime());
        SetText(racingUI.speedtarget, "");
    }

    [NotCopied] int _driftsShown;

    /// <summary>The drift status line: the message in its colour for 2 s.</summary>
    public void ShowDriftRaceInfo(string info, Color c)
    {
        if (!driftUI.driftStatus) return;
        driftUI.driftStatus!.text = info;
        driftUI.driftStatus.color = c;
        CancelInvoke(nameof(ClearDriftStatus));
        Invoke(nameof(ClearDriftStatus), 2f);
    }

    public void ClearDriftStatus() => SetText(driftUI.driftStatus, "");

    /// <summary>
    /// The parts of the time the race controller formatted last: "01:", "23." and "45". Every racer's clock
    /// goes through the controller's formatter, so the screen formats the player's lap clock last.
    /// </summary>
    void SplitTexts(RaceManager rm)
    {
        if (player != null) rm.FormatTime(player.lapTimeCounter);
        SetText(racingUI.lapmintime, TwoDigits(rm.minutes) + ":");
        SetText(racingUI.lapsectime, TwoDigits(rm.seconds) + ".");
        SetText(racingUI.lapmilsectime, rm.milliseconds.ToString(Inv));
    }

    void ClearSplits()
    {
        SetText(racingUI.lapmintime, "");
        SetText(racingUI.lapsectime, "");
        SetText(racingUI.lapmilsectime, "");
    }

    static string TwoDigits(int v) => (v < 10 ? "0" : "") + v.ToString(Inv);

    // ------------------------------------------------------------------ lap texts

    public string GetPrevLapTime()
    {
        var p = player;
        return "Last " + (p == null || string.IsNullOrEmpty(p.prevLapTime) ? NoTime : p.prevLapTime);
    }

    /// <summary>
    /// The stored best time of this race type on this level. It is looked up under the key the racers'
    /// statistics write it to (race type name + level number); once found it is read again every call,
    /// and when there is none the store is not asked again this race.
    /// </summary>
    public string GetBestLapTime()
    {
        if (!HasBestTime)
        {
            var rm = RaceManager.instance;
            string key = StaticVariables.BestTimeKey((rm != null ? rm._raceType : RaceManager.RaceType.Circuit).ToString(), KitLevel.CurrentLevel);
            if (Prefs.HasKey(key)) Bvalue = Prefs.GetString(key, "");
            else HasBestTime = true;
        }
        return "Best " + (Bvalue.Length > 0 ? Bvalue : NoTime);
    }

    // ------------------------------------------------------------------ standings and the wrong way

    void UpdateInRaceStandings(RaceManager rm)
    {
        var ranks = RankManager.instance;
        var rows = racingUI.inRaceStandings;
        if (ranks == null || rows.Count == 0 || ranks.totalRacers < 2) return;
        bool speedTrap = rm._raceType == RaceManager.RaceType.SpeedTrap;
        for (int i = 0; i < ranks.racerRanks.Count && i < rows.Count; i++)
        {
            var racer = ranks.RacerAt(i);
            if (racer == null) break;
            var row = rows[i];
            string name = racer.racerDetails.racerName;
            if (speedTrap) name += " [" + racer.speedRecord.ToString(Inv) + " mph]";
            SetText(row.name, name);
            SetText(row.position, (i + 1).ToString(Inv));
            var color = racer.CompareTag("Player") ? racingUI.playerColor : racingUI.normalColor;
            if (row.position) row.position!.color = color;
            if (row.name) row.name!.color = color;
        }
    }

    void UpdateWrongWay(Statistics p)
    {
        bool wrong = p.goingWrongway;
        if (racingUI.wrongwayImage) racingUI.wrongwayImage!.enabled = wrong;
        if (racingUI.wrongwayText) racingUI.wrongwayText!.gameObject.SetActive(wrong);
        wrongwayactive = wrong;
    }

    // ------------------------------------------------------------------ speedometer and nitro

    /// <summary>Speed, gear, needle and nitro bar of the player's car.</summary>
    public void VehicleGUI()
    {
        var car = M_playerCarControl;
        if (car == null) return;
        float speed = car.dashboardSpeed;
        string unit = VehicleSettings.Shared.useMph ? "MPH" : "KM/H";
        vehicleUI.speedUnit = unit;
        string speedText = MathF.Round(speed).ToString(Inv);
        string gearText = car.reversing ? "R" : (car.currentGear + 1).ToString(Inv);
        SetText(vehicleUI.currentSpeed, speedText);
        SetText(vehicleUI.currentGear, gearText);
        SetText(vehicleUnitText, unit);
        vehicleUI.needleRotation = Mathx.Lerp(vehicleUI.minNeedleAngle, vehicleUI.maxNeedleAngle, speed / 220f * vehicleUI.rotationMultiplier);
        if (vehicleUI.needle) vehicleUI.needle!.localEulerAngles = new Vector3(0f, 0f, -vehicleUI.needleRotation);
        if (vehicleUI.speedText3D) vehicleUI.speedText3D!.text = speedText + " " + unit;
        if (vehicleUI.gearText3D) vehicleUI.gearText3D!.text = gearText;
    }

    /// <summary>The unit label under the speed (not part of the speedometer record).</summary>
    public Text? vehicleUnitText;

    /// <summary>The player's nitro on the main bar and its mirrors.</summary>
    void ShowNitro()
    {
        var nitro = M_playerCarControl != null ? M_playerCarControl.GetComponent<CarNitro>()
            : CarController.MainCar != null ? CarController.MainCar.GetComponent<CarNitro>() : null;
        if (nitro == null) return;
        SetNitroFill(nitro.BarFill);
    }

    /// <summary>
    /// The on-screen pedals and arrows are for touch and mouse players: they go away while the
    /// player drives with the keyboard or a pad and come back at the next touch or click.
    /// </summary>
    void UpdateTouchControls()
    {
        bool want = PointerInUse();
        if (want == _touchControlsShown) return;
        _touchControlsShown = want;
        ShowControls(want);
        foreach (var g in touchOnlyGauges) if (g) g!.SetActive(want);
    }

    static bool PointerInUse() => Input.lastInputDevice == InputDevice.Pointer;

    [NotCopied] bool _touchControlsShown = true;
    /// <summary>Gauges that only make sense next to the on-screen buttons (the nitro ring).</summary>
    public List<GameObject?> touchOnlyGauges = new();
}
