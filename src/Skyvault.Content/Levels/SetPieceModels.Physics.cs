/*
 * Builds the low-poly meshes of the movable set pieces out of tinted boxes and cylinders. Each
 * builder fills one MeshAcc and hands the finished mesh to Cached under a string key, so a model
 * that takes a parameter must put it in its key, as the crate does with its size. The
 * accumulator's colour is running state: it is set before the parts it tints and stays until
 * changed. Where there are two submeshes, 0 holds the bodywork and wheels and 1 the glass and
 * lamps. The shared size fields drive the shapes only partly, so a resized model needs its fixed
 * offsets checked too.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

// Models of the set pieces that are bodies. Origins at the foot, +Z forward, like the others.
internal static partial class SetPieceModels
{
    /// <summary>Collider sizes that match the models below (centred at half their height).</summary>
    public static readonly Vector3 VanSize = new(2.1f, 2.3f, 5.2f), TruckCabSize = new(2.5f, 3.2f, 2.6f), TrailerSize = new(2.5f, 3.4f, 9.5f),
        VehicleSize = new(1.9f, 1.6f, 4.4f), CrateSize = new(1.1f, 1.1f, 1.1f), DebrisSize = new(0.7f, 0.5f, 0.6f);
    /// <summary>
    /// Barrel and Log build straight from these, so changing one reshapes the mesh as well.
    /// LogRadius is the thick end; the log tapers to 0.27 at the other.
    /// </summary>
    public const float BarrelRadius = 0.35f, BarrelHeight = 1f, LogRadius = 0.3f, LogLength = 4f;

    /// <summary>
    /// Adds a pair of wheels at each z, resting on y = 0 because the axle height equals the radius.
    /// The quarter turn lays the cylinder towards −X from its base, so the 0.13 shift, half the
    /// 0.26 width, centres it on the given half width. The colour is left near black, so callers
    /// set their own before adding more.
    /// </summary>
    static void Wheels(MeshAcc a, float halfWidth, float radius, params float[] zs)
    {
        a.color = new Color(0.08f, 0.08f, 0.08f);
        foreach (var z in zs)
            foreach (var s in new[] { -1f, 1f })
                a.Cylinder(0, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(s * halfWidth + 0.13f, radius, z), radius, radius, 0.26f, 8);
    }

    /// <summary>A boxy van in stunt livery, striped down its sides.</summary>
    public static Mesh StuntVan() => Cached("stuntVan", () =>
    {
        // Only width and length are read from the size; the heights below are fixed and reach 2.25
        // of the 2.3.
        var s = VanSize;
        var a = new MeshAcc(2) { color = new Color(0.95f, 0.72f, 0.08f) };
        a.Box(0, At(0, 1.3f, -0.3f), new Vector3(s.X, 1.9f, s.Z - 0.6f));
        // The bonnet runs from z = 1.7 to 2.6 and overlaps the body, which ends at 2.0, so no gap
        // shows.
        a.Box(0, At(0, 0.95f, s.Z * 0.5f - 0.45f), new Vector3(s.X, 1.2f, 0.9f));
        a.color = new Color(0.1f, 0.1f, 0.12f);
        // Wider than the body by 0.02 a side, so the stripe's faces don't coincide with the body's
        // and flicker.
        a.Box(0, At(0, 1.1f, -0.3f), new Vector3(s.X + 0.04f, 0.3f, s.Z - 0.7f));
        Wheels(a, s.X * 0.5f - 0.15f, 0.4f, -1.6f, 1.6f);
        a.color = new Color(0.35f, 0.55f, 0.7f);
        a.Box(1, At(0, 1.75f, s.Z * 0.5f - 0.6f), new Vector3(s.X - 0.2f, 0.6f, 0.06f));
        return a.ToMesh("Stunt Van", withColors: true);
    });

    /// <summary>A wooden crate with darker battens round its edges.</summary>
    public static Mesh Crate(Vector3 size) => Cached($"crate{size}", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.72f, 0.52f, 0.28f) };
        a.Box(0, At(0, size.Y * 0.5f, 0), size);
        a.color = new Color(0.5f, 0.34f, 0.16f);
        foreach (var y in new[] { 0.06f, size.Y - 0.06f })
            a.Box(0, At(0, y, 0), new Vector3(size.X + 0.02f, 0.12f, size.Z + 0.02f));
        // Slightly short of full height, which keeps its ends off the crate's top and bottom
        // faces.
        a.Box(0, At(0, size.Y * 0.5f, 0), new Vector3(0.12f, size.Y * 0.98f, size.Z + 0.02f));
        return a.ToMesh("Crate", withColors: true);
    });

    /// <summary>An oil drum standing on end, two bands round it.</summary>
    public static Mesh Barrel() => Cached("barrel", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.75f, 0.15f, 0.1f) };
        a.Cylinder(0, Matrix4x4.Identity, BarrelRadius, BarrelRadius, BarrelHeight, 12);
        a.color = new Color(0.3f, 0.3f, 0.32f);
        foreach (var y in new[] { 0.3f, 0.65f }) a.Cylinder(0, At(0, y, 0), BarrelRadius + 0.015f, BarrelRadius + 0.015f, 0.05f, 12, caps: false);
        return a.ToMesh("Barrel", withColors: true);
    });

    /// <summary>A log lying along +X, centred at its middle (so it turns about its axis).</summary>
    public static Mesh Log() => Cached("log", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.42f, 0.28f, 0.16f) };
        // The turn sends the cylinder along +X from −2 to 2, putting the origin at mid-length on
        // the axis rather than at the foot.
        a.Cylinder(0, Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * At(-LogLength * 0.5f, 0, 0), LogRadius, LogRadius * 0.9f, LogLength, 9, topColor: new Color(0.78f, 0.62f, 0.4f));
        return a.ToMesh("Log", withColors: true);
    });

    /// <summary>A cardboard box of a dropped load.</summary>
    public static Mesh DebrisBox() => Cached("debrisBox", () =>
    {
        var s = DebrisSize;
        var a = new MeshAcc(1) { color = new Color(0.78f, 0.64f, 0.42f) };
        a.Box(0, At(0, s.Y * 0.5f, 0), s);
        a.color = new Color(0.86f, 0.82f, 0.7f);
        a.Box(0, At(0, s.Y, 0), new Vector3(s.X + 0.01f, 0.02f, 0.12f));
        return a.ToMesh("Debris Box", withColors: true);
    });

    /// <summary>A lorry's cab (its front at +Z).</summary>
    public static Mesh TruckCab() => Cached("truckCab", () =>
    {
        var s = TruckCabSize;
        var a = new MeshAcc(2) { color = new Color(0.2f, 0.45f, 0.3f) };
        a.Box(0, At(0, 1.9f, 0), new Vector3(s.X, 2.4f, s.Z));
        a.color = new Color(0.15f, 0.15f, 0.16f);
        a.Box(0, At(0, 0.55f, 0), new Vector3(s.X - 0.2f, 0.5f, s.Z + 0.3f));
        Wheels(a, s.X * 0.5f - 0.2f, 0.55f, 0.2f);
        a.color = new Color(0.35f, 0.55f, 0.7f);
        a.Box(1, At(0, 2.5f, s.Z * 0.5f), new Vector3(s.X - 0.3f, 0.9f, 0.06f));
        a.color = new Color(1f, 0.95f, 0.7f);
        foreach (var x in new[] { -0.9f, 0.9f }) a.Box(1, At(x, 1.0f, s.Z * 0.5f + 0.02f), new Vector3(0.35f, 0.2f, 0.04f));
        return a.ToMesh("Truck Cab", withColors: true);
    });

    /// <summary>A box trailer, its front at the origin's +Z end (it trails towards −Z).</summary>
    public static Mesh Trailer() => Cached("trailer", () =>
    {
        var s = TrailerSize;
        var a = new MeshAcc(1) { color = new Color(0.9f, 0.9f, 0.88f) };
        // The floor is at 0.9 and the roof at the full 3.4, with the box centred on the origin
        // lengthwise.
        a.Box(0, At(0, 0.9f + (s.Y - 0.9f) * 0.5f, 0), new Vector3(s.X, s.Y - 0.9f, s.Z));
        a.color = new Color(0.8f, 0.25f, 0.15f);
        a.Box(0, At(0, 1.3f, 0), new Vector3(s.X + 0.03f, 0.35f, s.Z - 0.4f));
        // Both axles sit near the rear, at z = −3.55 and −2.35.
        Wheels(a, s.X * 0.5f - 0.2f, 0.5f, -s.Z * 0.5f + 1.2f, -s.Z * 0.5f + 2.4f);
        return a.ToMesh("Trailer", withColors: true);
    });

    /// <summary>A small pick-up standing with its engine running.</summary>
    public static Mesh Vehicle() => Cached("vehicle", () =>
    {
        var s = VehicleSize;
        var a = new MeshAcc(2) { color = new Color(0.25f, 0.35f, 0.75f) };
        a.Box(0, At(0, 0.7f, 0), new Vector3(s.X, 0.6f, s.Z));
        a.Box(0, At(0, 1.25f, 0.5f), new Vector3(s.X - 0.1f, 0.6f, 1.6f));
        a.color = new Color(0.2f, 0.2f, 0.22f);
        a.Box(0, At(0, 1.02f, -1.35f), new Vector3(s.X - 0.1f, 0.05f, 1.5f));
        Wheels(a, s.X * 0.5f - 0.15f, 0.36f, -1.4f, 1.4f);
        a.color = new Color(0.35f, 0.55f, 0.7f);
        // Centred just ahead of the cabin's front face at z = 1.3, so the glass stands 0.03 proud
        // of it.
        a.Box(1, At(0, 1.3f, 1.31f), new Vector3(s.X - 0.3f, 0.45f, 0.04f));
        return a.ToMesh("Vehicle", withColors: true);
    });
}
