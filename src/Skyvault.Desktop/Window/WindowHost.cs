using Raylib_cs;
using Skyvault.Content.Hosting;
using Skyvault.Desktop.Rendering;
using Skyvault.Engine;

namespace Skyvault.Desktop.Window;

/// <summary>
/// The real window: opens it, feeds the devices' input to the engine, steps the world with the real
/// frame time, draws every frame and takes the asked screenshots. Nothing here runs headless, so a
/// headless run never loads the native library.
/// </summary>
public static partial class WindowHost
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const string Title = "Skyvault Racing";
    /// <summary>Longest frame step: a stall (window dragged, disk busy) is not replayed as one huge step.</summary>
    public const float MaxFrameStep = 0.1f;

    /// <summary>Devices run beside the game (the sound device adds itself here).</summary>
    public static List<IHostDevice> Devices { get; } = new();

    /// <summary>The renderer of the open window (null when none is open).</summary>
    public static DesktopRenderer? Renderer { get; private set; }

    public static int Run(GameSession session)
    {
        if (!OpenWindow(session.Options.DumpPrefs, out string? problem))
        {
            Log.Error($"No window could be opened ({problem}); run with --headless where there is no display");
            return 1;
        }
        var renderer = new DesktopRenderer();
        Renderer = renderer;
        var input = new InputDevices();
        var started = new List<IHostDevice>();
        int exit;
        try
        {
            renderer.Init();
            foreach (var d in Devices.ToArray())
            {
                try { d.Start(); started.Add(d); }
                catch (Exception e) { Log.Error($"{d.GetType().Name} did not start: {e.Message}"); }
            }
            SyncScreen();
            var firstScene = session.BeforeFirstScene;
            session.BeforeFirstScene = () => { firstScene?.Invoke(); ApplyProfile(); };
            if (!session.Start()) return session.ExitCode;
            Screen.HasWindow = true;
            SyncScreen();
            Loop(session, renderer, input, started);
            SavePlacement();
            exit = session.Close();
        }
        finally
        {
            foreach (var d in started)
            {
                try { d.Stop(); }
                catch (Exception e) { Log.Warning($"{d.GetType().Name} did not stop cleanly: {e.Message}"); }
            }
            input.Dispose();
            renderer.Dispose();
            Renderer = null;
            Raylib.CloseWindow();
            Screen.HasWindow = false;
        }
        return exit;
    }

    static bool OpenWindow(bool quiet, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "DISPLAY is not set";
            return false;
        }
        // The graphics library prints on standard output; when that carries the prefs dump it must stay silent.
        Raylib.SetTraceLogLevel(quiet ? TraceLogLevel.None : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Screen.vSync) flags |= ConfigFlags.VSyncHint;
        // Multisampling costs more than half the frame rate under software GL; opt in where the GPU is real.
        if (Environment.GetEnvironmentVariable("SKYVAULT_MSAA") == "1") flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "the graphics library could not create it";
            return false;
        }
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key, not "close the window"
        // The frame cap is kept by the loop itself, so it knows how much of each frame was waiting.
        Raylib.SetTargetFPS(0);
        return true;
    }

    static void SyncScreen()
    {
        Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib.GetScreenHeight());
    }

    static void Loop(GameSession session, DesktopRenderer renderer, InputDevices input, List<IHostDevice> devices)
    {
        var o = session.Options;
        int shotsTaken = 0;     // the asked screenshots are sorted by time
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var pacer = new FramePacer(clock);
        var auto = new AutoQuality();
        int frames = 0;
        string title = Title;
        Action beforePresent = () => { FrameTimes.BeforePresent(); input.BeforeEventPoll(); };
        while (!Raylib.WindowShouldClose() && !session.Finished)
        {
            FrameTimer.BeginFrame();
            frames++;
            float frameStep = pacer.BeginFrame();
            // The devices first: the window's own keys are read from the same queue of presses.
            input.Poll();
            HandleWindowKeys(input);
            SyncScreen();
            if (Application.windowTitle != title) { title = Application.windowTitle; Raylib.SetWindowTitle(title); }
            session.BeforeFrame();
            World.Step(Math.Clamp(frameStep, 0f, MaxFrameStep));
            using (FrameTimer.Enter(FramePhase.Devices))
            {
                foreach (var d in devices)
                {
                    try { d.Update(); }
                    catch (Exception e) { Log.Error($"{d.GetType().Name} failed: {e.Message}"); }
                }
            }
            int due = shotsTaken;
            while (due < o.Screenshots.Count && Time.unscaledTime >= o.Screenshots[due].At) due++;
            using (FrameTimer.Enter(FramePhase.Render))
            {
                if (due > shotsTaken)
                {
                    int from = shotsTaken;
                    renderer.DrawFrame(() =>
                    {
                        for (int i = from; i < due; i++) TakeScreenshot(o.Screenshots[i].File);
                        FrameTimes.BeforePresent();
                        input.BeforeEventPoll();
                    });
                    shotsTaken = due;
                }
                else renderer.DrawFrame(beforePresent);
            }
            float work = pacer.EndFrame(Screen.targetFrameRate);
            FeedAutoQuality(auto, frameStep, work, (float)clock.Elapsed.TotalSeconds);
            FrameTimer.EndFrame();
        }
        for (int i = shotsTaken; i < o.Screenshots.Count; i++)
            Log.Warning($"No screenshot {o.Screenshots[i].File}: the run ended at {Time.unscaledTime:0.00} s, before {o.Screenshots[i].At:0.##} s");
        var st = renderer.LastFrame;
        Log.Info($"Window: {frames} frames in {clock.Elapsed.TotalSeconds:0.0} s ({frames / Math.Max(1e-3, clock.Elapsed.TotalSeconds):0} FPS); last frame {st.DrawCalls3D} 3D draw calls ({st.Triangles3D} triangles), {st.CulledRenderers} culled, {st.Particles} particles, {st.UIItems} UI graphics");
        Log.Info(FrameTimes.Describe());
    }

    /// <summary>Saves the back buffer as a PNG at the path as given (Raylib's own screenshot would land in the working folder).</summary>
    static unsafe void TakeScreenshot(string file)
    {
        var path = Path.GetFullPath(file);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // The window's alpha channel holds whatever blending left there; a screenshot is opaque.
                if (image.Format == PixelFormat.UncompressedR8G8B8A8)
                {
                    byte* px = (byte*)image.Data;
                    int n = image.Width * image.Height;
                    for (int i = 0; i < n; i++) px[i * 4 + 3] = 255;
                }
                if (!Raylib.ExportImage(image, path)) { Log.Error($"Screenshot could not be written to {path}"); return; }
            }
            finally { Raylib.UnloadImage(image); }
            Log.Info($"Screenshot saved: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
