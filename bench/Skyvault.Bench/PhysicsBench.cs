using System.Diagnostics;
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Bench;

/// <summary>
/// Physics cost: 100 boxes resting on a ground plane, mean time of one physics step once they have
/// settled, kept awake (what a busy race pays) and allowed to sleep (what a quiet scene pays), and the
/// cost of one wheel-style ray cast against a triangle-mesh road.
/// </summary>
public static class PhysicsBench
{
    const float Step = 0.02f;

    public static string Run()
    {
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            // One unmeasured pass first, so the figures are of compiled code rather than of the JIT.
            RestingBoxes(allowSleeping: false, out _);
            RestingBoxes(allowSleeping: true, out _);
            RayCost();
            double awake = RestingBoxes(allowSleeping: false, out int awakeCount);
            double asleep = RestingBoxes(allowSleeping: true, out int sleeping);
            double ray = RayCost();
            return $"physics: 100 boxes resting on a plane: {awake:F1} µs/step awake ({awakeCount} awake), "
                 + $"{asleep:F1} µs/step allowed to sleep ({sleeping} asleep); mesh-road ray cast {ray:F2} µs";
        }
        finally
        {
            World.Reset();
            Log.Console = console;
        }
    }

    static double RestingBoxes(bool allowSleeping, out int count)
    {
        World.Reset();
        var physics = World.GetSystem<PhysicsSystem>();
        physics.allowSleeping = allowSleeping;
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.transform.localScale = new Vector3(60, 1, 60);
        ground.AddComponent<BoxCollider>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Box" + i);
            go.transform.position = new Vector3((i % 10) * 2f - 9f, 0.6f, (i / 10) * 2f - 9f);
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < 250; i++) World.Step(Step); // settle (and fall asleep, when allowed)

        const int n = 500;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) physics.FixedStep(Step);
        sw.Stop();
        count = bodies.Count(b => b.IsSleeping() == allowSleeping);
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }

    static double RayCost()
    {
        World.Reset();
        // A 200 m x 200 m road of 80 x 80 cells (12,800 triangles), and a car-sized box to skip.
        const int cells = 80;
        const float half = 100f;
        var v = new Vector3[(cells + 1) * (cells + 1)];
        float d = 2f * half / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                v[z * (cells + 1) + x] = new Vector3(-half + x * d, MathF.Sin(x * 0.3f) * 0.2f, -half + z * d);
        var t = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, e = c + 1;
                t.AddRange(new[] { a, c, e, a, e, b });
            }
        var road = new GameObject("Road");
        road.AddComponent<MeshCollider>().SetMesh(v, t.ToArray());
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0.37f, 0.8f, 0.61f);
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        World.Step(Step);

        var wheels = new[] { new Vector3(-0.8f, 0.3f, 1.4f), new Vector3(0.8f, 0.3f, 1.4f), new Vector3(-0.8f, 0.3f, -1.4f), new Vector3(0.8f, 0.3f, -1.4f) };
        const int n = 20000;
        int hits = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            var origin = car.transform.position + wheels[i & 3] + new Vector3((i % 97) * 0.5f - 24f, 0, (i % 89) * 0.5f - 22f);
            if (Physics.Raycast(origin, Vec.Down, out _, 1.5f, Physics.DefaultRaycastLayers, rb)) hits++;
        }
        sw.Stop();
        if (hits < n * 9 / 10) throw new InvalidOperationException($"ray bench: only {hits} of {n} rays hit the road");
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }
}
