/*
 * Shows a drone's impacts and crashes as bursts of particles. OnCreate finds a drone if none was
 * assigned and configures the emitters, and OnEnable then listens to that drone's Impact and
 * Crashed events until OnDisable. A bump fires sparks in a number that grows with speed, while a
 * crash fires sparks, smoke and debris in fixed numbers. Both go through Emit, which moves an
 * emitter to the drone before firing it.
 */
using System.Numerics;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Effects;

/// <summary>
/// What a hit does to the drone: hot sparks, a puff of grey smoke and a few tumbling fragments on a crash, and a
/// smaller shower of sparks on a hard bump. Three one-shot emitters are built at creation on child objects and
/// fired at the drone's position.
/// </summary>
public sealed class CrashEffects : Component
{
    /// <summary>
    /// A crash at 9 m/s fires 18 bump sparks and then 45 crash sparks, 63 in all, which just fits;
    /// raise this along with those counts.
    /// </summary>
    public const int MaxParticlesPerEmitter = 64;
    public const float MinImpactSpeed = 4f;

    public DroneController? drone;
    public Material? sparkMaterial;
    public Material? smokeMaterial;
    public Material? debrisMaterial;
    /// <summary>Optional: drawn per fragment; without it fragments are small billboards.</summary>
    public Mesh? debrisMesh;

    private ParticleSystem? sparks, smoke, debris;
    /// <summary>
    /// The drone whose events are held, kept apart from the public field so that OnDisable
    /// unsubscribes from the right one even if that field has changed. Non-null also blocks a
    /// second subscription.
    /// </summary>
    private DroneController? subscribedTo;

    public ParticleSystem? Sparks => sparks;
    public ParticleSystem? Smoke => smoke;
    public ParticleSystem? Debris => debris;

    protected override void OnCreate()
    {
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
        sparks = MakeEmitter("Sparks", sparkMaterial);
        sparks.Lifetime = new FloatRange(0.2f, 0.6f);
        sparks.StartSpeed = new FloatRange(2.5f, 9f);
        sparks.StartSize = new FloatRange(0.03f, 0.07f);
        sparks.StartColorA = new Color(1f, 0.85f, 0.4f, 1f);
        sparks.StartColorB = new Color(1f, 0.55f, 0.15f, 1f);
        sparks.GravityModifier = 1.2f;
        sparks.ColorOverLifetime = new ParticleGradient(
            new[] { (0f, new Color(1f, 0.95f, 0.7f)), (1f, new Color(1f, 0.4f, 0.1f)) },
            new[] { (0f, 1f), (1f, 0f) });
        sparks.RenderMode = ParticleRenderMode.StretchedBillboard;
        sparks.LengthScale = 1.5f;
        sparks.VelocityScale = 0.035f;
        sparks.SoftEdges = true;

        smoke = MakeEmitter("Smoke", smokeMaterial);
        smoke.Lifetime = new FloatRange(0.8f, 1.4f);
        smoke.StartSpeed = new FloatRange(0.2f, 0.8f);
        smoke.StartSize = new FloatRange(0.3f, 0.6f);
        smoke.StartColorA = smoke.StartColorB = new Color(0.35f, 0.35f, 0.37f, 0.55f);
        // Negative, so the smoke drifts slowly upwards instead of falling.
        smoke.GravityModifier = -0.05f;
        // Opacity climbs over the first 15% of a puff's life and then fades to nothing, so smoke
        // neither pops in nor cuts off.
        smoke.ColorOverLifetime = new ParticleGradient(
            new[] { (0f, Color.White), (1f, Color.White) },
            new[] { (0f, 0f), (0.15f, 1f), (1f, 0f) });
        smoke.SizeOverLifetime = ParticleCurve.Linear(0.6f, 2.2f);
        smoke.RenderMode = ParticleRenderMode.Billboard;
        smoke.SoftEdges = true;

        debris = MakeEmitter("Debris", debrisMaterial);
        debris.Lifetime = new FloatRange(1.2f, 1.8f);
        debris.StartSpeed = new FloatRange(1.5f, 4.5f);
        debris.StartSize = new FloatRange(0.025f, 0.05f);
        debris.StartColorA = debris.StartColorB = Color.White;
        debris.GravityModifier = 2f;
        // Fragments keep full size for 80% of their life and then shrink away: one living 1.5 s
        // starts shrinking at 1.2 s.
        debris.SizeOverLifetime = new ParticleCurve(true, (0f, 1f), (0.8f, 1f), (1f, 0f));
        debris.StartRotation = new FloatRange(0f, MathF.Tau);
        debris.AngularVelocity = new FloatRange(-8f, 8f);
        debris.Collision = true;
        debris.Bounce = 0.35f;
        debris.Dampen = 0.45f;
        debris.CollisionRadiusScale = 0.6f;
        if (debrisMesh is not null)
        {
            debris.RenderMode = ParticleRenderMode.Mesh;
            debris.Mesh = debrisMesh;
        }
        else debris.RenderMode = ParticleRenderMode.Billboard;
    }

    private ParticleSystem MakeEmitter(string name, Material? material)
    {
        var go = new GameObject(name, Transform);
        go.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var ps = go.AddComponent<ParticleSystem>();
        // Stopped and emptied before setup, so that particles come from Emit calls and not from
        // the system playing by itself.
        ps.Stop();
        ps.Clear();
        ps.MaxParticles = MaxParticlesPerEmitter;
        ps.ShapeRadius = 0.08f;
        ps.Material = material;
        ps.CastShadows = false;
        ps.ReceiveShadows = false;
        return ps;
    }

    /// <summary>
    /// Does nothing without a live drone, and the attempt is repeated only at the next enable; a
    /// drone assigned later needs this component switched off and on.
    /// </summary>
    protected override void OnEnable()
    {
        if (subscribedTo is not null || !drone.IsAlive()) return;
        subscribedTo = drone!;
        drone!.Impact += OnImpact;
        drone.Crashed += OnCrashed;
    }

    protected override void OnDisable()
    {
        if (subscribedTo is null) return;
        subscribedTo.Impact -= OnImpact;
        subscribedTo.Crashed -= OnCrashed;
        subscribedTo = null;
    }

    // A copy subscribes for itself when it is enabled.
    protected override void OnCloned(Component original) => subscribedTo = null;

    /// <summary>Moves the emitter's object to <paramref name="position"/> and emits <paramref name="count"/> particles at once.</summary>
    public static void Emit(ParticleSystem? emitter, Vector3 position, int count)
    {
        if (!emitter.IsAlive()) return;
        emitter!.Transform.Position = position;
        emitter.Emit(count);
    }

    /// <summary>Sparks for a bump of <paramref name="speed"/> m/s: none below 4, 6 at 4, rising to 18 at 9 and above.</summary>
    public static int ImpactSparks(float speed)
    {
        // Written as a negated comparison so that a NaN speed also gives no sparks.
        if (!(speed >= MinImpactSpeed)) return 0;
        var t = Math.Clamp((speed - MinImpactSpeed) / 5f, 0f, 1f);
        // Halfway, at 6.5 m/s, t is 0.5 and the result is 12 sparks.
        return (int)MathF.Round(6f + 12f * t, MidpointRounding.ToEven);
    }

    internal void OnImpact(float speed)
    {
        // The drone raises Impact before it marks itself crashed, so a crashing hit passes this
        // check and its bump sparks add to the crash burst.
        if (!drone.IsAlive() || drone!.IsCrashed) return;
        var n = ImpactSparks(speed);
        if (n > 0) Emit(sparks, DronePosition, n);
    }

    internal void OnCrashed()
    {
        if (!drone.IsAlive()) return;
        // Read once so that the three bursts start from the same point.
        var at = DronePosition;
        Emit(sparks, at, 45);
        Emit(smoke, at, 8);
        Emit(debris, at, 7);
    }

    /// <summary>
    /// Prefers the physics position, since the interpolated Transform can trail behind the body; a
    /// missing or destroyed body falls back to the Transform. Callers check first that the drone is
    /// alive.
    /// </summary>
    private Vector3 DronePosition => drone!.Body is { IsDestroyed: false } body ? body.Position : drone.Transform.Position;
}
