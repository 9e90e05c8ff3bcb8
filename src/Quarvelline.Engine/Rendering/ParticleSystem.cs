using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Particles emitted in one-shot bursts from a small sphere around the object, simulated on the CPU in world space
/// (they stay where they were born when the object moves) from a fixed pool, and drawn by the renderer after the
/// opaque geometry. Nothing is allocated once the pool exists.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> all = new();

    private Particle[] particles = new Particle[64];
    private int count;
    private int maxParticles = 64;

    /// <summary>Every enabled system, for the renderer.</summary>
    public static IReadOnlyList<ParticleSystem> AllEnabled => all;

    /// <summary>The most particles alive at once; a burst beyond it is cut off. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            var n = Math.Max(0, value);
            if (n == maxParticles) return;
            maxParticles = n;
            particles = new Particle[n];
            count = 0;
        }
    }

    public FloatRange Lifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(1f, 1f);
    public FloatRange StartSize { get; set; } = new(0.1f, 0.1f);

    /// <summary>Each particle's start colour is drawn between these two.</summary>
    public Color StartColorA { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Multiplier of the physics world's gravity (negative values rise).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of the speed lost per second to the air.</summary>
    public float Drag { get; set; }

    /// <summary>Radius of the emitting sphere; particles leave it outward.</summary>
    public float ShapeRadius { get; set; } = 0.08f;

    /// <summary>Multiplies the start colour over the particle's age; none keeps it.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over the particle's age; none keeps it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Start angles about each axis, radians; used when drawing meshes.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Spin about each axis, drawn separately per axis, radians per second.</summary>
    public FloatRange AngularVelocity { get; set; }

    /// <summary>Particles bounce off the physics world's colliders.</summary>
    public bool Collision { get; set; }

    /// <summary>Share of the speed along the surface normal that rebounds.</summary>
    public float Bounce { get; set; } = 0.5f;

    /// <summary>Share of the speed lost at each collision.</summary>
    public float Dampen { get; set; }

    /// <summary>Collision radius as a share of the particle's size.</summary>
    public float CollisionRadiusScale { get; set; } = 0.5f;

    public ParticleRenderMode RenderMode { get; set; }

    /// <summary>Stretched billboards: length in sizes.</summary>
    public float LengthScale { get; set; } = 2f;

    /// <summary>Stretched billboards: extra length per metre per second of speed.</summary>
    public float VelocityScale { get; set; }

    /// <summary>
    /// Camera-facing billboards are drawn as discs that fade out toward their rim (smoke, glows); stretched ones
    /// fade out toward their tail (sparks).
    /// </summary>
    public bool SoftEdges { get; set; }

    /// <summary>The mesh drawn per particle in <see cref="ParticleRenderMode.Mesh"/>, scaled by the particle's size.</summary>
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }
    public bool CastShadows { get; set; }
    public bool ReceiveShadows { get; set; }

    /// <summary>Simulation runs while the system plays; bursts start it.</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount => count;

    /// <summary>The live particles, oldest first until some die.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Opaque slot for the renderer's GPU buffers.</summary>
    internal object? GpuHandle { get; set; }

    protected override void OnEnable() => all.Add(this);
    protected override void OnDisable() => all.Remove(this);

    // A copy owns its particles and its GPU buffers.
    protected override void OnCloned(Component original)
    {
        particles = (Particle[])particles.Clone();
        GpuHandle = null;
    }

    /// <summary>Stops the simulation; live particles freeze until the next burst or <see cref="Clear"/>.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => count = 0;

    /// <summary>Emits up to <paramref name="n"/> particles at once at the object's position; those past the limit are dropped.</summary>
    public void Emit(int n)
    {
        var room = Math.Min(n, maxParticles - count);
        if (room <= 0) return;
        IsPlaying = true;
        var origin = Transform.Position;
        var radius = float.IsFinite(ShapeRadius) ? Math.Max(0f, ShapeRadius) : 0f;
        for (var i = 0; i < room; i++)
        {
            var dir = RandomDirection();
            ref var p = ref particles[count++];
            p.Position = origin + dir * (radius * MathF.Cbrt(GameRandom.Value));
            p.Velocity = dir * StartSpeed.Random();
            p.Age = 0f;
            p.Lifetime = Lifetime.Random();
            p.StartSize = StartSize.Random();
            p.StartColor = Color.Lerp(StartColorA, StartColorB, GameRandom.Value);
            p.Rotation = new Vector3(StartRotation.Random(), StartRotation.Random(), StartRotation.Random());
            p.AngularVelocity = new Vector3(AngularVelocity.Random(), AngularVelocity.Random(), AngularVelocity.Random());
        }
    }

    /// <summary>The particle's size now: start size times the size curve.</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime is { } curve ? p.StartSize * curve.Evaluate(p.NormalizedAge) : p.StartSize;

    /// <summary>The particle's colour now: start colour times the colour curve.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime is { } gradient ? p.StartColor * gradient.Evaluate(p.NormalizedAge) : p.StartColor;

    protected override void OnLateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and retires those past their lifetime.</summary>
    public void Simulate(float dt)
    {
        if (!IsPlaying || count == 0 || !(dt > 0) || !float.IsFinite(dt)) return;
        var physics = GameHost.Current?.Physics;
        var gravity = (physics?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * (float.IsFinite(GravityModifier) ? GravityModifier : 0f);
        var keep = float.IsFinite(Drag) && Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (!(p.Age < p.Lifetime) || !VectorMath.IsFinite(p.Position))
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            var step = p.Velocity * dt;
            if (Collision && physics is not null) Collide(physics, ref p, step);
            else p.Position += step;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
        if (count == 0) IsPlaying = false;
    }

    // A ray along the step, lengthened by the particle's radius; on a hit the particle rests on the surface with
    // its speed along the normal reversed and scaled by the bounce, and the whole speed dampened.
    private void Collide(PhysicsWorld physics, ref Particle p, Vector3 step)
    {
        var length = step.Length();
        var radius = MathF.Max(0f, SizeOf(p) * CollisionRadiusScale);
        if (!(length > 1e-6f) || !float.IsFinite(radius))
        {
            p.Position += step;
            return;
        }
        var dir = step / length;
        if (!physics.Raycast(p.Position, dir, length + radius, out var hit) || !VectorMath.IsFinite(hit.Normal))
        {
            p.Position += step;
            return;
        }
        var n = hit.Normal;
        var normalSpeed = Vector3.Dot(p.Velocity, n);
        var tangent = p.Velocity - n * normalSpeed;
        var bounce = float.IsFinite(Bounce) ? Math.Max(0f, Bounce) : 0f;
        var dampen = float.IsFinite(Dampen) ? Math.Clamp(Dampen, 0f, 1f) : 0f;
        if (normalSpeed < 0) p.Velocity = (tangent - n * (normalSpeed * bounce)) * (1f - dampen);
        p.Position = hit.Point + n * (radius + 1e-3f);
    }

    private static Vector3 RandomDirection()
    {
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            var sq = v.LengthSquared();
            if (sq > 1e-4f && sq <= 1f) return v / MathF.Sqrt(sq);
        }
        return Vector3.UnitY;
    }
}
