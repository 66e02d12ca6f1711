using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>One ranked racer: its tracker, its statistics, its race completion and its speed-trap record.</summary>
[Serializable]
public class RacerRankInfo
{
    public ProgressTracker? progressTracker;
    public Statistics? statistics;
    public float raceCompletion;
    public float speedRecord;
}

/// <summary>
/// Orders the racers by how far they have gone (completion) every frame and writes their positions
/// into <see cref="Statistics.rank"/> every 0.5 s; in a drift race the position is the medal the
/// racer's drift points reach.
/// </summary>
public class RankManager : Behaviour
{
    static RankManager? _instance;
    public static RankManager? instance { get => _instance ? _instance : null; set => _instance = value; }

    /// <summary>Racer statistics in the scene.</summary>
    public int totalRacers;
    /// <summary>Those not knocked out.</summary>
    public int currentRacers;
    /// <summary>First place first.</summary>
    public List<RacerRankInfo> racerRanks = new();
    /// <summary>Knocked-out racers in the order they went out.</summary>
    readonly List<Statistics> _out = new();

    public override void Awake() => instance = this;

    public override void Start()
    {
        RefreshRacerCount();
        InvokeRepeating(nameof(SetRacerRanks), 0.1f, 0.5f);
    }

    /// <summary>Counts the racers again (after spawning and after each knockout).</summary>
    public void RefreshRacerCount()
    {
        var all = GameObject.FindObjectsOfType<Statistics>();
        var racers = new List<Statistics>();
        foreach (var s in all) if (s.enabled) racers.Add(s); // a disabled racer (police car, ghost) is no racer
        totalRacers = racers.Count;
        racerRanks.Clear();
        _out.RemoveAll(s => s == null || !s.knockedOut);
        foreach (var s in racers)
        {
            if (s.knockedOut)
            {
                if (!_out.Contains(s)) _out.Add(s);
                continue;
            }
            var tracker = s.GetComponent<ProgressTracker>() ?? s.gameObject.AddComponent<ProgressTracker>();
            racerRanks.Add(new RacerRankInfo { progressTracker = tracker, statistics = s, speedRecord = s.speedRecord });
        }
        currentRacers = racerRanks.Count;
        SortRacers();
        RankKnockedOut();
    }

    /// <summary>
    /// A knocked-out racer leaves the ranking: it places behind every racer still in, the last one out
    /// first among them, so no two racers ever share a place.
    /// </summary>
    void RankKnockedOut()
    {
        var rm = RaceManager.instance;
        if (rm != null && rm.Rules.RanksByDriftPoints) return;
        for (int k = 0; k < _out.Count; k++) _out[k].rank = currentRacers + _out.Count - k;
    }

    /// <summary>The statistics of the racer in a place (0 = first), or null.</summary>
    public Statistics? RacerAt(int place)
    {
        if (place < 0 || place >= racerRanks.Count) return null;
        var s = racerRanks[place].statistics;
        return s ? s : null;
    }

    public override void Update()
    {
        var rm = RaceManager.instance;
        if (rm != null && rm.raceCompleted) return;
        SortRacers();
    }

    /// <summary>Completion given to finished racers: above any racer still on the road, in finishing order.</summary>
    const float FinishedCompletion = 1_000_000f;

    static readonly Predicate<RacerRankInfo> Gone = r => r.statistics == null || r.progressTracker == null;

    void SortRacers()
    {
        racerRanks.RemoveAll(Gone);
        // A racer given back to the race (a continue) is counted again; one just knocked out leaves the ranking
        // at once, not only at the next recount (a player's time-out is marked on the racer itself).
        if (_out.Exists(s => s == null || !s.knockedOut)) { RefreshRacerCount(); return; }
        bool left = false;
        for (int i = racerRanks.Count - 1; i >= 0; i--)
            if (racerRanks[i].statistics!.knockedOut)
            {
                _out.Add(racerRanks[i].statistics!);
                racerRanks.RemoveAt(i);
                left = true;
            }
        if (left)
        {
            currentRacers = racerRanks.Count;
            RankKnockedOut();
        }
        foreach (var r in racerRanks)
        {
            // Equal progress keeps the present order; a racer over the line keeps its finishing place.
            r.raceCompletion = r.statistics!.finishOrder > 0
                ? FinishedCompletion - r.statistics.finishOrder
                : r.progressTracker!.raceCompletion - r.statistics.rank / 10000f;
            r.speedRecord = r.statistics.speedRecord;
        }
        // Stable and in place (a handful of racers, every frame): equal completion keeps its order.
        for (int i = 1; i < racerRanks.Count; i++)
        {
            var r = racerRanks[i];
            int j = i - 1;
            while (j >= 0 && racerRanks[j].raceCompletion < r.raceCompletion) { racerRanks[j + 1] = racerRanks[j]; j--; }
            racerRanks[j + 1] = r;
        }
    }

    /// <summary>Writes every ranked racer's position.</summary>
    public void SetRacerRanks()
    {
        var rm = RaceManager.instance;
        if (rm != null && rm.raceCompleted) return;
        bool drift = rm != null && rm.Rules.RanksByDriftPoints;
        for (int i = 0; i < racerRanks.Count; i++)
        {
            var s = racerRanks[i].statistics;
            if (s == null) continue;
            if (drift)
            {
                var counter = s.GetComponent<DriftPointController>();
                float pts = counter != null ? counter.totalDriftPoints : 0f;
                s.rank = pts >= rm!.goldDriftPoints ? 1 : pts >= rm.silverDriftPoints ? 2 : pts >= rm.bronzeDriftPoints ? 3 : 4;
            }
            else s.rank = i + 1;
        }
    }

    public override void OnDestroy() { if (_instance == this) _instance = null; }

    public static void ResetStatics() { _instance = null; }
}
