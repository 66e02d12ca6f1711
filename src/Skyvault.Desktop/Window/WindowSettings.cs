using Skyvault.Engine;

namespace Skyvault.Desktop.Window;

/// <summary>
/// The window habits kept in the profile: the frame-rate cap and the window's size and maximised state
/// from the last run. A stored value that makes no sense is ignored with a log line, never trusted.
/// </summary>
public static class WindowSettings
{
    public const string FrameRateCapKey = "FrameRateCap", WidthKey = "WindowWidth", HeightKey = "WindowHeight", MaximizedKey = "WindowMaximized";
    public const int MinWidth = 320, MinHeight = 200;
    public const int MaxFrameRateCap = 1000;

    /// <summary>Frames a second to hold at most; 0 = no cap (the display's sync paces the frames).</summary>
    public static int FrameRateCap()
    {
        if (!Prefs.HasKey(FrameRateCapKey)) return 0;
        if (Prefs.Store.KindOf(FrameRateCapKey) != PrefKind.Int) { Log.Info($"Stored {FrameRateCapKey} is not a whole number; no frame cap"); return 0; }
        int v = Prefs.GetInt(FrameRateCapKey);
        if (v is < 0 or > MaxFrameRateCap) { Log.Info($"Stored {FrameRateCapKey} {v} is not 0 to {MaxFrameRateCap}; no frame cap"); return 0; }
        return v;
    }

    /// <summary>
    /// The window size of the last run when it fits the monitor (<paramref name="monitorWidth"/> ×
    /// <paramref name="monitorHeight"/>, 0 when unknown); null when none is stored or it does not fit.
    /// </summary>
    public static (int Width, int Height)? StoredSize(int monitorWidth, int monitorHeight)
    {
        bool hasW = Prefs.HasKey(WidthKey), hasH = Prefs.HasKey(HeightKey);
        if (!hasW && !hasH) return null;
        if (!hasW || !hasH || Prefs.Store.KindOf(WidthKey) != PrefKind.Int || Prefs.Store.KindOf(HeightKey) != PrefKind.Int)
        {
            Log.Info($"Stored window size is incomplete or not whole numbers; opening at the default size");
            return null;
        }
        int w = Prefs.GetInt(WidthKey), h = Prefs.GetInt(HeightKey);
        if (w < MinWidth || h < MinHeight)
        {
            Log.Info($"Stored window size {w}x{h} is below {MinWidth}x{MinHeight}; opening at the default size");
            return null;
        }
        if (monitorWidth > 0 && monitorHeight > 0 && (w > monitorWidth || h > monitorHeight))
        {
            Log.Info($"Stored window size {w}x{h} does not fit the {monitorWidth}x{monitorHeight} monitor; opening at the default size");
            return null;
        }
        return (w, h);
    }

    public static bool StoredMaximized() => Prefs.Store.KindOf(MaximizedKey) == PrefKind.Int && Prefs.GetInt(MaximizedKey) == 1;

    /// <summary>Keeps the windowed size (never the full-screen one) and whether the window was maximised.</summary>
    public static void Save(int width, int height, bool maximized)
    {
        if (width >= MinWidth && height >= MinHeight)
        {
            if (Prefs.GetInt(WidthKey, -1) != width) Prefs.SetInt(WidthKey, width);
            if (Prefs.GetInt(HeightKey, -1) != height) Prefs.SetInt(HeightKey, height);
        }
        int m = maximized ? 1 : 0;
        if (Prefs.GetInt(MaximizedKey, -1) != m) Prefs.SetInt(MaximizedKey, m);
    }
}
