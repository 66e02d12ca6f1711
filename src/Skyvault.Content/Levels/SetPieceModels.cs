/*
 * Builds the set-piece vehicles and props as meshes from code, turns rotors, and synthesises three
 * looping sounds. Each model method passes Cached a builder that runs only when its key is
 * missing; callers then share the stored mesh. A builder sets the accumulator's colour, adds
 * shapes in that colour, and ends with ToMesh. Submesh 0 takes Paint and submesh 1 takes Glow, so
 * Materials keeps that order. The helicopter rotor and drone camera are separate meshes centred on
 * their own origins so they can turn independently of the bodies.
 */
using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Content.Levels;

/// <summary>
/// The set pieces' models, made of simple shapes in one vertex-coloured mesh each (a paint submesh and a
/// glowing one for lights and windows), so each piece is a draw call or two. Origins at the foot, +Z forward.
/// </summary>
internal static partial class SetPieceModels
{
    static Material? _paint, _glow;
    /// <summary>
    /// Models share this one dictionary, so a key must be unique to its method and include every
    /// parameter that shapes the mesh.
    /// </summary>
    static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    /// <summary>
    /// One shared instance: changing it changes every piece that uses it.
    /// </summary>
    public static Material Paint => _paint ??= new Material("Set Piece Paint", Color.White);
    public static Material Glow => _glow ??= new Material("Set Piece Lights", Color.White) { emissionColor = new Color(0.9f, 0.9f, 0.9f) };
    /// <summary>
    /// The array is new on each read, but the two materials in it are the shared ones.
    /// </summary>
    public static Material[] Materials => new[] { Paint, Glow };

    static Mesh Cached(string key, Func<Mesh> make)
    {
        if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = make();
        return m;
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so `rotation * At(...)` turns a shape about
    /// its own origin before moving it.
    /// </summary>
    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>A cylinder's axis (its +Y) turned to +Z, then moved.</summary>
    static Matrix4x4 AlongZ(float x, float y, float z) => Matrix4x4.CreateRotationX(MathF.PI / 2f) * At(x, y, z);

    public static Mesh HelicopterBody() => Cached("heli", () =>
    {
        var a = new MeshAcc(2);
        a.color = new Color(0.85f, 0.2f, 0.12f);
        a.Blob(0, At(0, 1.6f, 0.4f), new Vector3(1.3f, 1.25f, 2.4f), 5, 10);
        a.Cylinder(0, AlongZ(0, 1.9f, -1.6f), 0.45f, 0.18f, 5.2f, 8);
        a.Box(0, At(0, 2.6f, -6.4f), new Vector3(0.12f, 1.5f, 0.7f));
        a.color = new Color(0.18f, 0.18f, 0.2f);
        a.Box(0, At(-0.9f, 0.15f, 0.4f), new Vector3(0.12f, 0.12f, 3.6f));
        a.Box(0, At(0.9f, 0.15f, 0.4f), new Vector3(0.12f, 0.12f, 3.6f));
        a.Box(0, At(-0.7f, 0.45f, 0.4f), new Vector3(0.1f, 0.6f, 0.1f));
        a.Box(0, At(0.7f, 0.45f, 0.4f), new Vector3(0.1f, 0.6f, 0.1f));
        a.Cylinder(0, At(0, 2.8f, 0.4f), 0.2f, 0.2f, 0.5f, 6);
        a.color = new Color(0.35f, 0.55f, 0.7f);
        a.Blob(1, At(0, 1.9f, 1.7f), new Vector3(0.95f, 0.7f, 1.1f), 4, 8);
        return a.ToMesh("Helicopter", withColors: true);
    });

    public static Mesh HelicopterRotor() => Cached("heliRotor", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.15f, 0.15f, 0.16f) };
        // The crossed blades are centred on the origin, so turning about Y keeps the hub in place.
        a.Box(0, Matrix4x4.Identity, new Vector3(11f, 0.06f, 0.35f));
        a.Box(0, Matrix4x4.Identity, new Vector3(0.35f, 0.06f, 11f));
        return a.ToMesh("Helicopter Rotor", withColors: true);
    });

    public static Mesh DroneBody() => Cached("drone", () =>
    {
        var a = new MeshAcc(2) { color = new Color(0.2f, 0.21f, 0.24f) };
        a.Box(0, At(0, 0.3f, 0), new Vector3(0.7f, 0.25f, 0.9f));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Atan2(x, z) is the yaw that turns +Z towards the corner: (1, -1) gives 135 degrees.
            // The arm's centre is 0.57 out and half its length is 0.45, so it ends at 1.02, under
            // the disc's centre.
            var arm = Matrix4x4.CreateRotationY(MathF.Atan2(x, z)) * At(x * 0.4f, 0.32f, z * 0.4f);
            a.Box(0, arm, new Vector3(0.08f, 0.06f, 0.9f));
            a.color = new Color(0.6f, 0.62f, 0.66f);
            a.Cylinder(0, At(x * 0.72f, 0.38f, z * 0.72f), 0.38f, 0.38f, 0.03f, 10);
            // The colour persists between shapes, so without this reset the next arm would take
            // the disc's lighter grey.
            a.color = new Color(0.2f, 0.21f, 0.24f);
        }
        a.color = new Color(1f, 0.25f, 0.2f);
        // The body's front face is at z = 0.45 and this strip reaches 0.48, so it stands proud
        // instead of being buried.
        a.Box(1, At(0, 0.3f, 0.46f), new Vector3(0.3f, 0.06f, 0.04f));
        return a.ToMesh("Drone", withColors: true);
    });

    public static Mesh DroneCamera() => Cached("droneCam", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.1f, 0.1f, 0.12f) };
        a.Blob(0, Matrix4x4.Identity, new Vector3(0.16f, 0.16f, 0.16f), 3, 6);
        a.Cylinder(0, AlongZ(0, 0, 0.1f), 0.07f, 0.07f, 0.12f, 6);
        return a.ToMesh("Drone Camera", withColors: true);
    });

    /// <summary>A 6 m shipping container lying across its +X.</summary>
    public static Mesh Container(Vector3 size) => Cached($"container{size}", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.16f, 0.38f, 0.62f) };
        a.Box(0, At(0, size.Y * 0.5f, 0), size);
        a.color = new Color(0.12f, 0.3f, 0.5f);
        for (int i = 0; i < 7; i++)
        {
            // Centres each rib in one of seven equal bays: for a length of 7, they run from -3 to
            // 3.
            float x = -size.X * 0.5f + size.X * (i + 0.5f) / 7f;
            // Ribs stick out 0.03 beyond each long side and stop short of the top and bottom, so
            // their faces do not coincide with the box's.
            a.Box(0, At(x, size.Y * 0.5f, 0), new Vector3(0.12f, size.Y * 0.96f, size.Z + 0.06f));
        }
        return a.ToMesh("Container", withColors: true);
    });

    /// <summary>A gantry over the container: two posts and a beam, with the two hangers.</summary>
    public static Mesh Gantry(float span, float height) => Cached($"gantry{span}:{height}", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.85f, 0.62f, 0.1f) };
        foreach (var s in new[] { -1f, 1f }) a.Box(0, At(s * span * 0.5f, height * 0.5f, 0), new Vector3(0.5f, height, 0.5f));
        // The beam rests on the post tops, and the extra 0.5 covers half a post's thickness at
        // each end.
        a.Box(0, At(0, height + 0.3f, 0), new Vector3(span + 0.5f, 0.6f, 0.6f));
        return a.ToMesh("Gantry", withColors: true);
    });

    /// <summary>A strip of steel spikes across <paramref name="width"/> metres.</summary>
    public static Mesh Spikes(float width) => Cached($"spikes{width}", () =>
    {
        var a = new MeshAcc(1) { color = new Color(0.2f, 0.2f, 0.22f) };
        a.Box(0, At(0, 0.03f, 0), new Vector3(width, 0.06f, 0.5f));
        a.color = new Color(0.72f, 0.74f, 0.78f);
        // Rounding down keeps spikes at least 0.45 apart, except where the minimum of two applies:
        // width 3 gives 6 spikes, 0.5 apart.
        int n = Math.Max(2, (int)(width / 0.45f));
        for (int i = 0; i < n; i++)
        {
            float x = -width * 0.5f + width * (i + 0.5f) / n;
            // Odd and even spikes alternate between two rows, z = 0.1 and -0.1. The zero top
            // radius makes the point, and the open base sits on the strip's top at 0.06.
            a.Cylinder(0, At(x, 0.06f, -0.1f + (i % 2) * 0.2f), 0.09f, 0f, 0.28f, 4, caps: false);
        }
        return a.ToMesh("Spikes", withColors: true);
    });

    public static Mesh PoliceCar() => Cached("police", () =>
    {
        var a = new MeshAcc(2) { color = new Color(0.95f, 0.95f, 0.96f) };
        a.Box(0, At(0, 0.75f, 0), new Vector3(1.85f, 0.7f, 4.6f));
        a.color = new Color(0.08f, 0.1f, 0.2f);
        // Two centimetres wider than the body, so the dark band shows on both sides without
        // sharing its faces.
        a.Box(0, At(0, 0.75f, 0), new Vector3(1.87f, 0.25f, 2.2f));
        a.Box(0, At(0, 1.35f, -0.2f), new Vector3(1.6f, 0.5f, 2.3f));
        a.color = new Color(0.08f, 0.08f, 0.08f);
        // The quarter turn points the cylinder along -X, so starting half its 0.26 width to the
        // right centres the wheel on x. Axle height equals the radius, which puts the tyre on the
        // ground.
        foreach (var (x, z) in new[] { (-0.85f, -1.45f), (0.85f, -1.45f), (-0.85f, 1.45f), (0.85f, 1.45f) })
            a.Cylinder(0, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(x + 0.13f, 0.36f, z), 0.36f, 0.36f, 0.26f, 8);
        a.color = new Color(1f, 0.1f, 0.1f);
        // The lamps' undersides are at 1.6, exactly the cabin roof's height; move them together.
        a.Box(1, At(-0.35f, 1.68f, -0.2f), new Vector3(0.6f, 0.16f, 0.3f));
        a.color = new Color(0.15f, 0.3f, 1f);
        a.Box(1, At(0.35f, 1.68f, -0.2f), new Vector3(0.6f, 0.16f, 0.3f));
        return a.ToMesh("Police Car", withColors: true);
    });

    public static Mesh Airliner() => Cached("airliner", () =>
    {
        var a = new MeshAcc(2) { color = new Color(0.93f, 0.94f, 0.96f) };
        // The three hull sections meet end to end along Z: tail -24 to -18, cabin -18 to 14, nose
        // 14 to 19.
        a.Cylinder(0, AlongZ(0, 4.2f, -18f), 2.1f, 2.1f, 32f, 12);
        a.Cylinder(0, AlongZ(0, 4.2f, 14f), 2.1f, 0.5f, 5f, 12);
        a.Cylinder(0, AlongZ(0, 4.6f, -24f), 0.6f, 2.1f, 6f, 12);
        a.Box(0, At(0, 3.6f, -1f), new Vector3(34f, 0.45f, 5.5f));
        a.Box(0, At(0, 5f, -21.5f), new Vector3(12f, 0.3f, 3f));
        a.color = new Color(0.1f, 0.3f, 0.7f);
        a.Box(0, At(0, 8.5f, -22f), new Vector3(0.4f, 7f, 4f));
        a.color = new Color(0.55f, 0.57f, 0.6f);
        foreach (var x in new[] { -7.5f, 7.5f }) a.Cylinder(0, AlongZ(x, 2.4f, -2.5f), 0.9f, 0.9f, 4f, 10);
        a.color = new Color(0.15f, 0.15f, 0.15f);
        foreach (var (x, z) in new[] { (0f, 11f), (-3f, -2f), (3f, -2f) })
            a.Box(0, At(x, 1f, z), new Vector3(0.5f, 2f, 0.9f));
        a.color = new Color(1f, 0.95f, 0.75f);
        // One box right through the hull lights both sides: it is slightly wider than the 4.2
        // diameter, so only its edges show as window strips.
        a.Box(1, At(0, 5f, -3f), new Vector3(4.25f, 0.35f, 26f));
        return a.ToMesh("Airliner", withColors: true);
    });
}

/// <summary>Spins a rotor about its own up axis.</summary>
public sealed class RotorSpin : Behaviour
{
    public float degreesPerSecond = 1400f;

    /// <summary>
    /// The angle comes from the clock, not from accumulated steps, so rotors of equal speed stay in
    /// phase and a speed change makes the angle jump. Any other local rotation is overwritten; tilt
    /// a parent instead.
    /// </summary>
    public override void Update() => transform.localRotation = Quat.Euler(0f, Time.time * degreesPerSecond % 360f, 0f);
}

/// <summary>The set pieces' loops, made once: a siren's wail, a rotor's beat and a jet's roar.</summary>
internal static class SetPieceSounds
{
    static AudioClip? _siren, _rotor, _jet;
    const int Rate = 22050;
    const float TwoPi = MathF.PI * 2f;

    // One slow rise and fall per clip, so the loop joins without a click.
    public static AudioClip Siren => _siren ??= Make("Siren", 2f, null, 0f);
    /// <summary>
    /// The sixth power narrows each positive half of the sine into a short thump over a
    /// quarter-level floor. Nine beats a second for 2 s is 18 whole beats, so the rhythm carries
    /// across the loop.
    /// </summary>
    public static AudioClip Rotor => _rotor ??= Make("Rotor", 2f, (t, n) => n * (0.25f + 0.75f * MathF.Pow(MathF.Max(0f, MathF.Sin(TwoPi * 9f * t)), 6f)), 400f);
    public static AudioClip Jet => _jet ??= Make("Jet", 3f, (t, n) => n, 900f);

    /// <summary>
    /// A null `noisy` selects the siren, which ignores `cutoff`; otherwise `noisy` shapes white
    /// noise in -1..1 at time t, before the low-pass.
    /// </summary>
    static AudioClip Make(string name, float seconds, Func<float, float, float>? noisy, float cutoff)
    {
        var buf = new float[(int)(seconds * Rate)];
        // The fixed seed gives the same noise each time a clip is made.
        var rnd = new System.Random(77);
        // k is the one-pole low-pass step for the cutoff: 400 Hz gives about 0.11, 900 Hz about
        // 0.23. The tiny starting peak keeps the later division finite for silence.
        float ph = 0f, low = 0f, k = 1f - MathF.Exp(-TwoPi * cutoff / Rate), peak = 1e-6f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            if (noisy is null)
            {
                // Adding up phase keeps the wave continuous while the pitch sweeps between 550 and
                // 1250 Hz. Over 2 s the sweep averages out, leaving 1800 whole cycles, so the ends
                // meet.
                ph += TwoPi * (900f + 350f * MathF.Sin(TwoPi * 0.5f * t)) / Rate;
                // Tanh flattens the sine's crests, giving a harsher tone.
                buf[i] = MathF.Tanh(2f * MathF.Sin(ph));
            }
            else buf[i] = low += (noisy(t, (float)rnd.NextDouble() * 2f - 1f) - low) * k;
            peak = MathF.Max(peak, MathF.Abs(buf[i]));
        }
        // Needs a second pass because the peak is known only after the first; it brings each
        // clip's loudest sample to 0.7, however much the filter removed.
        for (int i = 0; i < buf.Length; i++) buf[i] *= 0.7f / peak;
        return new AudioClip(name, buf, Rate);
    }
}
