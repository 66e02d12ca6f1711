using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// The player's graphics quality ("QualityState": 0 low, 1 medium, 2 high, 3 automatic) and what each
/// level sets on the engine's <see cref="QualitySettings"/>. Once installed it applies the stored level
/// when a scene loads and whenever the stored value changes (the settings pages only write the key).
/// </summary>
public static class GraphicsQuality
{
    public const string Key = "QualityState";
    public const int Low = 0, Medium = 1, High = 2, Auto = 3;
    public static readonly string[] Names = { "Low", "Medium", "High", "Auto" };

    /// <summary>The knobs of one fixed level. Only Low draws the 3D view below the window's resolution.</summary>
    public readonly record struct Knobs(float RenderScale, float DrawDistance, float Effects, bool Shadows);

    public static Knobs KnobsOf(int level) => level switch
    {
        Low => new Knobs(0.7f, 0.6f, 0.4f, false),
        Medium => new Knobs(1f, 0.85f, 0.7f, true),
        _ => new Knobs(1f, 1f, 1f, true),   // High; Auto starts here and its controller steps down
    };

    /// <summary>The level applied last (−1 before the first).</summary>
    public static int Applied { get; private set; } = -1;

    static int _badValueLogged = int.MinValue;

    /// <summary>The stored level; a value out of range reads as Auto (logged once per value).</summary>
    public static int Stored
    {
        get
        {
            int v = Prefs.GetInt(Key, Auto);
            if (v is >= Low and <= Auto) return v;
            if (_badValueLogged != v)
            {
                _badValueLogged = v;
                Log.Info($"Graphics quality: stored value {v} is not 0 to 3; using Auto");
            }
            return Auto;
        }
    }

    /// <summary>
    /// Writes Auto into a profile that has no quality yet (so every page shows the same value from the first
    /// start), applies the stored level and keeps it applied across scene loads and changes.
    /// </summary>
    public static void Install()
    {
        if (!Prefs.HasKey(Key))
        {
            Prefs.SetInt(Key, Auto);
            Log.Info("Graphics quality: Auto (first start)");
        }
        World.GetSystem<GraphicsQualityKeeper>();
        Apply(Stored);
    }

    /// <summary>Stores and applies a level (0 to 3; others are refused with a log line).</summary>
    public static void Set(int level)
    {
        if (level is < Low or > Auto) { Log.Warning($"Graphics quality {level} is not 0 to 3; kept {Names[Math.Max(0, Stored)]}"); return; }
        Prefs.SetInt(Key, level);
        Apply(level);
    }

    /// <summary>Puts a level's knobs on the engine. Auto hands them to the frame-time controller, starting from High.</summary>
    public static void Apply(int level)
    {
        bool changed = level != Applied;
        Applied = level;
        if (level == Auto)
        {
            // The controller (the window host's) keeps its own step; switching to Auto starts it from the full look.
            if (!QualitySettings.automatic) { var k = KnobsOf(High); QualitySettings.Set(k.RenderScale, k.DrawDistance, k.Effects, k.Shadows); }
            QualitySettings.automatic = true;
        }
        else
        {
            QualitySettings.automatic = false;
            var k = KnobsOf(level);
            QualitySettings.Set(k.RenderScale, k.DrawDistance, k.Effects, k.Shadows);
        }
        if (changed) Log.Info($"Graphics quality: {Names[level]}");
    }

    /// <summary>Back to a fresh run: nothing applied yet, the full look.</summary>
    public static void ResetStatics()
    {
        Applied = -1;
        _badValueLogged = int.MinValue;
        QualitySettings.Reset();
    }
}

/// <summary>Applies the stored quality when a scene loads or the stored value changes.</summary>
internal sealed class GraphicsQualityKeeper : EngineSystem
{
    Scene? _scene;

    public override void PreUpdate()
    {
        int stored = GraphicsQuality.Stored;
        var scene = World.ActiveScene;
        if (ReferenceEquals(scene, _scene) && stored == GraphicsQuality.Applied) return;
        _scene = scene;
        GraphicsQuality.Apply(stored);
    }

    public override void Reset() => GraphicsQuality.ResetStatics();
}
