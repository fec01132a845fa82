using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Short pooled bursts: <see cref="Play"/> emits <see cref="BurstCount"/> particles where the object stands
/// (and plays the particle systems of its children, so one effect can be made of several), then keeps
/// emitting at <see cref="EmissionRate"/> for <see cref="Duration"/> seconds. Particles live in world space:
/// moving the emitter afterwards leaves them where they are. The pool is sized once; steady play allocates nothing.
/// Runs on game time, so a slow motion slows the effects too (unless <see cref="UseUnscaledTime"/>).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>One world's count of particle systems made, which seeds each one's own generator.</summary>
    internal sealed class SeedState
    {
        internal uint Counter = 0x51ED270Bu;
    }

    // The pool is made with the component and resized when the size is set, both while the scene is
    // built: made at the first burst, it would allocate in the middle of a rally.
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _maxParticles = DefaultMaxParticles;
    private const int DefaultMaxParticles = 128;
    private int _alive;
    private bool _emitting;
    private float _emitClock;
    private float _emitDebt;
    // Effects draw from their own generator, so how many sparks a burst has never changes the game's own draws.
    private uint _rng = NextSeed();

    /// <summary>Pool size: a burst that would exceed it emits only what fits.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            EnsurePool();
        }
    }
    public int BurstCount { get; set; } = 20;
    /// <summary>Particles per second after the burst, for <see cref="Duration"/> seconds (0: burst only).</summary>
    public float EmissionRate { get; set; }
    public float Duration { get; set; }
    /// <summary>Keep emitting until <see cref="Stop"/>.</summary>
    public bool Looping { get; set; }

    /// <summary>Metres per second.</summary>
    public FloatRange StartSpeed { get; set; } = new(0.5f, 1f);
    /// <summary>Seconds.</summary>
    public FloatRange StartLifetime { get; set; } = new(0.3f, 0.6f);
    /// <summary>Metres across.</summary>
    public FloatRange StartSize { get; set; } = new(0.03f, 0.05f);
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;
    /// <summary>Each particle takes one of these at random.</summary>
    public Color[] StartColors { get; set; } = [Color.White];
    /// <summary>Multiplied into the start colour over the particle's life; keys evenly spaced from birth to death.</summary>
    public Color[] ColorOverLife { get; set; } = [Color.White, Color.White.WithAlpha(0f)];
    /// <summary>Size multiplier at birth and at death; eased out, so growth is quick at first.</summary>
    public float SizeAtBirth { get; set; } = 1f;
    public float SizeAtDeath { get; set; } = 1f;
    /// <summary>Multiple of 9.81 m/s² downwards.</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of speed lost per second (linear damping).</summary>
    public float Drag { get; set; }

    public EmissionShape Shape { get; set; } = EmissionShape.Point;
    public float ShapeRadius { get; set; }
    /// <summary>Degrees from local +y, for <see cref="EmissionShape.Cone"/>.</summary>
    public float ConeAngle { get; set; } = 30f;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    public ParticleShape Texture { get; set; } = ParticleShape.Glow;
    /// <summary>Added onto the picture (glows, sparks) rather than laid over it (confetti).</summary>
    public bool Additive { get; set; } = true;
    /// <summary>For stretched particles: the streak is this many seconds of flight long.</summary>
    public float StretchSeconds { get; set; } = 0.04f;
    public bool UseUnscaledTime { get; set; }
    public bool PlayOnStart { get; set; }

    /// <summary>Particles that fall through the horizontal plane at <see cref="PlaneY"/> are reported and bounce (or die).</summary>
    public bool CollidesWithPlaneY { get; set; }
    public float PlaneY { get; set; }
    /// <summary>Fraction of the vertical speed kept by a bounce.</summary>
    public float Bounce { get; set; } = 0.3f;
    public bool KillOnCollision { get; set; }
    /// <summary>The object the plane stands for (the table): named in the events and in <see cref="Behaviour.OnParticleCollision"/>.</summary>
    public GameObject? PlaneObject { get; set; }

    /// <summary>The collisions of the last simulated step; refilled every step, never reallocated past its capacity.</summary>
    public List<ParticleCollisionEvent> CollisionEvents { get; } = new(32);

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => _emitting;
    public int PlayCount { get; private set; }
    public int AliveCount => _alive;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>
    /// Copies every setting (not the particles) onto another system: effects are written as unattached
    /// templates with object initialisers and copied onto the system their object gets.
    /// </summary>
    public void CopySettingsTo(ParticleSystem to)
    {
        to.MaxParticles = MaxParticles;
        to.BurstCount = BurstCount;
        to.EmissionRate = EmissionRate;
        to.Duration = Duration;
        to.Looping = Looping;
        to.StartSpeed = StartSpeed;
        to.StartLifetime = StartLifetime;
        to.StartSize = StartSize;
        to.StartRotation = StartRotation;
        to.AngularVelocity = AngularVelocity;
        to.StartColors = (Color[])StartColors.Clone();
        to.ColorOverLife = (Color[])ColorOverLife.Clone();
        to.SizeAtBirth = SizeAtBirth;
        to.SizeAtDeath = SizeAtDeath;
        to.Gravity = Gravity;
        to.Drag = Drag;
        to.Shape = Shape;
        to.ShapeRadius = ShapeRadius;
        to.ConeAngle = ConeAngle;
        to.RenderMode = RenderMode;
        to.Texture = Texture;
        to.Additive = Additive;
        to.StretchSeconds = StretchSeconds;
        to.UseUnscaledTime = UseUnscaledTime;
        to.PlayOnStart = PlayOnStart;
        to.CollidesWithPlaneY = CollidesWithPlaneY;
        to.PlaneY = PlaneY;
        to.Bounce = Bounce;
        to.KillOnCollision = KillOnCollision;
        to.PlaneObject = PlaneObject;
    }

    public override void Start()
    {
        if (PlayOnStart) Play();
    }

    public override void Update()
    {
        if (_alive == 0 && !_emitting) return;
        Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Restarts the effect where its object stands, with the effects on its children.</summary>
    public void Play()
    {
        PlaySelf();
        PlayChildren(Transform);
    }

    private void PlayChildren(Transform t)
    {
        for (var i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            ps?.PlaySelf();
            PlayChildren(child);
        }
    }

    private void PlaySelf()
    {
        EnsurePool();
        IsPlaying = true;
        PlayCount++;
        _emitting = Looping || (EmissionRate > 0 && Duration > 0);
        _emitClock = 0;
        _emitDebt = 0;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; the particles in flight finish their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        IsPlaying = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Emits particles now from the emitter's current place, as many as the pool has room for.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var n = 0; n < count && _alive < _particles.Length; n++)
        {
            EmitOne(origin, rotation, ref _particles[_alive]);
            _alive++;
        }
    }

    private void EnsurePool()
    {
        var size = Math.Max(1, MaxParticles);
        if (_particles.Length == size) return;
        var old = _particles;
        _particles = new Particle[size];
        _alive = Math.Min(_alive, size);
        Array.Copy(old, _particles, Math.Min(old.Length, _alive));
    }

    private void EmitOne(Vector3 origin, Quaternion rotation, ref Particle p)
    {
        Vector3 offset, dir;
        switch (Shape)
        {
            case EmissionShape.Sphere:
                dir = RandomDirection();
                offset = dir * (ShapeRadius * MathF.Cbrt(Next01()));
                break;
            case EmissionShape.Hemisphere:
                dir = RandomDirection();
                if (dir.Y < 0) dir.Y = -dir.Y;
                offset = dir * ShapeRadius * Next01();
                break;
            case EmissionShape.Cone:
            {
                // Uniform over the cap of the cone: cos θ uniform between cos(angle) and 1.
                var cosMax = MathF.Cos(ConeAngle * MathF.PI / 180f);
                var cosT = 1f - Next01() * (1f - cosMax);
                var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                var (s, c) = MathF.SinCos(Next01() * MathF.Tau);
                dir = new Vector3(c * sinT, cosT, s * sinT);
                offset = new Vector3(dir.X, 0, dir.Z) * ShapeRadius;
                break;
            }
            case EmissionShape.Circle:
            {
                var (s, c) = MathF.SinCos(Next01() * MathF.Tau);
                dir = new Vector3(c, 0, s);
                offset = dir * ShapeRadius;
                break;
            }
            default:
                dir = RandomDirection();
                offset = Vector3.Zero;
                break;
        }
        p.Position = origin + Vector3.Transform(offset, rotation);
        p.Velocity = Vector3.Transform(dir, rotation) * Sample(StartSpeed);
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, Sample(StartLifetime));
        p.Size = Sample(StartSize);
        p.Rotation = Sample(StartRotation);
        p.AngularVelocity = Sample(AngularVelocity);
        var colors = StartColors;
        p.StartColor = colors.Length == 0 ? Color.White : colors[(int)(Next01() * colors.Length) % colors.Length];
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds; emission and collisions included.</summary>
    public void Simulate(float dt)
    {
        CollisionEvents.Clear();
        if (dt <= 0) return;

        if (_emitting)
        {
            _emitClock += dt;
            if (EmissionRate > 0)
            {
                _emitDebt += EmissionRate * dt;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                if (n > 0) Emit(n);
            }
            if (!Looping && _emitClock >= Duration) _emitting = false;
        }

        var fall = Gravity * 9.81f * dt;
        var keep = Drag > 0 ? 1f / (1f + Drag * dt) : 1f;
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                Kill(i);
                continue;
            }
            p.Velocity.Y -= fall;
            p.Velocity *= keep;
            var before = p.Position;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (CollidesWithPlaneY && before.Y >= PlaneY && p.Position.Y < PlaneY)
            {
                var t = (before.Y - PlaneY) / MathF.Max(1e-9f, before.Y - p.Position.Y);
                var hit = Vector3.Lerp(before, p.Position, t);
                hit.Y = PlaneY;
                CollisionEvents.Add(new ParticleCollisionEvent(hit, p.Velocity, Vector3.UnitY, PlaneObject));
                if (KillOnCollision)
                {
                    Kill(i);
                    continue;
                }
                p.Position.Y = PlaneY;
                p.Velocity = new Vector3(p.Velocity.X * 0.6f, -p.Velocity.Y * Bounce, p.Velocity.Z * 0.6f);
            }
            i++;
        }

        if (_alive == 0 && !_emitting) IsPlaying = false;
        if (CollisionEvents.Count > 0) ReportCollisions();
    }

    private void ReportCollisions()
    {
        var other = PlaneObject;
        if (other == null) return;
        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled) b.OnParticleCollision(other);
    }

    /// <summary>Copies the last step's collisions with <paramref name="other"/> into the list; returns how many.</summary>
    public int GetCollisionEvents(GameObject? other, List<ParticleCollisionEvent> into)
    {
        into.Clear();
        for (var i = 0; i < CollisionEvents.Count; i++)
            if (CollisionEvents[i].Other == other) into.Add(CollisionEvents[i]);
        return into.Count;
    }

    private void Kill(int i)
    {
        _alive--;
        if (i != _alive) _particles[i] = _particles[_alive];
    }

    /// <summary>The particle's colour now: its start colour times the colour over its life.</summary>
    public Color ColorAt(in Particle p)
    {
        var keys = ColorOverLife;
        var c = p.StartColor;
        if (keys.Length == 0) return c;
        var k = keys.Length == 1 ? keys[0] : Evaluate(keys, p.Age / p.Lifetime);
        return new Color(c.R * k.R, c.G * k.G, c.B * k.B, c.A * k.A);
    }

    /// <summary>The particle's size now, in metres.</summary>
    public float SizeAt(in Particle p)
    {
        var t = MathEx.Clamp01(p.Age / p.Lifetime);
        var e = 1f - (1f - t) * (1f - t);
        return p.Size * (SizeAtBirth + (SizeAtDeath - SizeAtBirth) * e);
    }

    private static Color Evaluate(Color[] keys, float t)
    {
        t = MathEx.Clamp01(t) * (keys.Length - 1);
        var i = Math.Min((int)t, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], t - i);
    }

    private static uint NextSeed()
    {
        var seeds = EngineWorld.Current.ParticleSeeds;
        seeds.Counter = seeds.Counter * 747796405u + 2891336453u;
        return seeds.Counter | 1u;
    }

    private float Next01()
    {
        // xorshift32: plenty for sparks.
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Sample(FloatRange r) => r.Min + (r.Max - r.Min) * Next01();

    private Vector3 RandomDirection()
    {
        var z = Next01() * 2f - 1f;
        var (s, c) = MathF.SinCos(Next01() * MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * c, z, r * s);
    }
}
