namespace Skyvault.Engine;

/// <summary>
/// The live drawable things: renderers, cameras (by depth), lights, particle systems and 3D texts,
/// kept up to date by their OnEnable/OnDisable so the drawer and the particle step never walk the hierarchy.
/// </summary>
public static class RenderRegistry
{
    static readonly List<Renderer> _renderers = new();
    static readonly List<Camera> _cameras = new();
    static readonly List<Light> _lights = new();
    static readonly List<ParticleSystem> _particles = new();
    static readonly List<TextMesh3D> _texts = new();
    static bool _camerasDirty;

    public static IReadOnlyList<Renderer> Renderers => _renderers;
    /// <summary>Enabled cameras in draw order: ascending depth, then the order they were enabled in.</summary>
    public static IReadOnlyList<Camera> Cameras { get { SortCameras(); return _cameras; } }
    public static IReadOnlyList<Light> Lights => _lights;
    public static IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public static IReadOnlyList<TextMesh3D> Texts => _texts;

    /// <summary>Changes whenever something is added or removed (the host's caches compare it).</summary>
    public static int Version { get; private set; }

    internal static void Add(Renderer r)
    {
        if (r._registrySlot > 0) return;
        _renderers.Add(r);
        r._registrySlot = _renderers.Count;
        Version++;
        EnsureSystem();
    }

    internal static void Remove(Renderer r)
    {
        int i = r._registrySlot - 1;
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        // Swap with the last: order among renderers does not matter, the drawer sorts.
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers[i]._registrySlot = i + 1;
        _renderers.RemoveAt(last);
        r._registrySlot = 0;
        Version++;
    }

    internal static void Add(Camera c)
    {
        if (c._registered) return;
        c._registered = true;
        _cameras.Add(c);
        _camerasDirty = true;
        Version++;
        EnsureSystem();
    }

    internal static void Remove(Camera c)
    {
        if (!c._registered) return;
        c._registered = false;
        _cameras.Remove(c);
        Version++;
    }

    internal static void CameraOrderChanged() => _camerasDirty = true;

    static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    static void SortCameras()
    {
        if (!_camerasDirty) return;
        _camerasDirty = false;
        // Insertion sort: stable (equal depths keep their enabling order) and the list is tiny.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && ByDepth(_cameras[j], c) > 0) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    internal static Camera? MainCamera
    {
        get
        {
            var cams = Cameras;
            foreach (var c in cams) if (c.CompareTag(Camera.MainCameraTag)) return c;
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    internal static void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); EnsureSystem(); }
    internal static void Remove(Light l) => _lights.Remove(l);
    internal static void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); EnsureSystem(); }
    internal static void Remove(ParticleSystem p) => _particles.Remove(p);
    internal static void Add(TextMesh3D t) { if (!_texts.Contains(t)) _texts.Add(t); EnsureSystem(); }
    internal static void Remove(TextMesh3D t) => _texts.Remove(t);

    /// <summary>The light that lights the scene: <see cref="RenderSettings.sun"/> when enabled, else the brightest enabled light.</summary>
    public static Light? Sun
    {
        get
        {
            var s = RenderSettings.sun;
            if (s is not null && s.isActiveAndEnabled) return s;
            Light? best = null;
            foreach (var l in _lights) if (best is null || l.intensity > best.intensity) best = l;
            return best;
        }
    }

    static void EnsureSystem() => EngineSystems.Ensure<RenderSystem>();

    internal static void Clear()
    {
        foreach (var r in _renderers) r._registrySlot = 0;
        foreach (var c in _cameras) c._registered = false;
        _renderers.Clear(); _cameras.Clear(); _lights.Clear(); _particles.Clear(); _texts.Clear();
        Version++;
    }
}

/// <summary>
/// The rendering model's part of the frame: particles step after LateUpdate (so they follow the cars
/// moved that frame), the screen fade advances, and scene unloads put the render settings back to their defaults.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    public override int Order => 100;

    public override void PostLateUpdate()
    {
        var list = RenderRegistry.ParticleSystems;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            p.Simulate(p.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
        }
        ScreenFade.Step(Time.deltaTime, Time.unscaledDeltaTime);
    }

    public override void SceneUnloaded() => RenderSettings.Reset();

    public override void Reset()
    {
        RenderSettings.Reset();
        RenderRegistry.Clear();
        ScreenFade.Reset();
    }
}
