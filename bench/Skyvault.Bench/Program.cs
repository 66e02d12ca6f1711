using System.Diagnostics;
using Skyvault.Engine;

namespace Skyvault.Bench;

/// <summary>
/// Console timers for the costs we watch: run `dotnet run -c Release --project bench/Skyvault.Bench [-- NAME...]`.
/// Each bench prints one line of figures, except `render-levels`, which prints a table: it runs the built game
/// in a window once per level and quality (about half a minute each; needs a display, e.g. under
/// `xvfb-run -a -s "-screen 0 1280x720x24"`; see <see cref="RenderLevelsBench"/> for the variables that narrow it).
/// It is left out when no name is given, as it takes minutes. `soak [options]` (see <see cref="SoakBench"/>) races
/// every level × mode × seed headless and exits non-zero on any fault.
/// </summary>
public static class Program
{
    static readonly Dictionary<string, Func<string>> Benches = new()
    {
        ["frame"] = FrameBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["render"] = RenderBench.Run,
        ["driving"] = DrivingBench.Run,
        ["race"] = RaceBench.Run,
        ["ui"] = UiNavigationBench.Run,
        ["minimap"] = MinimapBench.Run,
        ["render-levels"] = RenderLevelsBench.Run,
    };
    /// <summary>Run only when named.</summary>
    static readonly HashSet<string> OnlyByName = new() { "render-levels" };

    public static int Main(string[] args)
    {
        Log.Console = false;
        // The soak takes options of its own and exits non-zero on a fault.
        if (args.Length > 0 && args[0] == "soak") return SoakBench.Soak(args[1..]);
        var names = args.Length > 0 ? args : Benches.Keys.Where(k => !OnlyByName.Contains(k)).ToArray();
        foreach (var n in names)
        {
            if (!Benches.TryGetValue(n, out var run)) { Console.Error.WriteLine($"unknown bench \"{n}\"; known: {string.Join(", ", Benches.Keys)}"); return 2; }
            Console.WriteLine($"{n}: {run()}");
        }
        return 0;
    }
}

/// <summary>One frame with 1,000 objects that each update every frame and 100 rigid bodies resting on the ground.</summary>
public static class FrameBench
{
    sealed class Spinner : Behaviour
    {
        public float speed = 30f;
        public override void Update() => transform.Rotate(Vec.Up, speed * Time.deltaTime);
    }

    public static string Run()
    {
        World.Reset();
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("Spinner" + i);
            go.transform.position = new System.Numerics.Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>();
        }
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(200, 1, 200);
        ground.transform.position = new System.Numerics.Vector3(0, -0.5f, 0);
        for (int i = 0; i < 100; i++)
        {
            var box = new GameObject("Crate" + i);
            box.transform.position = new System.Numerics.Vector3(i % 10 * 2f - 10f, 0.5f, i / 10 * 2f - 10f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().mass = 10f;
        }
        // Let the crates settle (they may fall asleep, as resting bodies do in play).
        for (int i = 0; i < 300; i++) World.Step(1f / 60f);
        const int frames = 2000;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
        sw.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        return $"{sw.Elapsed.TotalMilliseconds * 1000.0 / frames:0.0} µs per frame with 1000 updating objects and 100 resting bodies, {alloc / frames} bytes allocated per frame";
    }
}
