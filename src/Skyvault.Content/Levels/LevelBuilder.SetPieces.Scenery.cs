using System.Numerics;
using Skyvault.Engine;
using Skyvault.Game;

namespace Skyvault.Content.Levels;

public static partial class LevelBuilder
{
    sealed partial class Ctx
    {
        //   SetPieces    … Runner (trigger + hidden boulder or cart), Swinging Barrier, Windmill (+ Rotor), Moving Sign
        //                (+ Panel), Fire Barrel (+ Flames), Lamp Row (Lamp n + Light), Roadblock (trigger + Items),
        //                Tunnel (Tube, two "StopRainAtTunnel" mouths)
        void Scenery(Transform parent, SetPieceData p)
        {
            switch (p.kind)
            {
                case "runner": RunnerPiece(parent, p); break;
                case "pingPong": Swing(parent, p); break;
                case "windmill": Windmill(parent, p); break;
                case "sign": Sign(parent, p); break;
                case "fire": Fire(parent, p); break;
                case "lights": LampRow(parent, p); break;
                case "appear": Roadblock(parent, p); break;
                case "tunnel": Tunnel(parent, p); break;
            }
        }

        /// <summary>A boulder or cart, hidden and still until the player enters the trigger; then it sets off along its forward and is gone after its life.</summary>
        void RunnerPiece(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var show = trigger.AddComponent<Enableobjectsnow>();
            var (pos, rot) = _t.Pose(p.place);
            bool cart = p.model == "cart";
            var body = Empty(cart ? "Cart" : "Boulder", trigger.transform, pos, rot);
            body.transform.localScale = new Vector3(p.scale);
            var model = Renderable("Model", body.transform, cart ? SetPieceModels.Cart() : SetPieceModels.Boulder(), new[] { SetPieceModels.Paint }, isStatic: false);
            if (!cart)
            {
                model.transform.localPosition = new Vector3(0, 1.3f, 0);
                model.AddComponent<RollAlong>().radius = 1.3f * p.scale;
            }
            var runner = body.AddComponent<Runner>();
            runner.acceleration = p.acceleration;
            runner.alongOwnForward = true;
            body.AddComponent<autodistoyobject>().LifeTime = p.lifeTime;
            // Hitting it is hitting an obstacle, like the spikes; it never shoves the cars about.
            var hit = body.AddComponent<BoxCollider>();
            hit.isTrigger = true;
            hit.size = cart ? new Vector3(1.7f, 1.7f, 2.5f) : new Vector3(2.6f, 2.6f, 2.6f);
            hit.center = new Vector3(0, hit.size.Y * 0.5f, 0);
            body.tag = "Obstacle";
            body.layer = TriggerLayer;
            // Asleep until shown, so its life counts from the player's entry.
            body.SetActive(false);
            show.Allobjects.Add(body);
        }

        /// <summary>A striped concrete block swinging between two offsets of its place.</summary>
        void Swing(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            const float width = 4f;
            var block = Renderable(p.name, parent, SetPieceModels.Barrier(width), new[] { SetPieceModels.Paint }, isStatic: false);
            block.transform.SetPositionAndRotation(pos, rot);
            var col = block.AddComponent<BoxCollider>();
            col.size = new Vector3(width, 1.2f, 0.8f);
            col.center = new Vector3(0, 0.6f, 0);
            block.AddComponent<Rigidbody>().isKinematic = true;
            var swing = block.AddComponent<pingPongMove>();
            swing.startPos = rot.Rotate(p.from);
            swing.endPos = rot.Rotate(p.to);
            swing.speed = p.speed;
            swing.factor = p.factor;
        }

        /// <summary>A windmill whose rotor spins up after its delay, once the intro is over.</summary>
        void Windmill(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var mill = Renderable(p.name, parent, SetPieceModels.WindmillTower(), new[] { SetPieceModels.Paint }, isStatic: false);
            mill.transform.SetPositionAndRotation(pos, rot);
            mill.transform.localScale = new Vector3(p.scale);
            var rotor = Renderable("Rotor", mill.transform, SetPieceModels.WindmillRotor(), new[] { SetPieceModels.Paint }, isStatic: false);
            rotor.transform.localPosition = SetPieceModels.WindmillHub;
            var spin = rotor.AddComponent<RotateObject>();
            spin.RotateOffset = p.turn;
            spin.m_delay = p.delay;
        }

        /// <summary>A sign on two posts whose picture scrolls and/or blinks.</summary>
        void Sign(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var sign = Renderable(p.name, parent, SetPieceModels.SignPosts(), new[] { SetPieceModels.Paint }, isStatic: false);
            sign.transform.SetPositionAndRotation(pos, rot);
            var panel = Renderable("Panel", sign.transform, SetPieceModels.SignPanel(), new[] { SetPieceModels.SignMaterial(p.texture) }, isStatic: false);
            var scroll = panel.AddComponent<Materialoffset>();
            // The picture's u runs across the sign: sideways is the offset's x, upwards its y.
            scroll.Vdir = p.scrollU;
            scroll.Udir = p.scrollV;
            scroll.Moveoffsetnow = (p.scrollU || p.scrollV) && p.speed > 0f;
            scroll.Speedvalue = p.speed;
            scroll.Blinknow = p.blink;
            var anim = panel.AddComponent<Animator>();
            anim.controller = BlinkController;
            anim.enabled = false;
        }

        /// <summary>On half a second, off half a second: the panel's renderer.</summary>
        static AnimatorController BlinkController => _blink ??= new AnimatorController("Blink")
            .AddState("Blink", new Clip("Blink", 1f, loop: true).Add(Curve.Custom("enabled",
                static (g, v) => { if (g.GetComponent<MeshRenderer>() is { } r) r.enabled = v > 0.5f; }, (0f, 1f), (0.5f, 1f), (0.51f, 0f), (1f, 0f))));
        static AnimatorController? _blink;

        /// <summary>A burning drum: flames whose picture runs up them.</summary>
        void Fire(Transform parent, SetPieceData p)
        {
            var (pos, rot) = _t.Pose(p.place);
            var barrel = Renderable(p.name, parent, SetPieceModels.FireBarrel(), new[] { SetPieceModels.Paint }, isStatic: false);
            barrel.transform.SetPositionAndRotation(pos, rot);
            barrel.transform.localScale = new Vector3(p.scale);
            var flames = Renderable("Flames", barrel.transform, SetPieceModels.FireFlames(), new[] { SetPieceModels.Flame }, isStatic: false);
            var fire = flames.AddComponent<fireanimation>();
            fire.AnimationSpeed = p.speed;
            fire.indexValue = 0;
        }

        /// <summary>Lamps along the road from the place, each lighting up in turn: lamp i after delay + i × nextDelay.</summary>
        void LampRow(Transform parent, SetPieceData p)
        {
            var row = new GameObject(p.name, parent);
            var later = row.AddComponent<EnableWithDelay>();
            later.delay = p.delay;
            later.Nextdelay = p.nextDelay;
            for (int i = 0; i < p.count; i++)
            {
                var at = p.place;
                at.at = _t.Wrap(p.place.at + i * p.spacing);
                var (pos, rot) = _t.Pose(at);
                var lamp = Renderable($"Lamp {i + 1}", row.transform, SetPieceModels.LampPost(), new[] { SetPieceModels.Paint }, isStatic: false);
                lamp.transform.SetPositionAndRotation(pos, rot);
                var light = Renderable("Light", lamp.transform, SetPieceModels.LampHead(), new[] { SetPieceModels.Glow }, isStatic: false);
                light.SetActive(false);
                later.Allobjects.Add(light);
            }
        }

        /// <summary>Barriers or cones, hidden until the player enters the trigger; with hideAfter they go again that long after.</summary>
        void Roadblock(Transform parent, SetPieceData p)
        {
            var trigger = PieceTrigger(p.name, parent, p.trigger!);
            var show = trigger.AddComponent<Enableobjectsnow>();
            var items = new GameObject("Items", trigger.transform);
            bool cones = p.model == "cones";
            var mesh = cones ? SetPieceModels.Cone() : SetPieceModels.Barrier(2.4f);
            for (int i = 0; i < p.count; i++)
            {
                var at = p.place;
                Vector3 pos; Quaternion rot;
                if (at.onRoad) { at.at = _t.Wrap(at.at + i * p.spacing); (pos, rot) = _t.Pose(at); }
                else { (pos, rot) = _t.Pose(at); pos += rot.Rotate(Vec.Forward) * (i * p.spacing); }
                var item = Renderable(cones ? $"Cone {i + 1}" : $"Barrier {i + 1}", items.transform, mesh, new[] { SetPieceModels.Paint }, isStatic: false);
                item.transform.SetPositionAndRotation(pos + rot.Rotate(Vec.Up) * 0.03f, rot);
                var col = item.AddComponent<BoxCollider>();
                col.size = cones ? new Vector3(0.5f, 0.75f, 0.5f) : new Vector3(2.4f, 1.2f, 0.8f);
                col.center = new Vector3(0, col.size.Y * 0.5f, 0);
                // Loose, so a car that clips one knocks it aside rather than stopping dead.
                item.AddComponent<Rigidbody>().mass = cones ? 4f : 250f;
            }
            if (p.hideAfter > 0f) items.AddComponent<Disableobject>().Timervalue = p.hideAfter;
            items.SetActive(false);
            show.Allobjects.Add(items);
        }

        /// <summary>
        /// A tunnel over the road: a concrete tube with lamps along its crown, its walls outside the road's
        /// shoulders (and its side walls) so nothing of the road changes and no car rubs them. A trigger at each
        /// mouth stops the rain or snow (and the helicopter's spotlight) inside and switches the racers' head
        /// lights on, back to what they were at the far end.
        /// </summary>
        void Tunnel(Transform parent, SetPieceData p)
        {
            var group = new GameObject(p.name, parent);
            Renderable("Tube", group.transform, TunnelMesh(p.fromAt, p.toAt, p.height), SetPieceModels.Materials, isStatic: false);
            TunnelLights? entrance = null;
            foreach (var (s, inward) in new[] { (p.fromAt + 2f, true), (p.toAt - 2f, false) })
            {
                var (pos, rot) = _t.Pose(Placement.OnRoad(s));
                var mouth = Trigger("StopRainAtTunnel", group.transform, pos, rot, new Vector3(AcrossRoad(s), 8f, 4f), new Vector3(0, 4f, 0));
                mouth.AddComponent<StopRainAtTunnel>();
                var lights = mouth.AddComponent<TunnelLights>();
                lights.entrance = inward;
                if (inward) entrance = lights;
                else lights.partner = entrance;
            }
        }

        /// <summary>Half the inside width of a tunnel at a road distance: the road, its kerbs and shoulders, its side walls, and room.</summary>
        float TunnelHalfWidth(float s) => _t.HalfTotal(s) + 1.5f;

        Mesh TunnelMesh(float from, float to, float height)
        {
            const int arch = 8;
            const float thick = 0.6f, below = 1.5f;
            var a = new MeshAcc(2);
            int stations = Math.Max(2, (int)MathF.Ceiling((to - from) / 4f) + 1);
            var inner = new List<Vector3[]>();
            var outer = new List<Vector3[]>();
            var centres = new List<(Vector3 at, Vector3 right, Vector3 fwd)>();
            for (int k = 0; k < stations; k++)
            {
                float s = from + (to - from) * k / (stations - 1);
                var f = _t.Frame(s);
                var right = new Vector3(f.right.X, 0f, f.right.Z).Normalized();
                var fwd = Vector3.Cross(right, Vec.Up).Normalized();
                if (Vector3.Dot(fwd, f.forward) < 0f) fwd = -fwd;
                float w = TunnelHalfWidth(s);
                float wallTop = height * 0.45f;
                Vector3[] Ring(float grow)
                {
                    var ring = new Vector3[arch + 3];
                    ring[0] = f.position + right * (w + grow) - Vec.Up * below;
                    for (int i = 0; i <= arch; i++)
                    {
                        float t = MathF.PI * i / arch;
                        ring[i + 1] = f.position + right * ((w + grow) * MathF.Cos(t)) + Vec.Up * (wallTop + (height + grow - wallTop) * MathF.Sin(t));
                    }
                    ring[arch + 2] = f.position - right * (w + grow) - Vec.Up * below;
                    return ring;
                }
                inner.Add(Ring(0f));
                outer.Add(Ring(thick));
                centres.Add((f.position + Vec.Up * (height * 0.5f), right, fwd));
            }
            var wall = new Color(0.5f, 0.5f, 0.48f);
            var band = new Color(0.72f, 0.62f, 0.2f);
            var shell = new Color(0.36f, 0.37f, 0.34f);
            for (int k = 0; k + 1 < stations; k++)
            {
                var mid = (centres[k].at + centres[k + 1].at) * 0.5f;
                for (int i = 0; i + 1 < inner[k].Length; i++)
                {
                    // The inside faces the middle of the tube; the outside faces away from it.
                    var p0 = inner[k][i]; var p1 = inner[k + 1][i]; var p2 = inner[k + 1][i + 1]; var p3 = inner[k][i + 1];
                    a.color = i == 0 || i == inner[k].Length - 2 ? band : wall;
                    Quad(a, 0, p0, p1, p2, p3, mid - (p0 + p2) * 0.5f);
                    var q0 = outer[k][i]; var q1 = outer[k + 1][i]; var q2 = outer[k + 1][i + 1]; var q3 = outer[k][i + 1];
                    a.color = shell;
                    Quad(a, 0, q0, q1, q2, q3, (q0 + q2) * 0.5f - mid);
                }
                // A strip light along the crown every other section.
                if (k % 2 == 0)
                {
                    var (c, right, fwd) = centres[k];
                    var top = inner[k][arch / 2 + 1] - Vec.Up * 0.05f;
                    var along = (inner[k + 1][arch / 2 + 1] - inner[k][arch / 2 + 1]) * 0.6f;
                    a.color = new Color(1f, 0.93f, 0.75f);
                    Quad(a, 1, top - right * 0.3f, top + right * 0.3f, top + right * 0.3f + along, top - right * 0.3f + along, -Vec.Up);
                }
            }
            // The two mouths: a flat portal from the inside out to a square headwall 3 m beyond the tube, both faces.
            foreach (var (k, outward) in new[] { (0, -centres[0].fwd), (stations - 1, centres[stations - 1].fwd) })
            {
                var ring = inner[k];
                var foot = (ring[0] + ring[^1]) * 0.5f;
                var across = (ring[0] - ring[^1]) * 0.5f;
                float halfW = across.Length() + thick + 3f, top = height + thick + 2f;
                var right = across.Normalized();
                var centre = foot + Vec.Up * (height * 0.45f + below);
                var edge = new Vector3[ring.Length];
                for (int i = 0; i < ring.Length; i++)
                {
                    // Out from the arch's centre to the headwall's edge (the feet straight out sideways).
                    var d = ring[i] - centre;
                    float x = Vector3.Dot(d, right), y = d.Y;
                    if (i == 0 || i == ring.Length - 1) { edge[i] = ring[i] + right * (MathF.Sign(x) * halfW - x); continue; }
                    float sx = MathF.Abs(x) > 1e-4f ? halfW / MathF.Abs(x) : float.MaxValue;
                    float sy = y > 1e-4f ? (top - (centre.Y - foot.Y)) / y : float.MaxValue;
                    edge[i] = centre + d * MathF.Min(sx, sy);
                }
                a.color = new Color(0.6f, 0.58f, 0.54f);
                for (int i = 0; i + 1 < ring.Length; i++)
                {
                    Quad(a, 0, ring[i], edge[i], edge[i + 1], ring[i + 1], outward);
                    Quad(a, 0, ring[i], edge[i], edge[i + 1], ring[i + 1], -outward);
                }
            }
            return a.ToMesh("Tunnel", withColors: true);
        }

        static void Quad(MeshAcc a, int sub, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing)
        {
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), facing) < 0f) (p1, p3) = (p3, p1);
            a.QuadPoints(sub, p0, p1, p2, p3, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        }
    }
}

/// <summary>Turns a rolling model about its own right axis by the ground its parent covers.</summary>
public sealed class RollAlong : Behaviour
{
    public float radius = 1f;
    [NotCopied] Vector3 _last;
    [NotCopied] bool _placed;

    public override void LateUpdate()
    {
        var at = transform.parent is { } p ? p.position : transform.position;
        if (_placed && radius > 0f)
        {
            float rolled = Vector3.Distance(at, _last) / radius * (180f / MathF.PI);
            transform.localRotation = transform.localRotation * Quat.Euler(rolled, 0f, 0f);
        }
        _last = at;
        _placed = true;
    }
}
