using System.Numerics;

namespace Skyvault.Engine;

/// <summary>
/// Camera-facing particles simulated by the engine itself (so headless runs and tests see the same
/// particles as the window). Each system draws its random numbers from its own generator, forked from
/// the game's seeded <see cref="Rng"/>, so a seeded run emits the same particles every time.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    static readonly Vector3 Gravity = new(0, -9.81f, 0);

    [NotCopied] Particle[] _particles = Array.Empty<Particle>();
    [NotCopied] int _count;
    [NotCopied] System.Random? _random;
    [NotCopied] float _time, _emitCarry, _delayLeft;
    [NotCopied] int _nextBurst;
    [NotCopied] bool _playing, _emitting, _paused, _startedOnce;
    [NotCopied] Vector3 _lastPosition;
    [NotCopied] bool _hasLastPosition;

    // ---- main ----
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public MinMaxColor startColor = Color.White;
    public MinMax startRotation = 0f;
    public float gravityModifier;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float drag;
    public int maxParticles = 1000;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool useUnscaledTime;
    public ParticleStopAction stopAction;
    int _seed;
    /// <summary>True: the system draws from a stream forked from the game's seeded <see cref="Rng"/> when it wakes.</summary>
    public bool useAutoRandomSeed = true;
    /// <summary>Setting a seed gives this system its own fixed stream (and turns <see cref="useAutoRandomSeed"/> off).</summary>
    public int randomSeed { get => _seed; set { _seed = value; useAutoRandomSeed = false; _random = new System.Random(value); } }

    // ---- modules ----
    public ParticleEmission emission = new();
    public ParticleShape shape = new();
    /// <summary>Multiplies the start colour over the particle's life; null keeps it.</summary>
    public ColorGradient? colorOverLifetime;
    /// <summary>Multiplies the start size over the particle's life; null keeps it.</summary>
    public FloatCurve? sizeOverLifetime;

    // ---- look ----
    /// <summary>Null draws additive soft dots.</summary>
    public Material? material;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles: length = size × lengthScale + speed × velocityScale.</summary>
    public float lengthScale = 1f;
    public float velocityScale = 0.05f;

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _playing && _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles is null ? default : new(_particles, 0, _count);

    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        if (n > 0) Array.Copy(_particles, buffer, n);
        return n;
    }

    System.Random Random => _random ??= useAutoRandomSeed ? Rng.Fork() : new System.Random(_seed);

    // Forked on waking, so each system's stream depends only on the seed and the order systems wake in.
    public override void Awake() { if (useAutoRandomSeed) _ = Random; }

    public override void OnEnable()
    {
        RenderRegistry.Add(this);
        if (playOnAwake && !_startedOnce) Play();
    }

    public override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>Starts (or resumes) emitting; a finished system starts a new cycle.</summary>
    public void Play()
    {
        _startedOnce = true;
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _nextBurst = 0;
        _emitCarry = 0f;
        _delayLeft = startDelay;
        _hasLastPosition = false;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _paused = false;
        if (clear) { Clear(); _playing = false; }
    }

    public void Pause() { if (_playing) _paused = true; }
    public void Clear() => _count = 0;

    /// <summary>Emits this many particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0f) return;
        if (_count > 0) Age(dt);
        if (!_playing) return;

        if (_emitting)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                if (_delayLeft > 0f) return;
                dt = -_delayLeft;
            }
            EmitOverTime(dt);
        }
        else if (_count == 0)
        {
            _playing = false;
            OnFinished();
        }
    }

    void EmitOverTime(float dt)
    {
        _time += dt;
        if (emission.enabled)
        {
            // Bursts whose time falls inside this step.
            var bursts = emission.bursts;
            while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= _time) Emit(bursts[_nextBurst++].count);
            // Lower graphics quality thins the steady streams (rain, smoke, trails); bursts stay whole.
            float fx = QualitySettings.effects;
            _emitCarry += emission.rateOverTime * fx * dt;
            if (emission.rateOverDistance > 0f && gameObject.activeInHierarchy)
            {
                var p = transform.position;
                if (_hasLastPosition) _emitCarry += Vector3.Distance(p, _lastPosition) * emission.rateOverDistance * fx;
                _lastPosition = p; _hasLastPosition = true;
            }
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        if (_time >= duration)
        {
            if (loop) { _time -= duration; _nextBurst = 0; if (duration <= 0f) _time = 0f; }
            else _emitting = false;
        }
    }

    void Age(float dt)
    {
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var g = Gravity * gravityModifier;
        if (!world && g != Vector3.Zero && _gameObject is not null) g = transform.InverseTransformDirection(g);
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            float t = p.age / p.lifetime;
            p.color = colorOverLifetime is null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(t);
            p.size = sizeOverLifetime is null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(t);
            i++;
        }
    }

    void Spawn()
    {
        int max = Math.Max(0, maxParticles);
        if (_count >= max) return;
        _particles ??= Array.Empty<Particle>();
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        var r = Random;
        SampleShape(r, out var pos, out var dir);
        float speed = startSpeed.Evaluate(r);
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            lifetime = MathF.Max(1e-3f, startLifetime.Evaluate(r)),
            startSize = startSize.Evaluate(r),
            startColor = startColor.Evaluate(r),
            rotation = startRotation.Evaluate(r),
        };
        if (simulationSpace == ParticleSimulationSpace.World && _gameObject is not null)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        p.size = sizeOverLifetime is null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(0f);
        p.color = colorOverLifetime is null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(0f);
        _particles[_count++] = p;
    }

    void SampleShape(System.Random r, out Vector3 pos, out Vector3 dir)
    {
        float F() => (float)r.NextDouble();
        var axis = shape.axis.Normalized();
        if (axis == Vector3.Zero) axis = Vec.Forward;
        var rot = Quat.FromToRotation(Vec.Forward, axis);
        switch (shape.shapeType)
        {
            case ParticleShapeType.Sphere:
            {
                Vector3 v;
                do v = new Vector3(F() * 2 - 1, F() * 2 - 1, F() * 2 - 1); while (v.LengthSquared() > 1f || v.LengthSquared() < 1e-6f);
                pos = v * shape.radius;
                dir = Vector3.Normalize(v);
                break;
            }
            case ParticleShapeType.Box:
            {
                var b = shape.boxSize;
                pos = rot.Rotate(new Vector3((F() - 0.5f) * b.X, (F() - 0.5f) * b.Y, (F() - 0.5f) * b.Z));
                dir = axis;
                break;
            }
            case ParticleShapeType.Point:
                pos = Vector3.Zero;
                dir = ConeDirection(r, shape.angle, rot);
                break;
            default:
            {
                // A disc of the radius across the axis, directions spread up to the half-angle.
                float a = F() * MathF.Tau, d = MathF.Sqrt(F()) * shape.radius;
                pos = rot.Rotate(new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f));
                dir = ConeDirection(r, shape.angle, rot);
                break;
            }
        }
        if (shape.randomizeDirection > 0f && shape.shapeType is ParticleShapeType.Box or ParticleShapeType.Sphere)
            dir = Quat.FromToRotation(Vec.Forward, dir).Rotate(ConeDirection(r, shape.randomizeDirection, Quaternion.Identity));
        pos += shape.position;
    }

    static Vector3 ConeDirection(System.Random r, float halfAngle, Quaternion rot)
    {
        // Uniform over the spherical cap of the half-angle.
        float cosMax = MathF.Cos(Mathx.Clamp(halfAngle, 0f, 180f) * Mathx.Deg2Rad);
        float z = 1f - (float)r.NextDouble() * (1f - cosMax);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float a = (float)r.NextDouble() * MathF.Tau;
        return rot.Rotate(new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, z));
    }

    void OnFinished()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(gameObject); break;
        }
    }

    /// <summary>The world position of a particle (local-space systems move with their object).</summary>
    public Vector3 WorldPosition(in Particle p) => simulationSpace == ParticleSimulationSpace.World ? p.position : transform.TransformPoint(p.position);
    public Vector3 WorldVelocity(in Particle p) => simulationSpace == ParticleSimulationSpace.World ? p.velocity : transform.TransformDirection(p.velocity);
}
