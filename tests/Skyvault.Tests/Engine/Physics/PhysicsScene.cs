using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Physics;

/// <summary>Small scene builders for the physics tests: everything runs in real fixed steps of 0.02 s.</summary>
static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>Runs this many physics steps (one per frame).</summary>
    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Step);
    }

    public static void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    /// <summary>A static box: a unit box collider on an object scaled to the size (scale is honoured).</summary>
    public static BoxCollider StaticBox(string name, Vector3 center, Vector3 size, string layer = "Default")
    {
        var go = new GameObject(name);
        go.layer = Layers.NameToLayer(layer);
        go.transform.position = center;
        go.transform.localScale = size;
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>A 40 x 40 ground whose top is at y = 0.</summary>
    public static BoxCollider Ground(string layer = "Default") => StaticBox("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer);

    /// <summary>A flat square grid of triangles at y = 0, wound the way the renderer draws front faces (up).</summary>
    public static Mesh GridMesh(float half, int cells)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        float d = 2f * half / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                v.Add(new Vector3(-half + x * d, 0, -half + z * d));
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int v00 = z * row + x, v10 = v00 + 1, v01 = v00 + row, v11 = v01 + 1;
                t.AddRange(new[] { v00, v01, v11, v00, v11, v10 });
            }
        return new Mesh("Grid") { vertices = v.ToArray(), triangles = t.ToArray() };
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f, string layer = "Default")
    {
        var go = new GameObject(name);
        go.layer = Layers.NameToLayer(layer);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }
}

/// <summary>Writes every physics callback it gets into one journal, in the order they arrive.</summary>
class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public readonly List<(string Kind, Collision Collision)> Collisions = new();
    public readonly List<(string Kind, Collider Other)> Triggers = new();

    public override void OnCollisionEnter(Collision c) => Note("CollisionEnter", c);
    public override void OnCollisionStay(Collision c) => Note("CollisionStay", c);
    public override void OnCollisionExit(Collision c) => Note("CollisionExit", c);
    public override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    public override void OnTriggerStay(Collider other) => Note("TriggerStay", other);
    public override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    void Note(string kind, Collision c)
    {
        Collisions.Add((kind, c));
        Journal.Add($"{name}:{kind}:{c.collider.name}");
    }

    protected virtual void Note(string kind, Collider other)
    {
        Triggers.Add((kind, other));
        Journal.Add($"{name}:{kind}:{other.name}");
    }

    public IEnumerable<string> Kinds => Collisions.Select(c => c.Kind).Concat(Triggers.Select(t => t.Kind));
}
