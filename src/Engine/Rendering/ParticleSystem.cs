using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A particle emitter in its least form: after <see cref="StartDelay"/> it emits
/// <see cref="EmissionRate"/> particles a second for <see cref="Duration"/> seconds
/// (again and again when <see cref="Looping"/>), each flying along the object's
/// up axis with a little spread and fading out over its lifetime, drawn as
/// textured quads (the material's main texture) facing along the object's
/// forward axis. Time runs at <see cref="PlaybackSpeed"/> times game time.
/// Enabling the object plays it from the start when <see cref="PlayOnEnable"/> is
/// set; disabling stops and clears it. At most <see cref="MaxParticlesCap"/> particles.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public const int MaxParticlesCap = 1000;

    private readonly Random _random = new(7);
    private readonly Mesh _mesh = new("Particles");
    private Particle[] _particles = [];
    private Vector3[] _vertices = [];
    private Color[] _colors = [];
    private int _maxParticles = 100;
    private int _count;
    private float _delayLeft;
    private float _emitDebt;
    private Bounds _bounds;

    /// <summary>Seconds one cycle of emission lasts.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Seconds from play to the first emission.</summary>
    public float StartDelay { get; set; }

    public bool Looping { get; set; } = true;

    /// <summary>Multiplies game time for this system (0 freezes it).</summary>
    public float PlaybackSpeed { get; set; } = 1f;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Units per second a particle starts with.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Edge length of a particle's quad in world units.</summary>
    public float StartSize { get; set; } = 0.25f;

    /// <summary>Sideways speed as a fraction of the start speed (0: straight up).</summary>
    public float Spread { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles alive at once, 1 to <see cref="MaxParticlesCap"/>.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 1, MaxParticlesCap);
    }

    /// <summary>True from <see cref="Play"/> until it was stopped or its last cycle's particles have died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while new particles are being made.</summary>
    public bool IsEmitting => IsPlaying && _delayLeft <= 0 && (Looping || Time < Duration);

    /// <summary>Seconds into the current cycle (0 during the start delay).</summary>
    public float Time { get; private set; }

    public int ParticleCount => _count;

    public override Bounds Bounds => _count == 0 ? new Bounds(Transform.Position, default) : _bounds;

    /// <summary>Starts from the beginning: the start delay, then a new cycle; live particles are cleared.</summary>
    public void Play()
    {
        Clear();
        IsPlaying = true;
        _delayLeft = StartDelay;
        Time = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void OnFrame() => Simulate(Core.Time.DeltaTime * PlaybackSpeed);

    /// <summary>Advances the system by seconds of its own time.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0) return;
        Age(seconds);
        if (IsPlaying) Emit(seconds);
        if (IsPlaying && !Looping && Time >= Duration && _count == 0) IsPlaying = false;
        UpdateBounds();
    }

    private void Age(float seconds)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Position += p.Velocity * seconds;
        }
    }

    private void Emit(float seconds)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0) return;
            seconds = -_delayLeft;
            _delayLeft = 0;
        }
        var emitting = Looping || Time < Duration;
        var emitFor = Looping ? seconds : Math.Max(0f, Math.Min(seconds, Duration - Time));
        Time += seconds;
        if (Duration > 0 && Time >= Duration) Time = Looping ? Time % Duration : Duration;
        if (!emitting) return;
        _emitDebt += emitFor * EmissionRate;
        if (_particles.Length != _maxParticles) Array.Resize(ref _particles, _maxParticles);
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < _maxParticles) Spawn();
        }
    }

    private void Spawn()
    {
        var up = Vector3.Transform(new Vector3(0f, 1f, 0f), Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        var side = right * (float)(_random.NextDouble() * 2 - 1) + forward * (float)(_random.NextDouble() * 2 - 1);
        _particles[_count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = (up + side * Spread) * StartSpeed,
            Lifetime = Math.Max(0.01f, StartLifetime),
        };
    }

    private void UpdateBounds()
    {
        if (_count == 0) return;
        var min = _particles[0].Position;
        var max = min;
        for (var i = 1; i < _count; i++)
        {
            min = Vector3.Min(min, _particles[i].Position);
            max = Vector3.Max(max, _particles[i].Position);
        }
        var pad = new Vector3(StartSize);
        _bounds = new Bounds((min + max) * 0.5f, (max - min) * 0.5f + pad);
    }

    public override void Draw(IRenderer renderer)
    {
        if (_count == 0) return;
        Fill();
        renderer.DrawMesh(_mesh, Matrix4x4.Identity, SharedMaterial);
    }

    // Quads in world space; arrays grow to the largest count seen and are reused.
    private void Fill()
    {
        var vertexCount = _maxParticles * 4;
        if (_vertices.Length != vertexCount)
        {
            _vertices = new Vector3[vertexCount];
            _colors = new Color[vertexCount];
            var uv = new Vector2[vertexCount];
            var triangles = new int[_maxParticles * 6];
            for (var q = 0; q < _maxParticles; q++)
            {
                uv[q * 4] = new(0, 0);
                uv[q * 4 + 1] = new(1, 0);
                uv[q * 4 + 2] = new(1, 1);
                uv[q * 4 + 3] = new(0, 1);
                var v = q * 4;
                triangles[q * 6] = v;
                triangles[q * 6 + 1] = v + 1;
                triangles[q * 6 + 2] = v + 2;
                triangles[q * 6 + 3] = v;
                triangles[q * 6 + 4] = v + 2;
                triangles[q * 6 + 5] = v + 3;
            }
            _mesh.UV = uv;
            _mesh.Triangles = triangles;
        }
        var half = StartSize * 0.5f;
        var right = Vector3.Transform(Vector3.UnitX, Transform.Rotation) * half;
        var up = Vector3.Transform(new Vector3(0f, 1f, 0f), Transform.Rotation) * half;
        for (var i = 0; i < _maxParticles; i++)
        {
            var v = i * 4;
            if (i >= _count)
            {
                // Unused quads collapse to a point and draw nothing.
                _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = Transform.Position;
                continue;
            }
            ref var p = ref _particles[i];
            _vertices[v] = p.Position - right - up;
            _vertices[v + 1] = p.Position + right - up;
            _vertices[v + 2] = p.Position + right + up;
            _vertices[v + 3] = p.Position - right + up;
            var fade = 1f - p.Age / p.Lifetime;
            var c = StartColor with { A = (byte)(StartColor.A * fade) };
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = c;
        }
        _mesh.Vertices = _vertices;
        _mesh.Colors = _colors;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }
}
