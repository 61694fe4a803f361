using System.Numerics;

namespace TofuRun.Engine;

/// <summary>One live particle as the renderer sees it: where it is, how big, how opaque (0 to 1) and how old.</summary>
public readonly record struct Particle(Vector3 Position, float Size, float Alpha, float Age);

/// <summary>
/// Dust puffs: particles born at the object's world position, thrown out and up, slowing, growing and
/// fading over their life. Simulated after every update on the game clock, so a paused game freezes
/// them. Switching emission off lets the cloud already out there live out its life.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Ceiling for <see cref="MaxParticles"/>: a typo in a designer value must not eat the frame.</summary>
    public const int ParticleLimit = 4096;

    /// <summary>Share of its speed a puff keeps after one second: dust stops quickly in air.</summary>
    private const float SpeedKeptPerSecond = 0.15f;

    private struct Live
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
    }

    private static readonly float LogSpeedKept = MathF.Log(SpeedKeptPerSecond);

    private Live[] _live = new Live[64];
    private int _count;
    private int _maxParticles = 64;
    private float _owed;
    private uint _rng = 0x9E3779B9U;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 30f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    public float StartSize { get; set; } = 0.4f;

    public float EndSize { get; set; } = 1.6f;

    /// <summary>Fastest initial speed, m/s; each particle gets between half and all of it.</summary>
    public float Speed { get; set; } = 1.5f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Most particles alive at once; a full emitter skips births until some die.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int wanted = Math.Clamp(value, 0, ParticleLimit);
            if (wanted == _maxParticles)
                return;
            // Quality changes shrink or grow the pool at run time; survivors keep going.
            var pool = new Live[wanted];
            _count = Math.Min(_count, wanted);
            Array.Copy(_live, pool, _count);
            _live = pool;
            _maxParticles = wanted;
        }
    }

    public int ParticleCount => _count;

    /// <summary>Live particle <paramref name="i"/>, in no particular order.</summary>
    public Particle GetParticle(int i)
    {
        if ((uint)i >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"The emitter holds {_count} particles.");
        ref readonly var p = ref _live[i];
        float t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        return new Particle(p.Position, StartSize + (EndSize - StartSize) * t, 1f - t, p.Age);
    }

    /// <summary>Kills every particle at once.</summary>
    public void Clear()
    {
        _count = 0;
        _owed = 0f;
        _hasLastPosition = false;
    }

    public override void Awake()
    {
        // Seeded from the object's creation number, so a replayed scene throws the same dust.
        _rng = Hash((uint)GameObject.Serial);
    }

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        if (!_hasLastPosition)
        {
            _lastPosition = position;
            _hasLastPosition = true;
        }
        if (dt <= 0f)
        {
            // Paused: nothing moves, nothing is born, and no births pile up for the unpause.
            _lastPosition = position;
            return;
        }

        Simulate(dt);

        float lifetime = Lifetime;
        float rate = RateOverTime;
        if (Emitting && rate > 0f && float.IsFinite(rate) && lifetime > 0f)
        {
            _owed += rate * dt;
            // More than a full pool in one frame is all dropped births anyway.
            _owed = MathF.Min(_owed, _maxParticles + 1f);
            int births = (int)_owed;
            _owed -= births;
            for (int b = 0; b < births; b++)
            {
                // Spread the frame's births along the way the object came and age them to match,
                // so a fast car leaves an even ribbon of dust rather than one clump per frame.
                float along = (b + 1f) / births;
                float age = (1f - along) * dt;
                if (age < lifetime)
                    Spawn(Vector3.Lerp(_lastPosition, position, along), age, lifetime);
            }
        }
        else
        {
            _owed = 0f;
        }
        _lastPosition = position;
    }

    private void Simulate(float dt)
    {
        float kept = MathF.Exp(LogSpeedKept * dt);
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _live[i];
            p.Age += dt;
            if (!(p.Age < p.Lifetime))
            {
                // Order does not matter: the dead one's slot takes the last live particle.
                _live[i] = _live[--_count];
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Velocity *= kept;
        }
    }

    private void Spawn(Vector3 position, float age, float lifetime)
    {
        if (_count >= _maxParticles)
            return;
        // Out and up: a direction on the upper half of a sphere, never flat on the road.
        var direction = new Vector3(NextSigned(), 0.3f + 0.7f * NextUnit(), NextSigned());
        direction = Vector3.Normalize(direction);
        float speed = float.IsFinite(Speed) ? MathF.Max(Speed, 0f) : 0f;
        var velocity = direction * (speed * (0.5f + 0.5f * NextUnit()));
        float kept = MathF.Exp(LogSpeedKept * age);
        _live[_count++] = new Live
        {
            Position = position + velocity * age,
            Velocity = velocity * kept,
            Age = age,
            Lifetime = lifetime,
        };
    }

    /// <summary>0 to 1, from a xorshift generator: no allocation, same sequence for the same seed.</summary>
    private float NextUnit()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float NextSigned() => NextUnit() * 2f - 1f;

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352dU;
        x ^= x >> 15;
        x *= 0x846ca68bU;
        x ^= x >> 16;
        return x == 0 ? 0x9E3779B9U : x;
    }
}
