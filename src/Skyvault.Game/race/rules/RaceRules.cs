using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>Which in-race read-out the race screen shows.</summary>
public enum HudView { None, Default, Laps, Checkpoint, Timed, Elimination, SpeedTrap, Drift }

/// <summary>
/// What makes one race type different from another, in one place: which way the racers' clocks run,
/// how many racers take the grid, what a lap's end means, what runs out of time, what knocks a racer
/// out, what the messages say, and which view the race screen shows. The race controller, the
/// racers' statistics, the rank manager and the race screen ask <see cref="For"/> instead of
/// testing the race type themselves.
/// </summary>
public abstract class RaceRules
{
    public abstract RaceManager.RaceType Type { get; }

    /// <summary>Which way the racers' lap clocks run; null keeps the level's own setting.</summary>
    public virtual RaceManager.TimerType? Timer(RaceManager rm) => null;

    /// <summary>Racer slots, laps and clocks for this type, once the opponent count is known.</summary>
    public virtual void Configure(RaceManager rm, int opponents) { }

    /// <summary>The lap clock of a racer when its statistics start; null leaves it at 0.</summary>
    public virtual float? StartingLapTime(RaceManager rm) => null;

    /// <summary>The checkpoints that count in this race, if any.</summary>
    public virtual CheckpointType? CountedCheckpoints => null;

    /// <summary>What happens when a racer's count-down lap clock reaches zero.</summary>
    public virtual TimeOutRule TimeOut => TimeOutRule.RunsOn;

    /// <summary>A completed lap ends this racer's race (true for every one-lap race).</summary>
    public virtual bool LapEndsRace(Statistics racer, RaceManager rm) => true;

    /// <summary>A crossing of the finish line counts as a lap (false when the racer has not gone round yet).</summary>
    public virtual bool CrossingCounts(Statistics racer) => true;

    /// <summary>Called after a racer closed a lap that did not end its race.</summary>
    public virtual void LapClosed(Statistics racer, RaceManager rm) { }

    /// <summary>Racers go round more than once: the finish line alone does not end a racer's race.</summary>
    public virtual bool SeveralLaps => false;

    /// <summary>The elimination clock runs in this race.</summary>
    public virtual bool HasEliminationClock => false;

    /// <summary>Positions are drift medals rather than places.</summary>
    public virtual bool RanksByDriftPoints => false;

    /// <summary>Every racer counts drift points.</summary>
    public virtual bool CountsDrift => false;

    /// <summary>The player's car records its laps for a ghost.</summary>
    public virtual bool RecordsGhost => false;

    /// <summary>Fail-page title and reason when the player is knocked out, and the word for the message line.</summary>
    public virtual (string title, string reason, string verb) Knockout => ("TIMED OUT", "You ran out of time.", " timed out.");

    public virtual HudView View => HudView.None;

    /// <summary>The finish alone does not win: a target must be reached too.</summary>
    public virtual bool HasFinishTarget => false;

    /// <summary>The fail message when the player finished without reaching this race's target; null when reached or there is none.</summary>
    public virtual string? MissedTarget(RaceManager rm, Statistics? player) => null;

    /// <summary>The countdown runs before this race (every type but those started by their own component).</summary>
    public virtual bool HasCountdown => true;

    // ------------------------------------------------------------------ lookup

    static readonly Dictionary<RaceManager.RaceType, RaceRules> ByType = new[]
    {
        (RaceRules)new CircuitRules(), new CheckpointRules(), new TimedRules(RaceManager.RaceType.Raceagainttime),
        new EliminationRules(), new TimedRules(RaceManager.RaceType.Policechase), new SameCarRules(), new SpeedTrapRules(),
        new LapKnockoutRules(), new TimeTrialRules(), new DriftRules(),
        new PlainRules(RaceManager.RaceType.Bosslevel), new PlainRules(RaceManager.RaceType.Targetchase), new PlainRules(RaceManager.RaceType.collectObject),
    }.ToDictionary(r => r.Type);

    public static RaceRules For(RaceManager.RaceType type) => ByType[type];

    /// <summary>The rules of the race in this scene (a plain circuit when there is no race controller).</summary>
    public static RaceRules Current => RaceManager.instance is { } rm ? For(rm._raceType) : ByType[RaceManager.RaceType.Circuit];
}

/// <summary>What a count-down clock reaching zero does.</summary>
public enum TimeOutRule
{
    /// <summary>The clock goes on below zero.</summary>
    RunsOn,
    /// <summary>The racer is knocked out (the player is offered a continue first).</summary>
    KnocksOut,
    /// <summary>The racer's race is over and, for the player, lost.</summary>
    EndsRace,
}

sealed class PlainRules : RaceRules
{
    public PlainRules(RaceManager.RaceType type) => Type = type;
    public override RaceManager.RaceType Type { get; }
}

sealed class CircuitRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.Circuit;
    public override RaceManager.TimerType? Timer(RaceManager rm) => RaceManager.TimerType.CountUp;
    public override HudView View => HudView.Default;
}

sealed class SameCarRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.Samecarracing;
    public override HudView View => HudView.Default;
}

sealed class CheckpointRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.Checkpoints;
    public override RaceManager.TimerType? Timer(RaceManager rm) => RaceManager.TimerType.CountDown;
    // Opponents that start before the player's car exists get ten seconds more.
    public override float? StartingLapTime(RaceManager rm) => rm.initialCheckpointTime + (rm.player ? 0f : 10f);
    public override CheckpointType? CountedCheckpoints => CheckpointType.TimeCheckpoint;
    public override TimeOutRule TimeOut => TimeOutRule.KnocksOut;
    public override HudView View => HudView.Checkpoint;
}

sealed class TimedRules : RaceRules
{
    public TimedRules(RaceManager.RaceType type) => Type = type;
    public override RaceManager.RaceType Type { get; }
    public override RaceManager.TimerType? Timer(RaceManager rm) => RaceManager.TimerType.CountDown;
    public override float? StartingLapTime(RaceManager rm) => Leveldata_Ingame.Instance != null ? Leveldata_Ingame.Instance.targettime : 60f;
    public override TimeOutRule TimeOut => TimeOutRule.EndsRace;
    public override HudView View => HudView.Timed;
}

sealed class EliminationRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.Elimination;
    public override RaceManager.TimerType? Timer(RaceManager rm) => RaceManager.TimerType.CountDown;
    public override void Configure(RaceManager rm, int opponents)
    {
        if (opponents <= 1) rm.totalRacers = 2;
        rm.eliminationCounter = rm.eliminationTime;
    }
    public override float? StartingLapTime(RaceManager rm) => rm.eliminationTime;
    public override bool HasEliminationClock => true;
    public override (string title, string reason, string verb) Knockout => ("ELIMINATED", "You were eliminated from the race.", " eliminated.");
    public override HudView View => HudView.Elimination;
}

sealed class SpeedTrapRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.SpeedTrap;
    public override CheckpointType? CountedCheckpoints => CheckpointType.Speedtrap;
    public override HudView View => HudView.SpeedTrap;
    public override bool HasFinishTarget => true;
    public override string? MissedTarget(RaceManager rm, Statistics? player)
    {
        float record = player != null ? player.speedRecord : 0f;
        int target = Leveldata_Ingame.Instance != null ? Leveldata_Ingame.Instance.SpeedTarget : 0;
        return record >= target ? null : RaceManager.SpeedTrapFailMessage(record, target);
    }
}

/// <summary>Several laps; whoever closes a lap last is knocked out, until the last lap decides the rest.</summary>
sealed class LapKnockoutRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.LapKnockout;
    public override RaceManager.TimerType? Timer(RaceManager rm) => RaceManager.TimerType.CountUp;
    public override void Configure(RaceManager rm, int opponents)
    {
        int n = opponents;
        if (n <= 1) { rm.totalRacers = 2; n = 2; }
        rm.totalLaps = n - 1;
    }
    public override bool LapEndsRace(Statistics racer, RaceManager rm) => racer.lap > Math.Max(1, rm.totalLaps);
    public override bool CrossingCounts(Statistics racer) => MultiLap.HasGoneRound(racer);
    public override void LapClosed(Statistics racer, RaceManager rm) => MultiLap.KnockOutLastOfLap(racer.lap - 1, rm);
    public override (string title, string reason, string verb) Knockout => ("KNOCKED OUT", "You were knocked out of the race.", " knocked out.");
    public override HudView View => HudView.Laps;
    public override bool SeveralLaps => true;
}

/// <summary>Laps against the clock and the ghost of the best one; the race ends after the level's laps.</summary>
sealed class TimeTrialRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.TimeTrial;
    public override RaceManager.TimerType? Timer(RaceManager rm) => RaceManager.TimerType.CountUp;
    public override bool LapEndsRace(Statistics racer, RaceManager rm) => racer.lap > Math.Max(1, rm.totalLaps);
    public override bool CrossingCounts(Statistics racer) => MultiLap.HasGoneRound(racer);
    public override bool RecordsGhost => true;
    public override HudView View => HudView.Laps;
    public override bool SeveralLaps => true;
}

/// <summary>Points for sliding; the points decide the medal, and the medal is the position.</summary>
sealed class DriftRules : RaceRules
{
    public override RaceManager.RaceType Type => RaceManager.RaceType.Drift;
    public override RaceManager.TimerType? Timer(RaceManager rm) => rm.timeLimit ? RaceManager.TimerType.CountDown : RaceManager.TimerType.CountUp;
    public override void Configure(RaceManager rm, int opponents)
    {
        rm.totalRacers = 1;
        rm.showStartingGrid = false;
    }
    public override float? StartingLapTime(RaceManager rm) => rm.timeLimit ? rm.driftTimeLimit : null;
    public override TimeOutRule TimeOut => TimeOutRule.RunsOn;
    public override bool RanksByDriftPoints => true;
    public override bool CountsDrift => true;
    public override HudView View => HudView.Drift;
}

/// <summary>Lap rules shared by the races of several laps.</summary>
static class MultiLap
{
    /// <summary>The racer has driven (nearly) the whole loop since its last lap: a crossing straight after the start does not count.</summary>
    public static bool HasGoneRound(Statistics racer)
    {
        var tracker = racer.GetComponent<ProgressTracker>();
        return tracker == null || tracker.raceCompletion >= racer.lap - 0.1f;
    }

    /// <summary>Once every racer still in but one has closed <paramref name="lap"/>, the one left behind is knocked out.</summary>
    public static void KnockOutLastOfLap(int lap, RaceManager rm)
    {
        Statistics? behind = null;
        int stillIn = 0;
        foreach (var s in GameObject.FindObjectsOfType<Statistics>())
        {
            if (!s.enabled || s.knockedOut) continue;
            stillIn++;
            if (s.lap <= lap)
            {
                if (behind != null) return; // more than one still on the lap
                behind = s;
            }
        }
        if (behind != null && stillIn > 1) rm.KnockoutRacer(behind, false);
    }
}
