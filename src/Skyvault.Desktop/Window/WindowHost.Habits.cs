using Raylib_cs;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Desktop.Window;

// The window's habits: the profile's frame cap and window size, the full-screen keys, the graphics quality.
public static partial class WindowHost
{
    static (int Width, int Height) _windowedSize = (DefaultWidth, DefaultHeight);
    static bool _maximizedBeforeFullScreen;
    static Scene? _autoScene;

    /// <summary>Runs once the profile is open, before the first scene: frame cap, last window size, graphics quality.</summary>
    static void ApplyProfile()
    {
        Screen.targetFrameRate = WindowSettings.FrameRateCap();
        int monitor = Raylib.GetCurrentMonitor();
        if (WindowSettings.StoredSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)) is { } size
            && size != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
        {
            Raylib.SetWindowSize(size.Width, size.Height);
            var at = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - size.Width) / 2),
                (int)at.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - size.Height) / 2));
        }
        if (WindowSettings.StoredMaximized()) Raylib.MaximizeWindow();
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _autoScene = null;
        SyncScreen();
        GraphicsQuality.Install();
        Log.Info($"Window size {Screen.width}x{Screen.height}, vsync {(Screen.vSync ? "on" : "off")}, frame cap {(Screen.targetFrameRate > 0 ? Screen.targetFrameRate + " FPS" : "none")}");
    }

    static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>F11 and Alt+Enter switch between the window and borderless full screen at the desktop's size.</summary>
    static void HandleWindowKeys(InputDevices input)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (input.WasPressed(KeyboardKey.F11) || (alt && (input.WasPressed(KeyboardKey.Enter) || input.WasPressed(KeyboardKey.KpEnter))))
        {
            bool going = !IsFullScreen;
            if (going) _maximizedBeforeFullScreen = Raylib.IsWindowMaximized();
            Raylib.ToggleBorderlessWindowed();
            Log.Info(going ? "Full screen" : $"Back to the window ({_windowedSize.Width}x{_windowedSize.Height})");
        }
        // Only a plain window's size is worth keeping: not the full screen's, not the maximised one's.
        if (!IsFullScreen && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized())
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    static void SavePlacement()
    {
        try
        {
            bool maximized = IsFullScreen ? _maximizedBeforeFullScreen : Raylib.IsWindowMaximized();
            WindowSettings.Save(_windowedSize.Width, _windowedSize.Height, maximized);
        }
        catch (ObjectDisposedException) { }   // the profile closed early (a failed start): nothing to keep
    }

    /// <summary>While the quality is Auto, the controller hears every frame and puts its steps on the engine's knobs.</summary>
    static void FeedAutoQuality(AutoQuality auto, float frame, float work, float now)
    {
        if (!QualitySettings.automatic) { _autoScene = null; return; }
        bool changed = false;
        if (_autoScene is null) { auto.Restart(now); changed = true; }
        var scene = World.ActiveScene;
        if (!ReferenceEquals(scene, _autoScene))
        {
            int before = auto.Step;
            auto.SceneChanged(scene.name, now);
            changed |= auto.Step != before;
            _autoScene = scene;
        }
        else changed |= auto.Sample(frame, work, now);
        if (changed)
        {
            var r = auto.Current;
            QualitySettings.Set(r.RenderScale, r.DrawDistance, r.Effects, shadows: true);
        }
    }
}

/// <summary>Measures each frame and, with a cap, waits out the rest of its time.</summary>
internal sealed class FramePacer
{
    readonly System.Diagnostics.Stopwatch _clock;
    double _frameStart = double.NaN;

    public FramePacer(System.Diagnostics.Stopwatch clock) { _clock = clock; }

    /// <summary>Seconds since the previous frame began (0 for the first).</summary>
    public float BeginFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float step = double.IsNaN(_frameStart) ? 0f : (float)(now - _frameStart);
        _frameStart = now;
        return step;
    }

    /// <summary>Returns the seconds this frame worked, then waits until a frame of <paramref name="cap"/> per second is up.</summary>
    public float EndFrame(int cap)
    {
        double now = _clock.Elapsed.TotalSeconds;
        float work = (float)(now - _frameStart);
        if (cap <= 0) return work;
        double due = _frameStart + 1.0 / cap;
        // Sleep the bulk (the scheduler may overshoot by a millisecond), spin the rest.
        double left = due - now;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (_clock.Elapsed.TotalSeconds < due) Thread.SpinWait(20);
        return work;
    }
}
