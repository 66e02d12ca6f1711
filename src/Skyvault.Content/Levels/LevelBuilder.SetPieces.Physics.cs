using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

public static partial class LevelBuilder
{
    sealed partial class Ctx
    {
        // SetPieces   Stunt Van (+ its trigger), Falling Objects, Debris, Crates, Moving Truck (+ Truck), Idling Vehicle
        void PhysicsPiece(Transform parent, SetPieceData p)
        {
            switch (p.kind)
            {
                case "parabola": StuntVan(parent, p); break;
                case "fallingObjects": FallingObjects(parent, p); break;
                case "debris": Debris(parent, p); break;
                case "crates": Crates(parent, p); break;
                case "movingTraffic": MovingTruck(parent, p); break;
                case "movingVehicle": IdlingVehicle(parent, p); break;
            }
        }

        /// <summary>The road pose at a placement shifted across (dx) and along (dz) the road, on its surface when it is on the road.</summary>
        (Vector3 position, Quaternion rotation) PoseNear(Placement at, float dx, float dz)
        {
            if (at.onRoad) return _t.Pose(at with { offset = at.offset + dx, at = Math.Clamp(at.at + dz, 0f, _t.Length) });
            var (pos, rot) = _t.Pose(at);
            return (pos + rot.Rotate(new Vector3(dx, 0f, dz)), rot);
        }

        static BoxCollider Box(GameObject go, Vector3 size, Vector3? center = null)
        {
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.center = center ?? new Vector3(0f, size.Y * 0.5f, 0f);
            return box;
        }

        static Rigidbody Body(GameObject go, float mass, bool held)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.isKinematic = held;
            return rb;
        }

        /// <summary>
        /// A stunt van waiting at its place; the player entering the trigger sends it along the parabola to the
        /// target (<see cref="Parabolamovement"/> started by <see cref="CheckPathTrigger"/>), where it stays.
        /// </summary>
        void StuntVan(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger($"{p.name} Trigger", parent, p.trigger!);
            var (from, fromRot) = _t.Pose(p.place);
            var (to, toRot) = _t.Pose(p.target);
            var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
            var facing = flat.LengthSquared() > 1e-4f ? Quat.LookRotation(flat) : fromRot;
            var van = Renderable(p.name, parent, SetPieceModels.StuntVan(), SetPieceModels.Materials, isStatic: false);
            van.transform.SetPositionAndRotation(from, facing);
            // A solid van where it waits and where it lands; in the air it is moved as scenery, not pushed.
            Box(van, SetPieceModels.VanSize);
            var path = van.AddComponent<Parabolamovement>();
            path.one = Empty("PathStart", trigger.transform, from, fromRot).transform;
            path.two = Empty("PathEnd", trigger.transform, to, toRot).transform;
            path.Heightvalue = p.height;
            path.speed = p.speed;
            path.ANIMATION_DURATION = p.duration;
            path.FRAMES_PER_SECOND = p.fps;
            // Space is the handbrake: braking must not launch (or relaunch) the van.
            path.spaceKeyRuns = false;
            trigger.AddComponent<CheckPathTrigger>().path = path;
        }

        /// <summary>What a falling-objects piece drops: its mesh, collider, the width it takes in a row, its height, and how far its origin is above its foot.</summary>
        static (Mesh mesh, Vector3 size, Vector3 center, float width, float height, float lift) Item(string item) => item switch
        {
            "barrel" => (SetPieceModels.Barrel(), new Vector3(0.7f, SetPieceModels.BarrelHeight, 0.7f), new Vector3(0f, SetPieceModels.BarrelHeight * 0.5f, 0f), 0.8f, SetPieceModels.BarrelHeight, 0f),
            "log" => (SetPieceModels.Log(), new Vector3(SetPieceModels.LogLength, SetPieceModels.LogRadius * 2f, SetPieceModels.LogRadius * 2f), Vector3.Zero, SetPieceModels.LogLength + 0.3f, SetPieceModels.LogRadius * 2f, SetPieceModels.LogRadius),
            _ => (SetPieceModels.Crate(SetPieceModels.CrateSize), SetPieceModels.CrateSize, new Vector3(0f, SetPieceModels.CrateSize.Y * 0.5f, 0f), SetPieceModels.CrateSize.X + 0.15f, SetPieceModels.CrateSize.Y, 0f),
        };

        /// <summary>
        /// A load hung from a gantry at least 3 m over its place, in rows across the road (logs one to a row),
        /// held still until the player enters the trigger (<see cref="checkfallingobj"/>); then it falls.
        /// </summary>
        void FallingObjects(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var piece = trigger.AddComponent<checkfallingobj>();
            var (pos, rot) = _t.Pose(p.place);
            var up = rot.Rotate(Vec.Up);
            var ground = pos - up * p.place.up;
            float hang = MathF.Max(3f, p.place.up);
            var (mesh, size, center, width, height, lift) = Item(p.item);
            int perRow = p.item == "log" ? 1 : Math.Min(p.count, 4);
            int rows = (p.count + perRow - 1) / perRow;
            float top = hang + rows * (height + 0.05f);
            // Over the road the gantry's feet stand clear of it, beyond the shoulders; its posts are solid.
            float span = perRow * width + 2f;
            if (p.place.onRoad && MathF.Abs(p.place.offset) < _t.HalfTotal(p.place.at))
                span = MathF.Max(span, 2f * (_t.HalfTotal(p.place.at) + MathF.Abs(p.place.offset)) + 1.5f);
            var rig = Empty("Gantry", parent, ground, rot);
            Renderable("Frame", rig.transform, SetPieceModels.Gantry(span, top + 0.4f), new[] { SetPieceModels.Paint }, isStatic: false);
            foreach (var side in new[] { -0.5f, 0.5f }) Box(rig, new Vector3(0.5f, top + 0.4f, 0.5f), new Vector3(side * span, (top + 0.4f) * 0.5f, 0f));
            for (int i = 0; i < p.count; i++)
            {
                int row = i / perRow, col = i % perRow;
                float x = (col - (perRow - 1) * 0.5f) * width;
                var go = Renderable($"{char.ToUpperInvariant(p.item[0])}{p.item[1..]} {i + 1}", parent, mesh, new[] { SetPieceModels.Paint }, isStatic: false);
                go.transform.SetPositionAndRotation(ground + rot.Rotate(new Vector3(x, hang + row * (height + 0.05f) + lift, 0f)), rot);
                Box(go, size, center);
                piece.Allrigidbodies.Add(Body(go, p.mass, held: true));
            }
        }

        /// <summary>
        /// A heap of loose boxes on the road, inside its own trigger (<see cref="Checkrigidbodies"/>): the first
        /// racer in shoves them along its way, and the heap is gone a second after.
        /// </summary>
        void Debris(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var rnd = new System.Random(_d.number * 17 + parent.childCount);
            float spread = MathF.Sqrt(p.count) * 0.9f;
            var trigger = Trigger(p.name, parent, pos, rot, new Vector3(spread * 2f + 4f, 4f, spread * 2f + 6f), new Vector3(0f, 2f, 0f));
            var piece = trigger.AddComponent<Checkrigidbodies>();
            var s = SetPieceModels.DebrisSize;
            for (int i = 0; i < p.count; i++)
            {
                float dx = ((float)rnd.NextDouble() * 2f - 1f) * spread, dz = ((float)rnd.NextDouble() * 2f - 1f) * spread * 0.7f;
                var (at, atRot) = PoseNear(p.place, dx, dz);
                // Every third box sits on the heap rather than beside it.
                if (i % 3 == 2) at += atRot.Rotate(Vec.Up) * (s.Y + 0.02f);
                var box = Renderable($"Box {i + 1}", trigger.transform, SetPieceModels.DebrisBox(), new[] { SetPieceModels.Paint }, isStatic: false);
                box.transform.SetPositionAndRotation(at + atRot.Rotate(Vec.Up) * 0.02f, atRot * Quat.Euler(0f, (float)rnd.NextDouble() * 90f, 0f));
                Box(box, s);
                piece.Allrigidbodies.Add(Body(box, p.mass, held: true));
            }
        }

        /// <summary>A row of light crates across the road at its place, each thrown clear by the car that hits it (<see cref="boxExplosion"/>).</summary>
        void Crates(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var group = Empty(p.name, parent, pos, rot);
            float s = p.place.onRoad ? p.place.at : _t.Project(pos).distance;
            float width = MathF.Min(AcrossRoad(s), 30f);
            var size = new Vector3(1f, 1f, 1f);
            for (int i = 0; i < p.count; i++)
            {
                float dx = p.count == 1 ? 0f : (i / (p.count - 1f) - 0.5f) * (width - size.X - 1f);
                var (at, atRot) = PoseNear(p.place, dx, 0f);
                var crate = Renderable($"Crate {i + 1}", group.transform, SetPieceModels.Crate(size), new[] { SetPieceModels.Paint }, isStatic: false);
                crate.transform.SetPositionAndRotation(at + atRot.Rotate(Vec.Up) * 0.02f, atRot);
                Box(crate, size);
                Body(crate, p.mass, held: false);
                crate.AddComponent<boxExplosion>();
                crate.AddComponent<CrateKick>();
            }
        }

        /// <summary>
        /// A lorry parked at its place; the player entering the trigger fires its animator's "Movenow", a clip
        /// that drives it <c>distance</c> metres ahead in <c>seconds</c>, its engine running
        /// (<see cref="Movetraffictrigger"/>). The cab's collider ignores the trailer's, so the two never push apart.
        /// </summary>
        void MovingTruck(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var piece = trigger.AddComponent<Movetraffictrigger>();
            var (pos, rot) = _t.Pose(p.place);
            var truck = Empty("Truck", parent, pos, rot);
            var cabSize = SetPieceModels.TruckCabSize;
            var trailerSize = SetPieceModels.TrailerSize;
            float trailerZ = -(trailerSize.Z * 0.5f + 0.2f);
            var cab = Renderable("Cab", truck.transform, SetPieceModels.TruckCab(), SetPieceModels.Materials, isStatic: false);
            cab.transform.localPosition = new Vector3(0f, 0f, cabSize.Z * 0.5f);
            var trailer = Renderable("Trailer", truck.transform, SetPieceModels.Trailer(), new[] { SetPieceModels.Paint }, isStatic: false);
            trailer.transform.localPosition = new Vector3(0f, 0f, trailerZ);
            piece.Playercollider.Add(Box(cab, cabSize));
            piece.Ignorecollider.Add(Box(trailer, trailerSize));
            // Kinematic and moved to each pose of the clip, so whatever stands in its way is pushed, not jumped through.
            Body(truck, 12000f, held: true);
            var forward = rot.Rotate(Vec.Forward);
            var anim = truck.AddComponent<Animator>();
            anim.controller = new AnimatorController("Truck")
                .AddState("Parked")
                .AddState("Drive", new Clip("Movenow", p.seconds).Add(Curve.Custom("drive",
                    (g, v) => DriveTo(g, pos + forward * v), (0f, 0f), (p.seconds, p.distance)).Smooth()))
                .AddTransition(null, "Drive", trigger: "Movenow", canTransitionToSelf: false);
            Loop(truck, EngineHum, 5f, 60f, play: false);
            piece._Trafficanim = anim;
        }

        /// <summary>The engine loop every synthesised car uses, for the trucks and vans of the scenery.</summary>
        static AudioClip EngineHum => ClipSynth.Get("EngineLoop") ?? throw new InvalidOperationException("the engine loop is not synthesised");

        static void DriveTo(GameObject go, Vector3 position)
        {
            if (go.GetComponent<Rigidbody>() is { isKinematic: true } rb) rb.MovePosition(position);
            else go.transform.position = position;
        }

        /// <summary>
        /// A pick-up standing at its place with its engine running (<see cref="Movingvehicle"/>): a solid body a
        /// car can shove; a hit by the player silences it and it is gone 5 s later.
        /// </summary>
        void IdlingVehicle(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var go = Renderable(p.name, parent, SetPieceModels.Vehicle(), SetPieceModels.Materials, isStatic: false);
            go.transform.SetPositionAndRotation(pos + rot.Rotate(Vec.Up) * 0.05f, rot);
            Box(go, SetPieceModels.VehicleSize);
            Body(go, p.mass, held: false);
            Loop(go, EngineHum, 3f, 30f, play: false);
            go.AddComponent<Movingvehicle>();
        }
    }
}
