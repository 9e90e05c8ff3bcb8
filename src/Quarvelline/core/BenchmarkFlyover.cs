using System.Globalization;
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Controls;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Maths;
using Quarvelline.Graphics;

namespace Quarvelline.Core;

/// <summary>
/// The scripted benchmark flight: when a flyover run is requested, takes the drone from the player, holds it at the
/// path's start for a warm-up, flies it once round a closed smooth path through the waypoints at constant speed with
/// the first-person camera looking ahead, logs the frame-rate summary and quits.
/// </summary>
public sealed partial class BenchmarkFlyover
{
    /// <summary>Look-ahead along the path that sets the drone's heading, metres.</summary>
    public const float LookAhead = 8f;
    /// <summary>Nose-down pitch when the drone has no first-person camera, degrees.</summary>
    public const float DefaultTilt = 25f;

    /// <summary>Parent whose direct children, in order, are the waypoints of the closed path (at least 3).</summary>
    public Transform? path;
    public DroneController? drone;
    /// <summary>Speed along the path, m/s.</summary>
    public float speed = 16f;
    /// <summary>Game seconds held at the start before moving.</summary>
    public float warmup = 3f;
    public bool quitWhenDone = true;

    private readonly List<Vector3> samples = new();
    private readonly List<float> distances = new();
    private float travelled;
    private float startTime;
    private int segment;
    private bool running;
    private FpvCamera? fpv;
    private bool fpvLooked;

    public bool Running => running;
    /// <summary>The speed flown: <see cref="speed"/>, or the default when it is not a positive number (the loop would never end).</summary>
    public float Speed => speed > 0f && float.IsFinite(speed) ? speed : 16f;
    public float Travelled => travelled;
    public float TotalLength => distances.Count > 0 ? distances[^1] : 0f;
    internal IReadOnlyList<Vector3> Samples => samples;
    internal IReadOnlyList<float> Distances => distances;

    /// <summary>Builds a scene's flyover with its path: an object "BenchmarkPath" holding one child per waypoint.</summary>
    public static BenchmarkFlyover Create(DroneController drone, params Vector3[] waypoints)
    {
        var pathObject = new GameObject("BenchmarkPath");
        for (var i = 0; i < waypoints.Length; i++)
            new GameObject("Waypoint " + i.ToString(CultureInfo.InvariantCulture), pathObject.Transform).Transform.Position = waypoints[i];
        var flyover = new GameObject("BenchmarkFlyover").AddComponent<BenchmarkFlyover>();
        flyover.path = pathObject.Transform;
        flyover.drone = drone;
        return flyover;
    }

    protected override void OnStart()
    {
        if (path is null || !drone.IsAlive() || path.ChildCount < 3 || !IsRequested || IsMemoryRun)
        {
            Enabled = false;
            return;
        }

        var router = GameObject.FindAnyObjectByType<InputRouter>();
        if (router is not null) router.Enabled = false;
        var sticks = GameObject.FindAnyObjectByType<TouchControls>();
        if (sticks is not null) sticks.Visible = false;
        GameObject.FindAnyObjectByType<CameraRig>()?.SetView(CameraView.Fpv);

        BuildSamples();
        if (drone!.Body is { } body) body.IsKinematic = true;
        startTime = Time.TimeSeconds;
        running = true;

        var suffix = "";
        var graphics = GameObject.FindAnyObjectByType<GraphicsManager>();
        if (graphics is not null)
            suffix = string.Format(CultureInfo.InvariantCulture, ", preset {0}, scale {1:0.00}, target {2:0} fps, display {3:0} Hz",
                graphics.Current.Preset, graphics.RenderScale, graphics.TargetFps, GraphicsManager.DisplayRefreshRate);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Bench] start: {0:0} m at {1:0} m/s{2}", TotalLength, Speed, suffix));
    }

    protected override void OnFixedUpdate()
    {
        if (!running) return;
        if (Time.TimeSeconds - startTime < warmup)
        {
            Place(0f);
            PerfProbe.ResetTotals();
            return;
        }

        travelled += Speed * Time.FixedDeltaTime;
        if (travelled < TotalLength)
        {
            Place(travelled);
            return;
        }

        running = false;
        Log.Info("[Bench] done: " + PerfProbe.Summary);
        if (quitWhenDone) Application.Quit();
    }

    /// <summary>Samples the closed uniform Catmull-Rom spline through the waypoints, about one point per metre.</summary>
    internal void BuildSamples()
    {
        samples.Clear();
        distances.Clear();
        segment = 0;
        travelled = 0f;
        if (path is null) return;
        var n = path.ChildCount;
        if (n == 0) return;
        Span<Vector3> p = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        for (var i = 0; i < n; i++) p[i] = path.GetChild(i).Position;

        for (var i = 0; i < n; i++)
        {
            var p0 = p[(i - 1 + n) % n];
            var p1 = p[i];
            var p2 = p[(i + 1) % n];
            var p3 = p[(i + 2) % n];
            var chord = Vector3.Distance(p1, p2);
            var steps = float.IsFinite(chord) ? (int)Math.Clamp(MathF.Ceiling(chord), 2f, 100_000f) : 2;
            for (var j = 0; j < steps; j++)
            {
                var t = (float)j / steps;
                var t2 = t * t;
                var t3 = t2 * t;
                samples.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2
                                    + (-p0 + 3f * p1 - 3f * p2 + p3) * t3));
            }
        }
        samples.Add(p[0]);

        distances.Add(0f);
        for (var i = 1; i < samples.Count; i++)
            distances.Add(distances[i - 1] + Vector3.Distance(samples[i - 1], samples[i]));
    }

    /// <summary>The point at a distance along the path; walks the segment cursor from where it was last.</summary>
    internal Vector3 PointAt(float distance)
    {
        if (samples.Count == 0) return Vector3.Zero;
        if (samples.Count == 1) return samples[0];
        while (segment > 0 && distance < distances[segment]) segment--;
        while (segment < samples.Count - 2 && distance > distances[segment + 1]) segment++;
        var span = distances[segment + 1] - distances[segment];
        var t = span > 0.0001f ? (distance - distances[segment]) / span : 0f;
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return Vector3.Lerp(samples[segment], samples[segment + 1], t);
    }

    /// <summary>The drone's pose at a distance: along the path toward a point a little ahead, nose lowered by the camera's uptilt.</summary>
    internal bool TryPose(float distance, out Vector3 position, out Quaternion rotation)
    {
        position = PointAt(distance);
        var ahead = PointAt(MathF.Min(distance + LookAhead, TotalLength));
        var direction = ahead - position;
        rotation = Quaternion.Identity;
        if (!(direction.LengthSquared() >= 0.0001f)) return false;
        if (!fpvLooked && drone.IsAlive())
        {
            fpv = drone!.GameObject.GetComponentInChildren<FpvCamera>(includeInactive: true);
            fpvLooked = true;
        }
        var tilt = fpv.IsAlive() ? fpv!.Uptilt : DefaultTilt;
        rotation = Rotation3.LookRotation(Vector3.Normalize(direction), Vector3.UnitY) * Rotation3.Euler(tilt, 0f, 0f);
        return true;
    }

    private void Place(float distance)
    {
        var body = drone.IsAlive() ? drone!.Body : null;
        if (body is null) return;
        // A respawn (after a bump, or the session's own start) hands the body back to the physics; take it again.
        body.IsKinematic = true;
        if (!TryPose(distance, out var position, out var rotation)) return;
        body.MovePosition(position);
        body.MoveRotation(rotation);
    }
}
