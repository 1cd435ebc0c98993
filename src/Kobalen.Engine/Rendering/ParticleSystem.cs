using System.Numerics;

namespace Kobalen.Engine;

/// <summary>Where live particles move: with the system's object, or left behind in the world.</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

/// <summary>A number of particles emitted at once at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>One live particle: where it is (in the simulation space), how it moves, how old it is.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;

    /// <summary>Age over lifetime, 0 at birth to 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>
/// A particle effect simulated on the CPU: for <see cref="duration"/> seconds (again and again when looping) it
/// emits <see cref="emissionRate"/> particles per second plus its bursts, from its object along +z in a cone of
/// <see cref="shapeAngle"/> degrees; each lives <see cref="startLifetime"/> seconds, moves at
/// <see cref="startSpeed"/> under <see cref="gravityModifier"/>, and changes size and colour over its life. It plays
/// while it emits or has live particles. Time runs at <see cref="simulationSpeed"/> (0 freezes it). The
/// <see cref="ParticleSystemRenderer"/> on the same object (added when missing) draws the particles as billboards
/// in one batch, sized by the object's scale. Emission follows exact birth times, so the count does not depend
/// on the frame rate.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private bool _everPlayed;
    private float _elapsed;
    private float _emitted;
    private int _cycle;
    private int _burstsDone;
    private RandomGenerator _random = new(1);

    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    public bool playOnAwake { get; set; } = true;

    public float startDelay { get; set; }

    public float startLifetime { get; set; } = 5f;

    public float startSpeed { get; set; } = 5f;

    public float startSize { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public int maxParticles { get; set; } = 1000;

    /// <summary>Particles emitted per second.</summary>
    public float emissionRate { get; set; } = 10f;

    /// <summary>Bursts of each cycle, by time.</summary>
    public ParticleBurst[] bursts { get; set; } = [];

    /// <summary>Full angle of the cone particles leave in, around the object's +z; 0 is a straight line.</summary>
    public float shapeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc particles start from.</summary>
    public float shapeRadius { get; set; }

    /// <summary>Times the world's gravity (9.81 down) that pulls the particles.</summary>
    public float gravityModifier { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; }

    /// <summary>Size multiplier over the particle's life (time 0 to 1); null keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime { get; set; }

    /// <summary>The colour a particle fades to by the end of its life (times its start colour); null keeps it.</summary>
    public Color? colorOverLifetime { get; set; }

    public float simulationSpeed { get; set; } = 1f;

    /// <summary>Runs on the unscaled clock, unaffected by the time scale.</summary>
    public bool useUnscaledTime { get; set; }

    public int randomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new RandomGenerator(value);
        }
    }

    private int _seed = 1;

    public bool isPlaying => _playing && !_paused;

    public bool isPaused => _paused;

    public bool isStopped => !_playing;

    public bool isEmitting => _playing && _emitting;

    /// <summary>Seconds into the current cycle of <see cref="duration"/>.</summary>
    public float time => duration > 0f && loop ? Math.Max(0f, _elapsed) % duration : Math.Clamp(_elapsed, 0f, duration);

    public int particleCount => _count;

    /// <summary>The live particles (valid until the system advances).</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or resumes) playing; restarts a stopped system from its beginning.</summary>
    public void Play(bool withChildren = true) => ForSystems(withChildren, p => p.PlaySelf());

    /// <summary>Stops emitting; live particles fade out by their lifetime unless cleared.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => ForSystems(withChildren, p => p.StopSelf(clear));

    public void Pause(bool withChildren = true) => ForSystems(withChildren, p => p._paused = p._playing);

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForSystems(withChildren, p => p._count = 0);

    /// <summary>Advances the simulation by seconds (playing it first if it is stopped).</summary>
    public void Simulate(float seconds)
    {
        if (!_playing) PlaySelf();
        Advance(seconds);
    }

    protected override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        if (playOnAwake && !_everPlayed) PlaySelf();
    }

    protected internal override void Update()
    {
        if (!_playing || _paused) return;
        Advance((useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * simulationSpeed);
    }

    private void PlaySelf()
    {
        _everPlayed = true;
        if (_playing)
        {
            _paused = false;
            return;
        }
        _playing = true;
        _paused = false;
        _emitting = true;
        _elapsed = -startDelay;
        _emitted = 0f;
        _cycle = 0;
        _burstsDone = 0;
        _count = 0;
    }

    private void StopSelf(bool clear)
    {
        if (!_playing) return;
        _paused = false;
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    private void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        float start = _elapsed;
        _elapsed += seconds;
        AgeParticles(seconds);
        if (_emitting) Emit(start, _elapsed);
        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>Emits the particles born between two times of the system, each aged by the time it has lived since.</summary>
    private void Emit(float from, float to)
    {
        float begin = Math.Max(from, 0f);
        if (to <= 0f) return;
        float rate = Math.Max(0f, emissionRate);
        while (true)
        {
            float cycleStart = _cycle * duration;
            float cycleEnd = duration > 0f ? cycleStart + duration : float.PositiveInfinity;
            float end = Math.Min(to, cycleEnd);
            // Rate: the n-th particle of a cycle is born at n / rate into it.
            if (rate > 0f)
            {
                while (true)
                {
                    float birth = cycleStart + (_emitted + 1f) / rate;
                    if (birth > end || (duration > 0f && birth > cycleEnd)) break;
                    _emitted += 1f;
                    if (birth >= begin) Spawn(to - birth);
                }
            }
            foreach (var burst in bursts.AsSpan(_burstsDone))
            {
                float at = cycleStart + burst.time;
                if (at > end) break;
                for (int i = 0; i < burst.count; i++) Spawn(to - at);
                _burstsDone++;
            }
            if (to < cycleEnd) return;
            if (!loop)
            {
                _emitting = false;
                return;
            }
            _cycle++;
            _emitted = 0f;
            _burstsDone = 0;
            begin = cycleEnd;
        }
    }

    private void Spawn(float age)
    {
        if (age >= startLifetime || _count >= maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(16, _count * 2), Math.Max(maxParticles, 1)));
        float half = shapeAngle * 0.5f * Mathf.Deg2Rad;
        float spin = _random.Range(0f, MathF.PI * 2f), tilt = MathF.Acos(1f - _random.value * (1f - MathF.Cos(half)));
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(spin), MathF.Sin(tilt) * MathF.Sin(spin), MathF.Cos(tilt));
        float r = shapeRadius * MathF.Sqrt(_random.value);
        var offset = new Vector3(r * MathF.Cos(spin), r * MathF.Sin(spin), 0f);
        var velocity = local * startSpeed;
        var position = offset;
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            position = transform.TransformPoint(offset);
            velocity = transform.TransformDirection(velocity);
        }
        var p = new Particle { position = position, velocity = velocity, lifetime = startLifetime, startSize = startSize, startColor = startColor };
        Step(ref p, age);
        _particles[_count++] = p;
    }

    private void AgeParticles(float seconds)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            if (!Step(ref p, seconds)) continue;
            _particles[kept++] = p;
        }
        _count = kept;
    }

    /// <summary>Ages and moves a particle; false once it has died.</summary>
    private bool Step(ref Particle p, float seconds)
    {
        p.age += seconds;
        if (p.age >= p.lifetime) return false;
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && gravityModifier != 0f) gravity = transform.InverseTransformDirection(gravity);
        p.velocity += gravity * seconds;
        p.position += p.velocity * seconds;
        return true;
    }

    /// <summary>A particle's size now: its start size by the curve over its life.</summary>
    public float SizeOf(in Particle p) => p.startSize * (sizeOverLifetime?.Evaluate(p.normalizedAge) ?? 1f);

    /// <summary>A particle's colour now: its start colour, faded towards <see cref="colorOverLifetime"/>.</summary>
    public Color ColorOf(in Particle p) =>
        colorOverLifetime is { } end ? p.startColor * Color.Lerp(Color.white, end, p.normalizedAge) : p.startColor;

    private void ForSystems(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true)) action(p);
    }
}

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads, all in one batch,
/// with its material (an additive effect by default); each quad is the particle's size times the object's scale.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;

    public ParticleSystem? system => _system is not null && !_system.IsDestroyed ? _system : _system = GetComponent<ParticleSystem>();

    /// <summary>The scale particles are drawn at: the object's world scale along x.</summary>
    public float sizeScale => MathF.Abs(transform.lossyScale.X);

    public override Bounds localBounds
    {
        get
        {
            if (system is not { particleCount: > 0 } s) return default;
            var toLocal = transform.worldToLocalMatrix;
            bool world = s.simulationSpace == ParticleSystemSimulationSpace.World;
            var particles = s.particles;
            var first = world ? Vector3.Transform(particles[0].position, toLocal) : particles[0].position;
            var b = new Bounds(first, Vector3.Zero);
            float size = 0f;
            foreach (var p in particles)
            {
                b.Encapsulate(world ? Vector3.Transform(p.position, toLocal) : p.position);
                size = MathF.Max(size, s.SizeOf(p));
            }
            b.Expand(size);
            return b;
        }
    }

    private static Texture2D? s_softDot;

    /// <summary>The default particle's picture: a round spot that fades to its rim.</summary>
    public static Texture2D SoftDot
    {
        get
        {
            if (s_softDot is { isDestroyed: false }) return s_softDot;
            const int Size = 32;
            var dot = new Texture2D(Size, Size) { name = "Default-Particle" };
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                    float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    dot.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255f * a * a)));
                }
            dot.Apply();
            return s_softDot = dot;
        }
    }

    protected override void OnEnable()
    {
        if (sharedMaterials.Length == 0)
        {
            var material = new Material(Shader.Find("Particles/Additive")) { name = "Default-Particle" };
            material.SetTexture("_MainTex", SoftDot);
            sharedMaterial = material;
        }
        base.OnEnable();
    }
}
