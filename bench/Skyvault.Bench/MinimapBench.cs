using System.Diagnostics;
using Raylib_cs;
using Skyvault.Content.Hosting;
using Skyvault.Desktop.Rendering;
using Skyvault.Engine;
using Skyvault.Game;
using Skyvault.Platform.Widgets;

namespace Skyvault.Bench;

/// <summary>
/// What the race minimap costs in the real window (1280×720, no frame cap): level 1 under autodrive,
/// drawn with the minimap shown and hidden in alternating one-second blocks (so a busy machine weighs on
/// both alike), plus the worst frame that took a new map picture. Needs a display (xvfb-run on a server).
/// </summary>
public static class MinimapBench
{
    const int Blocks = 16;
    const double BlockSeconds = 1.0;

    public static string Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "skipped: no display";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Skyvault minimap bench");
        if (!Raylib.IsWindowReady()) return "skipped: no window could be opened";
        Raylib.SetTargetFPS(0);
        var profile = Path.Combine(Path.GetTempPath(), "skyvault-bench-" + Guid.NewGuid().ToString("N")[..8]);
        var session = new GameSession(new GameOptions { Headless = true, Scene = "Quillon Levels New 1", Autodrive = true, Seed = 3, ProfileDir = profile });
        try
        {
            if (!session.Start()) return "skipped: the level did not start";
            Screen.width = Raylib.GetScreenWidth();
            Screen.height = Raylib.GetScreenHeight();
            // The race screen may not carry the map yet: build it the way the race screen does.
            var map = GameObject.FindObjectOfType<MinimapController>(true);
            if (map == null && RaceUI.instance?.racePanel is { } panel) map = MinimapBuilder.Build(panel.transform).controller;
            if (map == null) return "skipped: no race screen";
            using var renderer = new DesktopRenderer();
            renderer.Init();
            for (int i = 0; i < 60 * 6; i++)
            {
                World.Step(1f / 60f);
                if (i == 30) foreach (var s in GameObject.FindObjectsOfType<Statistics>()) MakeMapObject.AttachTo(s.gameObject, s.CompareTag("Player"));
                renderer.DrawFrame();
            }

            var frame = map.gameObject;
            double[] ms = new double[2];
            int[] frames = new int[2];
            double worstPicture = 0, firstPicture = 0;
            var pictureFrames = new List<double>();
            var plainFrames = new List<double>();
            int onFrame = 0;
            var sw = new Stopwatch();
            for (int b = 0; b < Blocks; b++)
            {
                int on = b % 2;
                frame.SetActive(on == 1);
                var block = Stopwatch.StartNew();
                while (block.Elapsed.TotalSeconds < BlockSeconds)
                {
                    // Ask for extra pictures now and then, to weigh a typical retake (the first one also uploads).
                    int before = map.picturesTaken;
                    if (on == 1 && ++onFrame % 20 == 0) map.Refresh();
                    sw.Restart();
                    World.Step(1f / 60f);
                    renderer.DrawFrame();
                    sw.Stop();
                    double t = sw.Elapsed.TotalMilliseconds;
                    ms[on] += t;
                    frames[on]++;
                    if (on == 0) continue;
                    if (map.picturesTaken == before) { plainFrames.Add(t); continue; }
                    if (map.picturesTaken == 1) { firstPicture = t; continue; }
                    pictureFrames.Add(t);
                    worstPicture = Math.Max(worstPicture, t);
                }
            }
            // Frames with an extra picture are left out of the shown average: a race takes one every few seconds.
            ms[1] = plainFrames.Sum() + firstPicture; frames[1] = plainFrames.Count + (firstPicture > 0 ? 1 : 0);
            pictureFrames.Sort(); plainFrames.Sort();
            double Median(List<double> l) => l.Count == 0 ? 0 : l[l.Count / 2];
            double off = ms[0] / Math.Max(1, frames[0]), onMs = ms[1] / Math.Max(1, frames[1]);
            return $"shown {onMs:0.00} ms/frame ({1000 / onMs:0} FPS), hidden {off:0.00} ms/frame ({1000 / off:0} FPS), difference {onMs - off:+0.00;-0.00} ms; " +
                   $"a frame that takes a map picture: median {Median(pictureFrames):0.0} ms, slowest {worstPicture:0.0} ms, first {firstPicture:0.0} ms " +
                   $"(a plain shown frame: median {Median(plainFrames):0.0} ms); {map.icons.Count} icons";
        }
        finally
        {
            session.Close();
            Raylib.CloseWindow();
            World.Reset();
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }
}
