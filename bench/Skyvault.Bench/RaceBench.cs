using System.Diagnostics;
using Skyvault.Content.Hosting;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Bench;

/// <summary>
/// A whole six-racer race on level 1, headless under autodrive: wall-clock cost per race second and allocations
/// per frame. The race runs twice in one process: the first pays for compiling the code as it is first met (what
/// a one-off headless run pays), the second shows the simulation's own cost.
/// </summary>
public static class RaceBench
{
    public static string Run()
    {
        var cold = OneRace();
        if (cold is null) return "skipped: the level did not start";
        var warm = OneRace()!;

        return $"{warm.Value.MsPerSecond:0.00} ms of wall clock per race second ({1000 / warm.Value.MsPerSecond:0}x real time) over {warm.Value.RaceSeconds:0} s, " +
               $"{warm.Value.BytesPerFrame} bytes allocated per frame, {warm.Value.Gen0} gen-0 collections; " +
               $"first race in the process {cold.Value.MsPerSecond:0.00} ms per race second ({1000 / cold.Value.MsPerSecond:0}x)";
    }

    static (double MsPerSecond, double RaceSeconds, long BytesPerFrame, int Gen0)? OneRace()
    {
        var profile = Path.Combine(Path.GetTempPath(), "skyvault-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var session = new GameSession(new GameOptions { Headless = true, Scene = "Quillon Levels New 1", Autodrive = true, Seed = 3, ProfileDir = profile });
        try
        {
            if (!session.Start()) return null;
            // Grid, countdown and the first seconds: scene building out of the way.
            for (int i = 0; i < 60 * 8; i++) World.Step(GameSession.HeadlessFrame);
            var rm = RaceManager.instance;
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            var sw = Stopwatch.StartNew();
            int frames = RaceToTheEnd(rm);
            sw.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            double raceSeconds = frames * GameSession.HeadlessFrame;
            return (sw.Elapsed.TotalMilliseconds / raceSeconds, raceSeconds, alloc / Math.Max(1, frames), GC.CollectionCount(0) - gc0);
        }
        finally
        {
            session.Close();
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    // The timed part on its own, so a profile of the bench can be cut down to it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static int RaceToTheEnd(RaceManager? rm)
    {
        int frames = 0;
        while (frames < 60 * 120 && !(rm != null && rm.raceCompleted && frames > 60 * 30))
        {
            World.Step(GameSession.HeadlessFrame);
            frames++;
        }
        return frames;
    }
}
