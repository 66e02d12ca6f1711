using System.Numerics;
using Skyvault.Engine;

namespace Skyvault.Game;

/// <summary>
/// A glowing shell over a model: every mesh renderer of the model gets a copy of its mesh blown up a few
/// centimetres along the surface, drawn additively in a colour that slowly pulses. Each shell draws twice:
/// its outer faces as a faint wash over the model, and its inner faces as a bright rim (the far inside of the
/// shell shows only round the model's outline, where the model does not hide it). The shells live under
/// this object and are put on their renderer's place, turn and size after every frame's updates, so they
/// follow the model and any part moving inside it (wheels, doors); a renderer that is hidden hides its
/// shell. Renderers that already belong to a mesh effect (its own shells, another glow) are left out.
/// </summary>
public class MeshEffectUpdater : Behaviour
{
    public Color glowColor = new(0.25f, 0.75f, 1f, 1f);
    /// <summary>How far the shell stands off the surface, in metres (also the rim's width).</summary>
    public float thickness = 0.06f;
    /// <summary>Brightness of the wash over the model against the rim (0..1).</summary>
    public float washStrength = 0.3f;
    /// <summary>Brightness pulses per second; 0 glows steadily.</summary>
    public float pulseRate = 1.2f;
    /// <summary>How much of the brightness a pulse takes away at its lowest (0..1).</summary>
    public float pulseDepth = 0.4f;
    /// <summary>The model wrapped; wrapped at start when set beforehand.</summary>
    public GameObject? model;

    readonly List<(MeshRenderer source, MeshRenderer shell)> _shells = new();
    readonly Dictionary<(Mesh mesh, float thickness), Mesh> _inflated = new();
    Material? _wash, _rim;

    /// <summary>The shells made for the model, one per renderer.</summary>
    public IReadOnlyList<MeshRenderer> Shells => _shells.Select(s => s.shell).ToList();
    /// <summary>The renderer a shell stands over.</summary>
    public MeshRenderer? SourceOf(MeshRenderer shell) => _shells.FirstOrDefault(s => s.shell == shell).source;
    /// <summary>The two glow materials all shells share: the wash (outer faces, submesh 0) and the rim (inner faces, submesh 1).</summary>
    public Material wash => _wash ??= new Material("Mesh Effect Wash", glowColor, ShaderKind.Additive);
    public Material rim => _rim ??= new Material("Mesh Effect Rim", glowColor, ShaderKind.Additive);

    public override void Start()
    {
        if (model && _shells.Count == 0) UpdateMeshEffect(model);
    }

    /// <summary>Wraps <paramref name="target"/> (dropping any earlier shells); nothing when it is gone.</summary>
    public void UpdateMeshEffect(GameObject? target)
    {
        Clear();
        model = target;
        if (!target) return;
        foreach (var r in target!.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh is not { vertexCount: > 0 } mesh || r.GetComponentInParent<MeshEffectUpdater>() is not null) continue;
            var go = new GameObject(r.name + " Glow", transform);
            go.AddComponent<MeshFilter>().sharedMesh = Inflated(mesh, thickness / MeanScale(r.transform.lossyScale));
            var shell = go.AddComponent<MeshRenderer>();
            shell.sharedMaterials = new[] { wash, rim };
            _shells.Add((r, shell));
        }
        Follow();
    }

    public override void LateUpdate() => Follow();

    public override void OnDestroy() => Clear();

    void Follow()
    {
        if (_shells.Count == 0) return;
        var own = transform.lossyScale;
        foreach (var (source, shell) in _shells)
        {
            if (!shell) continue;
            bool shown = source && source.enabled && source.gameObject.activeInHierarchy;
            shell.enabled = shown;
            if (!shown) continue;
            var t = source.transform;
            shell.transform.SetPositionAndRotation(t.position, t.rotation);
            var s = t.lossyScale;
            shell.transform.localScale = new Vector3(Div(s.X, own.X), Div(s.Y, own.Y), Div(s.Z, own.Z));
        }
        float pulse = pulseRate > 0f ? 1f - Math.Clamp(pulseDepth, 0f, 1f) * (0.5f - 0.5f * MathF.Cos(Time.time * pulseRate * 2f * MathF.PI)) : 1f;
        Tint(rim, pulse);
        Tint(wash, pulse * Math.Clamp(washStrength, 0f, 1f));
    }

    void Tint(Material m, float k)
    {
        var c = glowColor * k;
        var next = new Color(c.r, c.g, c.b, glowColor.a);
        if (m.color != next) m.color = next;
    }

    void Clear()
    {
        foreach (var (_, shell) in _shells) if (shell) Destroy(shell.gameObject);
        _shells.Clear();
    }

    /// <summary>
    /// The mesh pushed outwards by <paramref name="by"/> (its own units), its triangles gathered into one
    /// submesh and, turned inside out, into a second. Corners where faces meet with split vertices move along
    /// the mean of their normals, so a hard-edged box stays closed.
    /// </summary>
    Mesh Inflated(Mesh mesh, float by)
    {
        if (_inflated.TryGetValue((mesh, by), out var done)) return done;
        var m = mesh.Copy();
        m.name = mesh.name + " Glow";
        if (m.normals.Length != m.vertexCount) m.RecalculateNormals();
        var v = m.vertices;
        var n = m.normals;
        var sum = new Dictionary<Vector3, Vector3>();
        for (int i = 0; i < v.Length; i++) sum[v[i]] = sum.GetValueOrDefault(v[i]) + n[i];
        var pushed = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var d = sum[v[i]];
            pushed[i] = v[i] + (d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero) * by;
        }
        m.vertices = pushed;
        var outer = (int[])mesh.triangles.Clone();
        var inner = new int[outer.Length];
        for (int i = 0; i + 2 < outer.Length; i += 3) { inner[i] = outer[i]; inner[i + 1] = outer[i + 2]; inner[i + 2] = outer[i + 1]; }
        m.triangles = outer;
        m.SetTriangles(inner, 1);
        m.colors = null;   // the glow colour alone, not the model's paint
        m.RecalculateBounds();
        _inflated[(mesh, by)] = m;
        return m;
    }

    static float MeanScale(Vector3 s)
    {
        float k = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        return k > 1e-6f ? k : 1f;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
