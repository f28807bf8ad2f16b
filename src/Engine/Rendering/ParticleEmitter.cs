using MapleLane.Engine.Platform;

namespace MapleLane.Engine.Rendering;

/// <summary>Where particles live once emitted: in the world (they stay behind when the emitter moves) or in the emitter's frame.</summary>
public enum ParticleSpace { World, Local }

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A value picked at random between two ends, both included, for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(RandomSource random) => random.Range(Min, Max);
}

/// <summary>A multiplier over a particle's life: piecewise linear through start, middle and end.</summary>
public readonly record struct LifeCurve(float Start, float Mid, float End)
{
    public LifeCurve(float start, float end) : this(start, (start + end) / 2f, end) { }

    public static readonly LifeCurve One = new(1f, 1f, 1f);

    /// <summary>The value at <paramref name="t"/>, 0 at birth to 1 at death.</summary>
    public float Evaluate(float t) => t < 0.5f
        ? Start + (Mid - Start) * (t * 2f)
        : Mid + (End - Mid) * (t * 2f - 1f);
}

/// <summary>
/// Particles simulated on the CPU each frame and drawn as sprites, all at the emitter's place in the world's draw order.
/// Emits at <see cref="Rate"/> per second and in <see cref="Bursts"/> over cycles of <see cref="Duration"/> seconds,
/// repeating when <see cref="Loop"/>. Random picks come from the context's seeded random source.
/// </summary>
public sealed class ParticleEmitter : Component, IRegisteredComponent
{
    const int MaxCyclesPerFrame = 16;
    const int ParticleCap = 10000;

    struct Particle
    {
        public Vec2 Position;
        public Vec2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public ColorF Color;
    }

    Particle[] particles = [];
    int count;
    int maxParticles = 100;
    float duration = 1f;
    float time;
    float emitCarry;
    bool emitting;
    bool playing;

    /// <summary>Order of registration, shared with sprites, for a stable draw order among equals.</summary>
    internal long Sequence;

    // ---- emission ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsNaN(value) ? 1f : Math.Max(0.01f, value);
    }

    public bool Loop { get; set; } = true;
    /// <summary>Starts afresh whenever the node becomes active (a pooled effect replays when spawned).</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>At most this many particles live at once; further ones are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 0, ParticleCap);
            if (particles.Length != 0 && particles.Length != maxParticles) Array.Resize(ref particles, maxParticles);
            count = Math.Min(count, maxParticles);
        }
    }

    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    /// <summary>Particles start at random in a box of this size around the emitter (zero: at its centre).</summary>
    public Vec2 ShapeSize { get; set; }

    // ---- each particle ----

    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 1f;
    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;
    /// <summary>Direction of travel in degrees (0 to the right, 90 up), turned with the emitter.</summary>
    public FloatRange Direction { get; set; } = new(0f, 360f);
    /// <summary>World units per second squared, pulling down.</summary>
    public float Gravity { get; set; }
    /// <summary>Multiplier of the sprite's own size.</summary>
    public FloatRange StartSize { get; set; } = 1f;
    public LifeCurve SizeOverLife { get; set; } = LifeCurve.One;
    /// <summary>Multiplier of the colour's alpha over life (a fade out is (1, 0)).</summary>
    public LifeCurve AlphaOverLife { get; set; } = LifeCurve.One;
    /// <summary>Each particle's colour is picked between these two.</summary>
    public ColorF StartColorA { get; set; } = ColorF.White;
    public ColorF StartColorB { get; set; } = ColorF.White;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange Spin { get; set; } = 0f;

    // ---- drawing ----

    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }
    public Material Material { get; set; } = new();

    // ---- state ----

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or for a single cycle until it ended and its particles died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => emitting || count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>Starts emitting from the beginning of a cycle; nothing when already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        Restart();
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop()
    {
        emitting = false;
        playing = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        if (HasNode && n > 0) Spawn(n);
    }

    void Restart()
    {
        time = 0;
        emitCarry = 0;
        emitting = true;
        playing = true;
    }

    internal void OnActivated()
    {
        if (!PlayOnAwake) return;
        Clear();
        Restart();
    }

    /// <summary>Ages and moves the particles, then emits for this frame's stretch of the cycle.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (count > 0)
        {
            var fall = Gravity * dt;
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                p.Age += dt;
                if (p.Age >= p.Life) continue;
                p.Velocity.Y -= fall;
                p.Position += p.Velocity * dt;
                p.Rotation += p.Spin * dt;
                if (kept != i) particles[kept] = p;
                kept++;
            }
            count = kept;
        }
        var remaining = dt;
        for (var cycles = 0; emitting && remaining > 0 && cycles < MaxCyclesPerFrame; cycles++)
        {
            var step = Math.Min(remaining, duration - time);
            var end = time + step;
            foreach (var b in Bursts)
                if (b.Time >= time && (b.Time < end || end >= duration)) Spawn(b.Count);
            emitCarry += Rate * step;
            if (emitCarry >= 1f)
            {
                var n = (int)emitCarry;
                emitCarry -= n;
                Spawn(n);
            }
            time = end;
            remaining -= step;
            if (time < duration) continue;
            if (Loop) time = 0;
            else emitting = false;
        }
        if (!emitting && !Loop && count == 0) playing = false;
    }

    void Spawn(int n)
    {
        if (particles.Length != maxParticles) particles = new Particle[maxParticles];
        var random = Node.Context.Services.Random;
        var node = Node;
        var scale = node.LocalScale;
        var turn = Space == ParticleSpace.World ? node.RotationZ : 0f;
        var origin = Space == ParticleSpace.World ? node.Position : Vec3.Zero;
        for (var k = 0; k < n && count < maxParticles; k++)
        {
            var offset = new Vec2((random.Value - 0.5f) * ShapeSize.X * scale.X, (random.Value - 0.5f) * ShapeSize.Y * scale.Y);
            var angle = (Direction.Pick(random) + turn) * (MathF.PI / 180f);
            var speed = StartSpeed.Pick(random);
            var t = random.Value;
            ref var p = ref particles[count++];
            p.Position = new Vec2(origin.X, origin.Y) + Rotate(offset, turn);
            p.Velocity = new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.Age = 0;
            p.Life = Math.Max(0.001f, StartLifetime.Pick(random));
            p.Size = StartSize.Pick(random);
            p.Rotation = StartRotation.Pick(random) + turn;
            p.Spin = Spin.Pick(random);
            p.Color = new ColorF(
                StartColorA.R + (StartColorB.R - StartColorA.R) * t,
                StartColorA.G + (StartColorB.G - StartColorA.G) * t,
                StartColorA.B + (StartColorB.B - StartColorA.B) * t,
                StartColorA.A + (StartColorB.A - StartColorA.A) * t);
        }
    }

    static Vec2 Rotate(Vec2 v, float degrees)
    {
        if (degrees == 0) return v;
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vec2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>World positions of the live particles (tests and tools); oldest first.</summary>
    public void CopyPositions(List<Vec2> into)
    {
        into.Clear();
        for (var i = 0; i < count; i++) into.Add(WorldOf(particles[i].Position));
    }

    Vec2 WorldOf(Vec2 p)
    {
        if (Space == ParticleSpace.World) return p;
        var n = Node;
        var s = n.LocalScale;
        var w = n.Position;
        return new Vec2(w.X, w.Y) + Rotate(new Vec2(p.X * s.X, p.Y * s.Y), n.RotationZ);
    }

    /// <summary>Draws the particles oldest first; <paramref name="center"/> is the camera's, <paramref name="upp"/> world units per pixel.</summary>
    internal void Draw(IRenderBackend b, Vec2 center, float upp, ColorF light)
    {
        var sprite = Sprite!;
        var bounds = sprite.LocalBounds;
        var node = Node;
        var scale = node.LocalScale;
        var local = Space == ParticleSpace.Local;
        var frameTurn = local ? node.RotationZ : 0f;
        var w = b.Width / 2f;
        var h = b.Height / 2f;
        var tint = Material.Tint;
        if (Material.IsLit) tint = new ColorF(tint.R * light.R, tint.G * light.G, tint.B * light.B, tint.A);
        Span<Vec2> corners = stackalloc Vec2[4];
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var life = p.Age / p.Life;
            var size = p.Size * SizeOverLife.Evaluate(life);
            var alpha = AlphaOverLife.Evaluate(life);
            var color = new ColorF(p.Color.R * tint.R, p.Color.G * tint.G, p.Color.B * tint.B, p.Color.A * alpha * tint.A);
            if (color.A <= 0 || size <= 0) continue;
            var (sin, cos) = MathF.SinCos((p.Rotation + frameTurn) * (MathF.PI / 180f));
            var at = WorldOf(p.Position);
            Corner(corners, 0, bounds.X, bounds.Y);
            Corner(corners, 1, bounds.XMax, bounds.Y);
            Corner(corners, 2, bounds.XMax, bounds.YMax);
            Corner(corners, 3, bounds.X, bounds.YMax);
            b.DrawQuad(sprite.Texture, sprite.Rect, corners, color.ToRgba32(), Material);

            void Corner(Span<Vec2> into, int k, float x, float y)
            {
                x *= size * scale.X;
                y *= size * scale.Y;
                var wx = at.X + x * cos - y * sin;
                var wy = at.Y + x * sin + y * cos;
                into[k] = new Vec2((wx - center.X) / upp + w, h - (wy - center.Y) / upp);
            }
        }
    }

    protected override void CopyFrom(Component source)
    {
        var s = (ParticleEmitter)source;
        maxParticles = s.maxParticles;
        duration = s.duration;
        Loop = s.Loop;
        PlayOnAwake = s.PlayOnAwake;
        Rate = s.Rate;
        Bursts.Clear();
        Bursts.AddRange(s.Bursts);
        Space = s.Space;
        ShapeSize = s.ShapeSize;
        StartLifetime = s.StartLifetime;
        StartSpeed = s.StartSpeed;
        Direction = s.Direction;
        Gravity = s.Gravity;
        StartSize = s.StartSize;
        SizeOverLife = s.SizeOverLife;
        AlphaOverLife = s.AlphaOverLife;
        StartColorA = s.StartColorA;
        StartColorB = s.StartColorB;
        StartRotation = s.StartRotation;
        Spin = s.Spin;
        Sprite = s.Sprite;
        SortingOrder = s.SortingOrder;
        Material = s.Material.Clone();
    }
}
