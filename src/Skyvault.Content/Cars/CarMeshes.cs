/*
 * Builds low-poly car geometry in code from the measurements in a CarBody. Body collects boxes,
 * wedges and cylinders in a Parts object, one list per material slot, and Parts.Build merges each
 * list into one mesh, so the returned array is indexed by the slot constants. Formula and buggy
 * shapes have their own builders; the other shapes share a chassis, then Greenhouse adds the cabin
 * and Extras the shape's own trim. Lamp positions come from Lamps, which the flare mesh reads too,
 * so the painted lamps and their light stay together. Wheels and the police light bar are separate
 * meshes, placed by the caller.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Cars;

/// <summary>The silhouettes the garage and the grid are made of.</summary>
public enum CarShape { Hatch, Coupe, Sedan, Muscle, Pickup, Formula, Buggy, Van, Supercar, Suv, Roadster, Rally }

/// <summary>Sizes of a car body, metres, in the car's frame: origin on the road between the axles, +Z forward.</summary>
public sealed record CarBody(
    CarShape Shape, float Length, float Width, float Clearance, float BodyHeight,
    float CabinFront, float CabinRear, float CabinHeight, float WheelRadius, float WheelWidth,
    float Wheelbase, float Track, int ExhaustCount = 2);

/// <summary>
/// Low-poly car bodies from boxes, wedges and cylinders, merged per material: paint, details (glass,
/// trim, chrome, head lights by vertex colour), tail lights. Wheels are one shared mesh with a tyre, a
/// rim and spokes. Details and wheels use white materials with vertex colours. A race car's windscreen
/// can be kept apart (<see cref="Windscreen"/>, no vertex colours) so its glass can be swapped for broken glass.
/// </summary>
public static partial class CarMeshes
{
    /// <summary>
    /// The first four values index both Parts.Slot and the mesh array that Body returns, so they
    /// must stay in step with the number and order of lists in Slot. Slots is the count, not a
    /// material.
    /// </summary>
    public const int Paint = 0, Details = 1, TailLights = 2, Windscreen = 3, Slots = 4;

    /// <summary>
    /// Inside Parts this colour is hidden by the method of the same name, which is why it is
    /// written CarMeshes.Glass there.
    /// </summary>
    static readonly Color Glass = new(0.12f, 0.18f, 0.26f);
    static readonly Color Trim = new(0.09f, 0.09f, 0.1f);
    static readonly Color Chrome = new(0.78f, 0.8f, 0.84f);
    static readonly Color HeadLamp = new(1f, 0.97f, 0.85f);
    static readonly Color Seat = new(0.25f, 0.13f, 0.1f);

    /// <summary>
    /// Working state of one Body call: pieces are only queued here, already placed in the car's
    /// frame, and nothing is merged until Build.
    /// </summary>
    sealed class Parts
    {
        /// <summary>
        /// One list per slot constant, in the same order; a fifth slot needs a fifth list here, or
        /// adding to it throws an index error.
        /// </summary>
        public readonly List<CombineInstance>[] Slot = { new(), new(), new(), new() };
        /// <summary>Where the windscreen goes: its own slot, or the details in glass colour.</summary>
        public bool windscreenApart;
        /// <summary>
        /// Takes the windscreen only. Side and rear glass go straight to Details, so they stay
        /// whole when the windscreen's material is swapped.
        /// </summary>
        public void Glass(float width, float length, float height, Vector3 baseCenter)
        {
            // The separate windscreen gets no vertex colour, because its look comes from its own
            // material; merged into Details it needs the glass colour, since that material is
            // white.
            if (windscreenApart) Slope(Windscreen, width, length, height, baseCenter, risesBack: true);
            else Slope(Details, width, length, height, baseCenter, risesBack: true, CarMeshes.Glass);
        }
        /// <summary>
        /// The position is the centre of the box, unlike Slope, which takes the centre of the base.
        /// A box standing on height y therefore needs y plus half its height.
        /// </summary>
        public void Box(int slot, Vector3 size, Vector3 center, Color? color = null) => Slot[slot].Add(new CombineInstance(MeshBuilder.Box(size, null, color), Matrix4x4.CreateTranslation(center)));
        public void Add(int slot, Mesh mesh, Matrix4x4 m) => Slot[slot].Add(new CombineInstance(mesh, m));
        /// <summary>A slope rising towards the back (a windscreen) or towards the front (a rear window).</summary>
        public void Slope(int slot, float width, float length, float height, Vector3 baseCenter, bool risesBack, Color? color = null)
        {
            // An unturned wedge rises towards +Z, the front, so a windscreen is turned half round.
            // The rotation comes first in the product: with row vectors the wedge turns about its
            // own origin and is then moved; the other order would swing it to the far end of the
            // car.
            var m = risesBack ? Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(baseCenter) : Matrix4x4.CreateTranslation(baseCenter);
            Add(slot, MeshBuilder.Wedge(width, length, height, color), m);
        }
        /// <summary>
        /// Keeps slot order and yields an entry for an empty list as well, so the slot constants
        /// remain valid indices whatever the shape contains.
        /// </summary>
        public Mesh[] Build() => Slot.Select(s => MeshBuilder.Combine(s)).ToArray();
    }

    /// <summary>The body meshes (paint, details, tail lights, windscreen — empty unless kept apart) and where the exhaust tips are.</summary>
    public static (Mesh[] Meshes, Vector3[] ExhaustTips, Vector3 LightBar) Body(CarBody b, bool policeLivery = false, bool windscreenApart = false)
    {
        var p = new Parts { windscreenApart = windscreenApart };
        var lamps = Lamps(b);
        float w = b.Width, l = b.Length, y0 = b.Clearance, h = b.BodyHeight;
        // The top of the bodywork is the base on which cabin, seats, wings and load bed stand;
        // front and rear are the ends of the car along Z.
        float top = y0 + h, front = l / 2f, rear = -l / 2f;
        // Used only to place a single exhaust: on the centre line for these two shapes, to one
        // side for the rest.
        bool open = b.Shape is CarShape.Formula or CarShape.Buggy;

        // Neither of the two open shapes calls Parts.Glass, so their windscreen mesh is empty even
        // with windscreenApart set, and policeLivery has no effect on them.
        if (b.Shape == CarShape.Formula) Formula(p, b);
        else if (b.Shape == CarShape.Buggy) Buggy(p, b);
        else
        {
            // Chassis with a bevelled nose and tail, side skirts, bumpers.
            p.Box(Paint, new Vector3(w, h * 0.75f, l - 0.5f), new Vector3(0, y0 + h * 0.375f + h * 0.25f, 0));
            // The lower quarter of the body runs the full length, while the box above it stops
            // 0.25 m short at each end to leave room for the bevels.
            p.Box(Paint, new Vector3(w, h * 0.25f, l), new Vector3(0, y0 + h * 0.125f, 0));
            // Fills the gap left by the upper box. With a length of 3.9 the front is at 1.95, the
            // upper box ends at 1.70, and this wedge, centred on 1.825, covers 1.70 to 1.95.
            // Changing the 0.25 means changing the 0.5 taken off the upper box as well.
            p.Slope(Paint, w, 0.25f, h * 0.75f, new Vector3(0, y0 + h * 0.25f, front - 0.125f), risesBack: true);
            p.Slope(Paint, w, 0.25f, h * 0.75f, new Vector3(0, y0 + h * 0.25f, rear + 0.125f), risesBack: false);
            p.Box(Details, new Vector3(w + 0.04f, 0.16f, 0.18f), new Vector3(0, y0 + 0.08f, front - 0.05f), Trim);
            p.Box(Details, new Vector3(w + 0.04f, 0.16f, 0.18f), new Vector3(0, y0 + 0.08f, rear + 0.05f), Trim);
            // The skirt spans the space between the tyres: a wheelbase of 2.45 with wheels of
            // radius 0.32 leaves 1.81 m.
            p.Box(Details, new Vector3(w + 0.06f, 0.1f, b.Wheelbase - b.WheelRadius * 2f), new Vector3(0, y0 + 0.05f, 0), Trim);
            // Grille and lamps.
            p.Box(Details, new Vector3(w * 0.45f, h * 0.3f, 0.04f), new Vector3(0, y0 + h * 0.45f, front + 0.01f), Trim);
            // Head lamps are plain coloured details, whereas tail lamps have their own slot so
            // that their material can be dimmed or brightened without touching the rest of the
            // car.
            foreach (var at in lamps.Head) p.Box(Details, new Vector3(w * 0.2f, h * 0.2f, 0.06f), at, HeadLamp);
            foreach (var at in lamps.Tail) p.Box(TailLights, new Vector3(w * 0.22f, h * 0.18f, 0.06f), at, TailRed);
            Greenhouse(p, b, top);
            Extras(p, b, top);
            if (policeLivery)
                foreach (float s in new[] { -1f, 1f })
                    p.Box(Details, new Vector3(0.02f, h * 0.55f, b.Wheelbase * 0.8f), new Vector3(s * (w / 2f + 0.01f), y0 + h * 0.55f, 0), Color.White);
        }

        // Exhaust pipes under the rear bumper (the formula car's sits high, between the wings).
        var tips = new List<Vector3>();
        // Two pipes sit at 0.3 of the width on either side, the first on the negative X side. A
        // count of zero gives no pipes and an empty tip array.
        for (int i = 0; i < b.ExhaustCount; i++)
        {
            float x = b.ExhaustCount == 1 ? (open ? 0f : w * 0.3f) : (i == 0 ? -1f : 1f) * w * 0.3f;
            float y = b.Shape == CarShape.Formula ? y0 + h * 0.8f : y0 + 0.1f;
            var tip = new Vector3(x, y, rear - 0.12f);
            // The pipe is placed 0.12 m ahead of the tip, which puts it on the rear plane of the
            // car, so the returned tip lies clear of the bodywork.
            p.Add(Details, MeshBuilder.Cylinder(0.055f, 0.3f, 8, true, Axis.Z, null, Chrome), Matrix4x4.CreateTranslation(tip + new Vector3(0, 0, 0.12f)));
            tips.Add(tip);
        }
        // The roof slab ends 0.06 m above the cabin, so the bar's origin is just over it, midway
        // along the cabin. The point is worked out for every shape, whether or not a bar is
        // fitted.
        var bar = new Vector3(0, top + b.CabinHeight + 0.07f, (b.CabinFront + b.CabinRear) * 0.5f);
        return (p.Build(), tips.ToArray(), bar);
    }

    static void Greenhouse(Parts p, CarBody b, float top)
    {
        // The cabin is narrower than the body, leaving a shoulder of 8% of the width on each side.
        float w = b.Width, cw = w * 0.84f, ch = b.CabinHeight;
        // The roadster leaves early: its screen has a fixed height of 0.32 and CabinHeight plays
        // no part in its cabin.
        if (b.Shape == CarShape.Roadster)
        {
            // Open: a low windscreen, two seats and a roll hoop.
            p.Glass(cw, 0.35f, 0.32f, new Vector3(0, top, b.CabinFront - 0.17f));
            foreach (float s in new[] { -1f, 1f })
            {
                p.Box(Details, new Vector3(0.5f, 0.12f, 0.55f), new Vector3(s * 0.32f, top + 0.03f, (b.CabinFront + b.CabinRear) * 0.5f), Seat);
                p.Box(Details, new Vector3(0.5f, 0.5f, 0.12f), new Vector3(s * 0.32f, top + 0.25f, b.CabinRear + 0.1f), Seat);
            }
            p.Box(Details, new Vector3(cw, 0.06f, 0.06f), new Vector3(0, top + 0.55f, b.CabinRear), Chrome);
            return;
        }
        // Lengths along Z taken by the sloping windscreen and, below, the rear window. They are
        // cut out of the cabin's length, not added to it.
        float frontSlope = b.Shape switch { CarShape.Van => 0.35f, CarShape.Suv or CarShape.Pickup => 0.45f, CarShape.Supercar or CarShape.Coupe => 1.1f, _ => 0.8f };
        float rearSlope = b.Shape switch { CarShape.Hatch or CarShape.Rally or CarShape.Van or CarShape.Suv => 0.25f, CarShape.Pickup => 0.15f, CarShape.Coupe or CarShape.Supercar or CarShape.Muscle => 1.1f, _ => 0.7f };
        float boxFront = b.CabinFront - frontSlope, boxRear = b.CabinRear + rearSlope;
        // Long slopes can use up the whole cabin. A coupe from 0.5 to -1.2 with two slopes of 1.1
        // gets boxFront -0.6 and boxRear -0.1, a length of -0.5; the floor turns that into 0.3,
        // centred on -0.35, while the two wedges overlap. A sedan from 0.8 to -1.3 keeps a real
        // 0.6.
        float boxLen = MathF.Max(0.3f, boxFront - boxRear);
        float mid = (boxFront + boxRear) * 0.5f;
        p.Box(Details, new Vector3(cw, ch, boxLen), new Vector3(0, top + ch / 2f, mid), Glass);
        // Runs from the glass box to CabinFront with its high end at the box, so it meets the
        // roof.
        p.Glass(cw, frontSlope, ch, new Vector3(0, top, boxFront + frontSlope / 2f));
        p.Slope(Details, cw, rearSlope, ch, new Vector3(0, top, boxRear - rearSlope / 2f), risesBack: false, Glass);
        // Roof and the pillars between the windows, in paint.
        p.Box(Paint, new Vector3(cw + 0.04f, 0.06f, boxLen + 0.08f), new Vector3(0, top + ch + 0.03f, mid));
        // Slightly wider than the glass, so the paint shows 1.5 cm proud on both sides instead of
        // sharing a plane with the windows.
        p.Box(Paint, new Vector3(cw + 0.03f, ch, 0.09f), new Vector3(0, top + ch / 2f, mid));
    }

    /// <summary>
    /// Shapes without a case (hatch, sedan, roadster) get nothing extra.
    /// </summary>
    static void Extras(Parts p, CarBody b, float top)
    {
        float w = b.Width, rear = -b.Length / 2f, front = b.Length / 2f;
        switch (b.Shape)
        {
            case CarShape.Muscle:
                p.Box(Details, new Vector3(0.5f, 0.12f, 0.7f), new Vector3(0, top + 0.06f, front - 1.0f), Trim);
                p.Box(Paint, new Vector3(w, 0.06f, 0.3f), new Vector3(0, top + 0.1f, rear + 0.2f));
                // The stripes lie on the body top, 1 cm thick, and stop 5 cm short of each bevel.
                foreach (float s in new[] { -0.22f, 0.22f }) p.Box(Details, new Vector3(0.25f, 0.01f, b.Length - 0.6f), new Vector3(s, top + 0.005f, 0), Color.White);
                break;
            case CarShape.Supercar:
            case CarShape.Rally:
                // The supercar's wing stands on struts over the tail; the rally car's hangs just
                // below roof height behind the cabin.
                float wingY = top + (b.Shape == CarShape.Supercar ? 0.35f : b.CabinHeight - 0.05f);
                float wingZ = b.Shape == CarShape.Supercar ? rear + 0.3f : b.CabinRear - 0.1f;
                p.Box(Paint, new Vector3(w * 0.95f, 0.05f, 0.35f), new Vector3(0, wingY, wingZ));
                if (b.Shape == CarShape.Supercar)
                    foreach (float s in new[] { -1f, 1f }) p.Box(Details, new Vector3(0.05f, 0.35f, 0.12f), new Vector3(s * w * 0.35f, top + 0.17f, wingZ), Trim);
                if (b.Shape == CarShape.Rally) p.Box(Details, new Vector3(w * 0.6f, 0.12f, 0.12f), new Vector3(0, top + 0.06f, front - 0.15f), HeadLamp);
                break;
            case CarShape.Pickup:
                // The load bed: floor, sides and a tailgate behind the cab.
                float bedFront = b.CabinRear - 0.05f, bedLen = bedFront - rear - 0.05f, bedMid = (bedFront + rear) * 0.5f;
                // For the pickup's 5 m body with the cabin ending at -0.5, the bed is 1.9 m long,
                // centred on -1.525. The sides and tailgate are inset by half their thickness, so
                // their outer faces are flush with the body.
                p.Box(Details, new Vector3(w - 0.1f, 0.03f, bedLen), new Vector3(0, top + 0.01f, bedMid), Trim);
                foreach (float s in new[] { -1f, 1f }) p.Box(Paint, new Vector3(0.07f, 0.35f, bedLen), new Vector3(s * (w / 2f - 0.035f), top + 0.17f, bedMid));
                p.Box(Paint, new Vector3(w, 0.35f, 0.07f), new Vector3(0, top + 0.17f, rear + 0.035f));
                break;
            case CarShape.Suv:
            case CarShape.Van:
                foreach (float s in new[] { -1f, 1f }) p.Box(Details, new Vector3(0.05f, 0.05f, (b.CabinFront - b.CabinRear) * 0.8f), new Vector3(s * w * 0.35f, top + b.CabinHeight + 0.1f, (b.CabinFront + b.CabinRear) * 0.5f), Chrome);
                break;
            case CarShape.Coupe:
                p.Box(Paint, new Vector3(w * 0.9f, 0.04f, 0.25f), new Vector3(0, top + 0.06f, rear + 0.15f));
                break;
        }
    }

    /// <summary>An open-wheel racer: a narrow tub, a long nose, wings front and back, a driver's helmet.</summary>
    static void Formula(Parts p, CarBody b)
    {
        float y0 = b.Clearance, h = b.BodyHeight, front = b.Length / 2f, rear = -b.Length / 2f, w = b.Width;
        p.Box(Paint, new Vector3(0.75f, h, b.Length * 0.55f), new Vector3(0, y0 + h / 2f, -0.2f));
        // The nose is centred half its length behind the front, so its tip ends exactly there, and
        // its thick end reaches into the tub.
        p.Slope(Paint, 0.5f, b.Length * 0.35f, h * 0.8f, new Vector3(0, y0 + h * 0.1f, front - b.Length * 0.175f), risesBack: true);
        p.Box(Paint, new Vector3(w, 0.05f, 0.45f), new Vector3(0, y0 + 0.05f, front - 0.22f));
        foreach (float s in new[] { -1f, 1f })
        {
            p.Box(Paint, new Vector3(0.45f, h * 0.6f, 1.3f), new Vector3(s * 0.55f, y0 + h * 0.3f, -0.35f));
            p.Box(Details, new Vector3(0.04f, 0.22f, 0.5f), new Vector3(s * w / 2f, y0 + 0.12f, front - 0.22f), Trim);
            p.Box(Details, new Vector3(0.04f, 0.4f, 0.5f), new Vector3(s * 0.42f, y0 + h + 0.25f, rear + 0.3f), Trim);
        }
        p.Box(Paint, new Vector3(0.95f, 0.07f, 0.45f), new Vector3(0, y0 + h + 0.45f, rear + 0.3f));
        p.Box(Details, new Vector3(0.5f, 0.1f, 0.7f), new Vector3(0, y0 + h + 0.02f, 0.15f), Trim);         // cockpit rim
        p.Add(Details, MeshBuilder.Sphere(0.17f, 6, 10, Color.Yellow), Matrix4x4.CreateTranslation(0, y0 + h + 0.16f, 0.05f));
        p.Box(Paint, new Vector3(0.35f, 0.35f, 0.9f), new Vector3(0, y0 + h + 0.17f, -0.6f));               // air box
        var lamps = Lamps(b);
        // Lamps gives this shape one head and one tail lamp, so only index 0 exists.
        p.Box(TailLights, new Vector3(0.14f, 0.08f, 0.04f), lamps.Tail[0], TailRed);
        p.Box(Details, new Vector3(0.25f, 0.08f, 0.04f), lamps.Head[0], HeadLamp);
    }

    /// <summary>A dune buggy: a floor pan, seats, a tube roll cage, a spare wheel on the back.</summary>
    static void Buggy(Parts p, CarBody b)
    {
        // Counts along with the side loop. Lamps lists the -1 side first, as the loop does; a
        // different order in either would put lamps on the wrong side.
        int lamp = 0;
        float y0 = b.Clearance, h = b.BodyHeight, front = b.Length / 2f, rear = -b.Length / 2f, w = b.Width;
        float top = y0 + h;
        var lamps = Lamps(b);
        p.Box(Paint, new Vector3(w * 0.8f, h, b.Length * 0.8f), new Vector3(0, y0 + h / 2f, 0));
        p.Slope(Paint, w * 0.8f, 0.6f, h * 0.7f, new Vector3(0, top, front - 0.55f), risesBack: true);
        p.Box(Details, new Vector3(w * 0.9f, 0.12f, 0.12f), new Vector3(0, y0 + 0.15f, front - 0.05f), Trim);
        foreach (float s in new[] { -1f, 1f })
        {
            p.Box(Details, new Vector3(0.45f, 0.1f, 0.5f), new Vector3(s * 0.28f, top + 0.05f, -0.15f), Seat);
            p.Box(Details, new Vector3(0.45f, 0.45f, 0.1f), new Vector3(s * 0.28f, top + 0.25f, -0.42f), Seat);
            // Cage: front and rear uprights, the roof rails.
            p.Box(Details, new Vector3(0.06f, 0.95f, 0.06f), new Vector3(s * w * 0.38f, top + 0.47f, 0.35f), Chrome);
            p.Box(Details, new Vector3(0.06f, 0.95f, 0.06f), new Vector3(s * w * 0.38f, top + 0.47f, -0.6f), Chrome);
            // Long enough to cover both uprights, at 0.35 and -0.6, and set on their upper ends.
            p.Box(Details, new Vector3(0.06f, 0.06f, 1.0f), new Vector3(s * w * 0.38f, top + 0.95f, -0.12f), Chrome);
            p.Box(Details, new Vector3(w * 0.18f, h * 0.3f, 0.06f), lamps.Head[lamp], HeadLamp);
            p.Box(TailLights, new Vector3(0.14f, 0.1f, 0.05f), lamps.Tail[lamp], TailRed);
            lamp++;
        }
        // The uprights stand 0.76 of the width apart, and the added 0.06 is one tube thickness,
        // which brings the ends level with the outer faces of the rails.
        p.Box(Details, new Vector3(w * 0.76f + 0.06f, 0.06f, 0.06f), new Vector3(0, top + 0.95f, 0.35f), Chrome);
        p.Box(Details, new Vector3(w * 0.76f + 0.06f, 0.06f, 0.06f), new Vector3(0, top + 0.95f, -0.6f), Chrome);
        // The tub ends a tenth of the length ahead of the rear, so the spare sits against its back
        // face, lying flat because its axis is Z.
        p.Add(Details, MeshBuilder.Cylinder(0.32f, 0.22f, 12, true, Axis.Z, null, Trim), Matrix4x4.CreateTranslation(0, top + 0.2f, rear + b.Length * 0.1f - 0.1f));
    }

    /// <summary>A wheel along X: dark tyre, light rim and four spokes so the spin shows.</summary>
    public static Mesh Wheel(float radius, float width, Color rim)
    {
        // Each layer is wider than the one below, the rim by 4% and the spokes by 8% over the
        // tyre, so they show on both faces without flicker. Two crossed bars make the four spokes.
        var parts = new List<CombineInstance>
        {
            new(MeshBuilder.Cylinder(radius, width, 14, true, Axis.X, null, new Color(0.07f, 0.07f, 0.08f)), Matrix4x4.Identity),
            new(MeshBuilder.Cylinder(radius * 0.62f, width * 1.04f, 10, true, Axis.X, null, rim), Matrix4x4.Identity),
            new(MeshBuilder.Box(new Vector3(width * 1.08f, radius * 1.15f, radius * 0.16f), null, Trim), Matrix4x4.Identity),
            new(MeshBuilder.Box(new Vector3(width * 1.08f, radius * 0.16f, radius * 1.15f), null, Trim), Matrix4x4.Identity),
        };
        return MeshBuilder.Combine(parts);
    }

    /// <summary>A police light bar: submesh 0 the red half, submesh 1 the blue half.</summary>
    public static Mesh LightBar(float width) => MeshBuilder.Combine(new List<CombineInstance>
    {
        new(MeshBuilder.Box(new Vector3(width * 0.5f, 0.12f, 0.25f), new Vector3(-width * 0.25f, 0, 0)), Matrix4x4.Identity),
        new(MeshBuilder.Box(new Vector3(width * 0.5f, 0.12f, 0.25f), new Vector3(width * 0.25f, 0, 0)), Matrix4x4.Identity),
    }, mergeSubMeshes: false);
}
