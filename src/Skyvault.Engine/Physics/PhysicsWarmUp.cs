using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Skyvault.Engine;

/// <summary>
/// Steps a tiny private world once per process: a box, a sphere, a capsule and a hull falling on a triangle
/// floor, against a wall and onto each other; two more starting deep inside a block; one swept fast into the
/// wall; then one taken out. The physics library compiles its contact, solver, sweep and arbiter code the
/// first time each runs, and in a race those first times were the start (the cars touching down: 20–40 ms in
/// one step), the first knock between cars and the first boost pad; here they are paid while a level loads.
/// </summary>
internal static class PhysicsWarmUp
{
    static int _done;

    public static void Run()
    {
        if (Interlocked.Exchange(ref _done, 1) != 0) return;
        var w = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        try
        {
            var floor = w.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            var corners = new[] { new Vector3(-20f, 0f, -20f), new Vector3(20f, 0f, -20f), new Vector3(20f, 0f, 20f), new Vector3(-20f, 0f, 20f) };
            var mesh = TriangleMesh.Create<Vector3>(corners, new[] { 0, 2, 1, 0, 3, 2 }, true);
            var triangles = new List<RigidBodyShape>();
            for (int i = 0; i < mesh.Indices.Length; i++) triangles.Add(new TriangleShape(mesh, i));
            floor.AddShapes(triangles, MassInertiaUpdateMode.Preserve);

            var wall = w.CreateRigidBody();
            wall.AddShape(new BoxShape(1f, 2f, 8f));
            wall.Position = new JVector(3f, 1f, 0f);
            wall.MotionType = MotionType.Static;

            JBody Drop(RigidBodyShape shape, JVector at, JVector velocity)
            {
                var b = w.CreateRigidBody();
                b.AddShape(shape);
                b.Position = at;
                b.Velocity = velocity;
                return b;
            }
            var offset = new JVector(0f, 0.2f, 0f);
            var turn = JMatrix.Identity;
            var car = Drop(new TransformedShape(new BoxShape(1.8f, 0.6f, 4f), in offset, in turn), new JVector(0f, 1f, 0f), new JVector(3f, 0f, 0f));
            Drop(new SphereShape(0.4f), new JVector(-1f, 2f, 0f), new JVector(2f, 0f, 0f));
            Drop(new CapsuleShape(0.3f, 1f), new JVector(1f, 3f, 0.5f), JVector.Zero);
            var hull = new JVector[8];
            for (int i = 0; i < 8; i++) hull[i] = new JVector((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.4f : 0.4f, (i & 4) == 0 ? -1f : 1f);
            Drop(new PointCloudShape(hull), new JVector(0f, 4f, 0f), new JVector(0f, -2f, 0f));

            // Deep overlaps take another path through the contact code than touching shapes do (a car inside a
            // trigger box): start a box and a sphere well inside a still block.
            var block = w.CreateRigidBody();
            block.AddShape(new BoxShape(4f, 2f, 4f));
            block.Position = new JVector(-8f, 1f, 0f);
            block.MotionType = MotionType.Static;
            Drop(new TransformedShape(new BoxShape(1.8f, 0.6f, 4f), in offset, in turn), new JVector(-8f, 1f, 0.3f), JVector.Zero);
            Drop(new SphereShape(0.4f), new JVector(-7.5f, 1.2f, -0.5f), JVector.Zero);

            // A fast body is swept between steps (a car after a boost): that is a path of its own too.
            var fast = Drop(new TransformedShape(new BoxShape(1.8f, 0.6f, 4f), in offset, in turn), new JVector(-2f, 0.8f, 4f), new JVector(90f, 0f, 0f));
            fast.EnableCcd = true;

            for (int i = 0; i < 60; i++) w.Step(1f / 50f, false);
            w.Remove(car);
            for (int i = 0; i < 5; i++) w.Step(1f / 50f, false);
            w.DynamicTree.RayCast(new JVector(0f, 5f, 0f), new JVector(0f, -10f, 0f), null, null, out _, out _, out _);
        }
        catch (Exception e)
        {
            // Only a head start: a failure here costs the hitch it was meant to save, nothing else.
            Log.Warning($"Physics warm-up skipped: {e.Message}");
        }
        finally
        {
            w.Dispose();
        }
    }
}
