using System.Globalization;
using System.Numerics;
using Skyvault.Engine;
using Skyvault.Platform.Vehicles;

namespace Skyvault.Game;

/// <summary>
/// One racer's race: follows the route node by node against its progress target, keeps the lap
/// and race clocks, counts laps and checkpoints, spots the wrong way and a car on its roof, sums
/// speed-trap speeds, stores the player's best times, ends the racer's race, and hands the racer
/// between the player and the AI. (The trigger and collision reactions live in the other half.)
/// </summary>
public partial class Statistics : Behaviour
{
    /// <summary>The racer's names (set on the car templates; the race replaces them).</summary>
    [Serializable]
    public class RacerDetails
    {
        public string racerName = "";
        public string vehicleName = "";
    }

    public Transform? player;
    public RacerDetails racerDetails = new();
    /// <summary>Current position, written by the rank manager.</summary>
    public int rank;
    public CarController? MyCar;
    public int lap;
    public int checkpoint;
    public string currentLapTime = "", prevLapTime = "", totalRaceTime = "", bestLapTime = "";
    public float lapTimeCounter;
    public float totalTimeCounter;
    public float prevLapCounter, bestLapCounter;
    /// <summary>Distance at which a route node counts as passed.</summary>
    public float registerDistance = 30f;
    public float reviveTimer;
    public float wrongwayTimer;
    public Transform? lastPassedNode;
    /// <summary>The progress tracker's moving target.</summary>
    public Transform? target;
    public int currentNodeNumber;
    public List<Transform> path = new();
    public List<bool> passednodes = new();
    public List<Transform> checkpoints = new();
    public List<bool> passedcheckpoints = new();
    public bool finishedRace, knockedOut, goingWrongway, passedAllNodes, infiniteLaps;
    public float speedRecord;
    public Rigidbody? Mrgd;
    public float playerprogress;
    public Statistics? PlayStats;
    public Transform? M_node;
    public Vector3 nodeVector;
    public float AbsVal;
    public bool finishLineTriggered;
    public bool RunOnce;
    public GameObject? FinishParticles;
    /// <summary>The HUD progress marker this racer took.</summary>
    public FollowFillAmount? myViewer;

    public int Rank { get => rank; set => rank = value; }

    public override void Start()
    {
        var rm = RaceManager.instance;
        if (rm == null) { enabled = false; return; }
        player = rm.player ? rm.player!.transform : null;
        path = RouteCircuit.NodesOf(rm.pathContainer);
        passednodes = new List<bool>(new bool[Math.Max(0, path.Count - 1)]);
        lastPassedNode = path.Count > 0 ? path[0] : null;
        Invoke(nameof(FindCheckpoints), 2f);

        lap = 1;
        if (rm.Rules.StartingLapTime(rm) is { } start) lapTimeCounter = start;
        infiniteLaps = rm._raceType == RaceManager.RaceType.TimeTrial;

        Mrgd = GetComponent<Rigidbody>();
        MyCar = GetComponent<CarController>();
        if (target == null)
        {
            var tracker = GetComponent<ProgressTracker>() ?? gameObject.AddComponent<ProgressTracker>();
            target = tracker.target;
        }
        TakeProgressMarker();
    }

    /// <summary>Collects the checkpoints that count in this race type.</summary>
    public void FindCheckpoints()
    {
        var rm = RaceManager.instance;
        checkpoints.Clear();
        if (rm == null || rm.checkpointContainer == null) { passedcheckpoints = new List<bool>(); return; }
        CheckpointType? counted = rm.Rules.CountedCheckpoints;
        if (counted != null)
            foreach (var cp in rm.checkpointContainer.GetComponentsInChildren<Checkpoint>(true))
                if (cp.checkpointType == counted) checkpoints.Add(cp.transform);
        passedcheckpoints = new List<bool>(new bool[checkpoints.Count]);
    }

    public override void Update()
    {
        GetPath();
        CalculateRaceTimes();
        CheckForWrongway();
        CheckForRespawn();
        // The instant finish is a developer's key: a player who brushes L must not win the race.
        if (DeveloperKeys.Enabled && Input.GetKeyUp(Key.L)) CompleteFromDesktop();
    }

    /// <summary>Passes the current node once the progress target comes within <see cref="registerDistance"/> of it.</summary>
    public void GetPath()
    {
        int count = path.Count;
        if (count < 2 || target == null) return;
        if (currentNodeNumber < 0 || currentNodeNumber >= count - 1) currentNodeNumber = 0;
        M_node = path[currentNodeNumber];
        if (M_node == null) return;
        nodeVector = target.InverseTransformPoint(M_node.position);
        if (!passednodes[currentNodeNumber] && nodeVector.Length() <= registerDistance)
        {
            passednodes[currentNodeNumber] = true;
            currentNodeNumber++;
            if (player != null) PlayStats = player.GetComponent<Statistics>();
            int passed = currentNodeNumber - 1;
            lastPassedNode = passed == 0 ? path[count - 1] : path[passed - 1];
        }
        passedAllNodes = passednodes[^1];
        if (currentNodeNumber >= count - 1) currentNodeNumber = 0;
    }

    /// <summary>Lap and race clocks, with the time-outs of the timed races.</summary>
    public void CalculateRaceTimes()
    {
        if (finishedRace) return;
        var rm = RaceManager.instance;
        if (rm == null) return;
        if (rm.raceStarted && !knockedOut)
        {
            float dt = Time.deltaTime;
            if (rm.timerType == RaceManager.TimerType.CountUp) lapTimeCounter += dt;
            else
            {
                lapTimeCounter -= dt;
                if (lapTimeCounter <= 0f) TimeOut(rm);
            }
            totalTimeCounter += dt;
        }
        currentLapTime = rm.FormatTime(lapTimeCounter);
        totalRaceTime = rm.FormatTime(totalTimeCounter);
    }

    void TimeOut(RaceManager rm)
    {
        bool isPlayer = CompareTag("Player");
        switch (rm.Rules.TimeOut)
        {
            case TimeOutRule.KnocksOut:
                if (isPlayer)
                {
                    knockedOut = true;
                    rm.FailMsg = "TIME OUT!";
                    if (rm.showRaceInfoMessages) ShowInfo("TIME OUT! ", 0.8f, Color.Red);
                    RaceManager.IsCrashed = false;
                    Invoke(nameof(DelayFail), 1f);
                }
                else rm.KnockoutRacer(this, false);
                break;
            case TimeOutRule.EndsRace:
                finishedRace = true;
                rm.FailMsg = "TIME OUT!";
                if (isPlayer)
                {
                    StaticVariables._bLevelcomplete = false;
                    StaticVariables._bLevelfail = true;
                    if (rm.showRaceInfoMessages) ShowInfo("TIME OUT! ", 1f, Color.White);
                    Invoke(nameof(DelayFail), 1f);
                }
                break;
        }
    }

    /// <summary>Going the wrong way: the racer heads against its progress target for 0.2 s while moving.</summary>
    public void CheckForWrongway()
    {
        goingWrongway = wrongwayTimer >= 0.2f;
        if (target == null) return;
        AbsVal = MathF.Abs(target.eulerAngles.Y - transform.eulerAngles.Y);
        float speed = Mrgd != null ? Mrgd.velocity.Length() : 0f;
        if (AbsVal >= 160f && AbsVal <= 230f && speed >= 1f) wrongwayTimer += Time.deltaTime;
        else wrongwayTimer = 0f;
    }

    /// <summary>Five seconds on the roof (or of forced wrong-way respawn) put the racer back over its last node.</summary>
    public void CheckForRespawn()
    {
        if (finishedRace && knockedOut) return;
        var rm = RaceManager.instance;
        float roll = transform.localEulerAngles.Z;
        bool upsideDown = roll > 80f && roll < 280f;
        if (upsideDown || (rm != null && rm.forceWrongwayRespawn && goingWrongway))
        {
            reviveTimer += Time.deltaTime;
            if (reviveTimer >= 5f)
            {
                if (rm != null && lastPassedNode != null) rm.RespawnRacer(transform, lastPassedNode, 3f);
                reviveTimer = 0f;
            }
        }
        else reviveTimer = 0f;
    }

    /// <summary>The desktop shortcut: every racer completes at once and the player counts as the winner.</summary>
    void CompleteFromDesktop()
    {
        // The player's car goes over the line first, so the won race shows the player in first place.
        var you = player != null ? player.GetComponent<Statistics>() : null;
        if (you != null && you != this && !you.finishedRace) you.CompleteFromDesktop();
        StaticVariables._iPlayerRank = 1;
        Prefs.SetString("results_AiRank" + rank.ToString(CultureInfo.InvariantCulture), racerDetails.vehicleName);
        passedAllNodes = true;
        MakeComplete();
    }

    /// <summary>The player's progress in percent as text, or "" before the player has passed its first nodes.</summary>
    public string GetProgress()
    {
        var p = PlayStats != null ? PlayStats : (player != null ? player.GetComponent<Statistics>() : null);
        if (currentNodeNumber <= 1 || p == null) return "";
        int idx = currentNodeNumber - 1;
        if (idx >= p.passednodes.Count || !p.passednodes[idx]) return "";
        playerprogress = p.path.Count == 0 ? 0f : p.currentNodeNumber / (float)p.path.Count * 100f;
        return MathF.Round(playerprogress, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    public void MakeComplete()
    {
        NewLap();
        // The outcome pages show the player's time; an opponent crossing the line must not overwrite it.
        if (CompareTag("Player")) StaticVariables._fplayertime = currentLapTime;
        finishLineTriggered = finishedRace || finishLineTriggered;
    }

    public void NewLap()
    {
        if (finishedRace) return;
        var rm = RaceManager.instance;
        prevLapTime = currentLapTime;
        prevLapCounter = lapTimeCounter;
        CheckForBestTime();
        for (int i = 0; i < passednodes.Count; i++) passednodes[i] = false;
        for (int i = 0; i < passedcheckpoints.Count; i++) passedcheckpoints[i] = false;
        lap++;
        var rules = RaceRules.Current;
        bool ends = rm == null || rules.LapEndsRace(this, rm);
        if (ends) FinishRace();
        if (rm == null || rm.timerType != RaceManager.TimerType.CountDown) lapTimeCounter = 0f;
        if (!ends && rm != null) rules.LapClosed(this, rm);
    }

    /// <summary>1 for the first racer over the line, 2 for the next ...; 0 while racing.</summary>
    public int finishOrder;

    public void FinishRace()
    {
        if (finishedRace) return;
        finishedRace = true;
        var rm = RaceManager.instance;
        if (rm != null && !knockedOut)
        {
            finishOrder = ++rm.finishedCount;
            if (!rm.Rules.RanksByDriftPoints) rank = finishOrder;
        }
        if (CompareTag("Player") && rm) rm!.EndRace(rank);
    }

    /// <summary>Best lap of this racer, and the player's stored best time for this race type and level.</summary>
    public void CheckForBestTime()
    {
        var rm = RaceManager.instance;
        if (bestLapCounter == 0f)
        {
            bestLapCounter = lapTimeCounter;
            bestLapTime = Format(bestLapCounter);
            GhostVehicleLogic(true, false);
        }
        else if (bestLapCounter > prevLapCounter)
        {
            bestLapCounter = prevLapCounter;
            bestLapTime = Format(bestLapCounter);
            GhostVehicleLogic(false, true);
        }
        else if (bestLapCounter < prevLapCounter) GhostVehicleLogic(false, false);

        if (!CompareTag("Player")) return;
        string type = rm != null ? rm._raceType.ToString() : RaceManager.RaceType.Circuit.ToString();
        int level = KitLevel.CurrentLevel;
        string textKey = StaticVariables.BestTimeKey(type, level), floatKey = StaticVariables.BestTimeFloatKey(type, level);
        bool info = rm == null || rm.showRaceInfoMessages;
        if (!Prefs.HasKey(floatKey))
        {
            Prefs.SetString(textKey, Format(lapTimeCounter));
            Prefs.SetFloat(floatKey, MathF.Abs(lapTimeCounter));
            if (info) ShowInfo("New best time!", 2f, Color.White);
        }
        if (Prefs.GetFloat(floatKey, 0f) > lapTimeCounter)
        {
            Prefs.SetString(textKey, Format(lapTimeCounter));
            Prefs.SetFloat(floatKey, MathF.Abs(lapTimeCounter));
            if (info) ShowInfo("New best time!", 2f, Color.White);
        }
    }

    public void GhostVehicleLogic(bool firstLap, bool beatLastLap)
    {
        var rm = RaceManager.instance;
        var recorder = GetComponent<GhostRecorder>();
        if (rm == null || !rm.enableGhostVehicle || recorder == null) return;
        if (firstLap)
        {
            recorder.CacheCurrentLap();
            rm.CreateGhostVehicle(gameObject);
            if (!beatLastLap) { recorder.ClearValues(); return; }
        }
        if (beatLastLap) recorder.CacheCurrentLap();
        else recorder.RestoreCachedLap();
        rm.CreateGhostVehicle(gameObject);
        recorder.ClearValues();
    }

    public void RegisterCheckpoint(CheckpointType type, float timeAdd)
    {
        if (finishedRace || knockedOut) return;
        var rm = RaceManager.instance;
        bool isPlayer = CompareTag("Player");
        bool info = rm == null || rm.showRaceInfoMessages;
        switch (type)
        {
            case CheckpointType.TimeCheckpoint:
                checkpoint++;
                if (!isPlayer) { lapTimeCounter += timeAdd + 10f; break; }
                lapTimeCounter += timeAdd;
                PlayRaceSound(9);
                if (info) ShowInfo("+ " + Format(timeAdd), 1f, Color.Green);
                break;
            case CheckpointType.Speedtrap:
                if (rm == null || rm._raceType != RaceManager.RaceType.SpeedTrap) break;
                int speed = MyCar != null ? (int)MathF.Round(MyCar.dashboardSpeed, MidpointRounding.ToEven) : 0;
                speedRecord += speed;
                if (!isPlayer) break;
                PlayRaceSound(9);
                if (info) ShowInfo("+ " + speed.ToString(CultureInfo.InvariantCulture) + " mph", 1f, Color.White);
                break;
        }
    }

    /// <summary>Hands the racer to the AI (it drives the route on its own).</summary>
    public void AIMode()
    {
        var pc = GetComponent<PlayerControl>();
        if (pc == null) return;
        pc.enabled = false;
        var oc = GetComponent<OpponentControl>() ?? gameObject.AddComponent<OpponentControl>();
        oc.enabled = true;
        var car = GetComponent<CarController>();
        if (car != null) car.inputSource = CarInputSource.AI;
    }

    /// <summary>Hands the racer back to the player.</summary>
    public void PlayerMode()
    {
        var oc = GetComponent<OpponentControl>();
        if (oc == null) return;
        oc.enabled = false;
        var pc = GetComponent<PlayerControl>() ?? gameObject.AddComponent<PlayerControl>();
        pc.enabled = true;
        var car = GetComponent<CarController>();
        if (car != null) car.inputSource = CarInputSource.Player;
    }

    /// <summary>Opens the time-out panel.</summary>
    public void DelayFail() => OpenFailWatch(2);

    string Format(float t) => RaceManager.instance ? RaceManager.instance!.FormatTime(t) : FormatStandalone(t);

    static string FormatStandalone(float t)
    {
        if (float.IsNaN(t) || t < 0f) t = 0f;
        if (t > RaceManager.MaxFormattedTime) t = RaceManager.MaxFormattedTime;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)(t / 60f), (int)t % 60, (long)(t * 100f) % 100);
    }

    // ---------- HUD ----------

    /// <summary>Takes the HUD's progress marker at the next free index and shows it.</summary>
    void TakeProgressMarker()
    {
        var hud = RaceUI.instance;
        if (hud == null) return;
        int id = RaceManager.Id;
        if (id >= 0 && id < hud.PercentageViewer.Length && hud.PercentageViewer[id])
        {
            myViewer = hud.PercentageViewer[id];
            myViewer.owner = this;
            myViewer.gameObject.SetActive(true);
        }
        RaceManager.Id++;
    }

    static void ShowInfo(string text, float time, Color color) => RaceUI.instance?.ShowRaceInfo(text, time, color);

    static void PlayRaceSound(int index) => RaceUI.PlayRaceSound(index);

    static void OpenFailWatch(int index) => RaceUI.instance?.OpenFailWatch(index);
}
