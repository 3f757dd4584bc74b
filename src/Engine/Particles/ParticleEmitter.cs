namespace Halvorn.Engine;

/// <summary>Where new particles of an emitter appear and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <see cref="ParticleEmitter.Radius"/> around the origin, within
    /// <see cref="ParticleEmitter.ConeAngle"/> of the emitter's forward axis.</summary>
    Cone,

    /// <summary>From inside a sphere of <see cref="ParticleEmitter.Radius"/>, outwards in every direction.</summary>
    Sphere,

    /// <summary>From the origin, in every direction.</summary>
    Point,
}

/// <summary>How <see cref="ParticleEmitter.Stop"/> treats the live particles.</summary>
public enum StopMode
{
    /// <summary>Emission stops; live particles play out.</summary>
    Emitting,

    /// <summary>Emission stops and every particle goes at once.</summary>
    EmittingAndClear,
}

/// <summary>One live particle of an emitter (in world space for a world-space emitter, else in the emitter's local space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left; at or below 0 the particle goes at the next simulation step.</summary>
    public float RemainingLifetime;

    public float StartLifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// A minimal particle system: emits at <see cref="Rate"/> particles per second while playing, moves them in a straight
/// line and draws them as small camera-facing quads. Simulated in the frame's animation step on scaled time, with a
/// random sequence of its own seeded from its instance id (it never draws from the game's random source).
/// </summary>
/// <remarks>
/// A non-looping emitter emits for <see cref="Duration"/> seconds and counts as playing until its last particle is
/// gone. <see cref="GetParticles"/> copies the live particles into a buffer; <see cref="SetParticles"/> writes a
/// buffer back over the first particles (particles beyond the count written stay as they are), so read, change,
/// write back works on any number of particles.
/// </remarks>
public sealed class ParticleEmitter : Renderer
{
    public bool Looping = true;

    /// <summary>Seconds of emission of one cycle.</summary>
    public float Duration = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate = 10f;

    /// <summary>Seconds a new particle lives.</summary>
    public float Lifetime = 1f;

    public float StartSize = 0.1f;

    /// <summary>Start speed of new particles (world units per second).</summary>
    public float Speed = 1f;

    public Color StartColor = Color.White;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Half angle of the cone, degrees.</summary>
    public float ConeAngle = 25f;

    public float Radius = 0.5f;

    /// <summary>Particles keep their world place when the emitter moves (else they move with it).</summary>
    public bool WorldSpace;

    /// <summary>Play whenever the emitter becomes enabled (a pooled effect plays again when it is reactivated).</summary>
    public bool PlayOnAwake = true;

    public int MaxParticles = 100;

    private Particle[] _particles = new Particle[8];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private uint _random;
    internal int _particleIndex = -1;

    public ParticleEmitter()
    {
        _random = (uint)InstanceId * 2654435761u;
        if (_random == 0)
        {
            _random = 0x9E3779B9u;
        }
    }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle ended and its last
    /// particle is gone.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>Starts (or restarts) emission from the start of a cycle.</summary>
    public void Play()
    {
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    public void Stop(StopMode mode = StopMode.Emitting)
    {
        _emitting = false;
        _playing = false;
        if (mode == StopMode.EmittingAndClear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (also while stopped), up to <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < Math.Max(0, MaxParticles); i++)
        {
            EmitOne();
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>
    /// Writes the first <paramref name="count"/> particles of <paramref name="buffer"/> over the first live particles;
    /// the rest stay. Writing more than are live adds particles (up to <see cref="MaxParticles"/>).
    /// </summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Clamp(count, 0, Math.Min(buffer.Length, Math.Max(0, MaxParticles)));
        EnsureCapacity(n);
        Array.Copy(buffer, _particles, n);
        if (n > _count)
        {
            _count = n;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Runtime.RequireCurrent().Particles.Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Runtime.RequireCurrent().Particles.Remove(this);
    }

    /// <summary>One simulation step of <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        // Age and move; dead particles are replaced by the last one.
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                _particles[i] = _particles[_count - 1];
                _count--;
                continue;
            }

            p.Position += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            float step = dt;
            if (!Looping)
            {
                step = Math.Min(dt, Math.Max(0f, Duration - _time));
            }

            _time += dt;
            _emitDebt += Math.Max(0f, Rate) * step;
            int max = Math.Max(0, MaxParticles);
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count < max)
                {
                    EmitOne();
                }
            }

            if (Looping && Duration > 0f && _time >= Duration)
            {
                _time %= Duration;
            }
            else if (!Looping && _time >= Duration)
            {
                _emitting = false;
            }
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    internal override void Emit(RenderList list)
    {
        if (_count == 0)
        {
            return;
        }

        Matrix4x4 facing = Matrix4x4.CreateFromQuaternion(list.CameraRotation);
        Transform t = Transform;
        string? texture = Material?.Texture;
        Color tint = Color * (Material?.Tint ?? Color.White);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            Vector3 at = WorldSpace ? p.Position : t.TransformPoint(p.Position);
            Matrix4x4 world = Matrix4x4.CreateScale(p.Size, p.Size, 1f) * facing * Matrix4x4.CreateTranslation(at);
            ref RenderItem item = ref list.Next();
            item.Set(RenderKind.Particle, Engine.Shape.Quad, p.Color * tint, texture, null, 1f);
            item._world = world;
        }
    }

    private void EmitOne()
    {
        EnsureCapacity(_count + 1);
        Vector3 position;
        Vector3 direction;
        switch (Shape)
        {
            case EmitterShape.Point:
                position = Vector3.Zero;
                direction = RandomDirection();
                break;
            case EmitterShape.Sphere:
                direction = RandomDirection();
                position = direction * (Radius * MathF.Cbrt(Next01()));
                break;
            default:
                float angle = Next01() * MathF.Tau;
                float r = Radius * MathF.Sqrt(Next01());
                position = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
                float spread = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(Next01());
                float around = Next01() * MathF.Tau;
                direction = new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Sin(spread) * MathF.Sin(around), MathF.Cos(spread));
                break;
        }

        Vector3 velocity = direction * Speed;
        if (WorldSpace && _owner != null)
        {
            Transform t = Transform;
            position = t.TransformPoint(position);
            velocity = t.TransformDirection(velocity);
        }

        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            RemainingLifetime = Lifetime,
            StartLifetime = Lifetime,
            Size = StartSize,
            Color = StartColor,
        };
    }

    private Vector3 RandomDirection()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>xorshift32 in [0, 1).</summary>
    private float Next01()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length < n)
        {
            Array.Resize(ref _particles, Math.Max(n, _particles.Length * 2));
        }
    }
}

/// <summary>The enabled particle emitters of a runtime, simulated in the animation step after the animators.</summary>
public sealed class ParticleSystemSet
{
    private readonly List<ParticleEmitter> _items = new();

    public int Count => _items.Count;

    internal void Add(ParticleEmitter e)
    {
        if (e._particleIndex >= 0)
        {
            return;
        }

        e._particleIndex = _items.Count;
        _items.Add(e);
    }

    internal void Remove(ParticleEmitter e)
    {
        int i = e._particleIndex;
        if (i < 0)
        {
            return;
        }

        int last = _items.Count - 1;
        ParticleEmitter moved = _items[last];
        _items[i] = moved;
        moved._particleIndex = i;
        _items.RemoveAt(last);
        e._particleIndex = -1;
    }

    internal void Step(float deltaTime)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            try
            {
                _items[i].Simulate(deltaTime);
            }
            catch (Exception e)
            {
                EngineLog.Exception("Particles", e);
            }
        }
    }
}
