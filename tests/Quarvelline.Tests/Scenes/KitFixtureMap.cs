/*
 * Defines a small map that uses many of the kit's building calls once, so tests can build a scene
 * without depending on a real map. The overrides supply its identity, look, tracks and ground
 * height, and Describe places the content through MapBuilder. Positions that appear as public
 * constants are also the ones Describe uses, so a test can look for an object exactly where it was
 * put.
 */
using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Rendering;
using Quarvelline.Scenes.Kit;

namespace Quarvelline.Tests.Scenes;

/// <summary>A small flat map with one track, a hangar to fly through, a lake and a shader global of its own.</summary>
internal sealed class KitFixtureMap : MapScene
{
    public const string GlobalName = "_FixtureGlobal";
    public static readonly Vector3 HangarCenter = new(0f, 0f, 60f);
    public static readonly Opening Door = new(8f, 5f);
    public static readonly Vector2 LakeCenter = new(-60f, 0f);
    public const float LakeLevel = 0.6f;

    public override string Id => "kit-fixture";
    public override string Title => "Проверка";
    public override string Description => "Карта для проверки набора.";
    public override AmbientKind Ambience => AmbientKind.Beach;

    /// <summary>
    /// Built once per instance by the initializer, so repeated reads return the same plans.
    /// </summary>
    public override IReadOnlyList<TrackPlan> Tracks { get; } = [Loop()];

    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.9f, 0.2f, 0.1f),
        SkyHorizon = new Color(0.8f, 0.7f, 0.3f),
        FogEnd = 222f,
        Globals = new Dictionary<string, float> { [GlobalName] = 1f },
    };

    /// <summary>
    /// Must agree with the flat terrain and with the zero height that Loop hands to StartBehind.
    /// </summary>
    public override float GroundAt(float x, float z) => 0f;

    protected override void Describe(MapBuilder map)
    {
        map.Terrain(200f, 8f, (_, _) => new Color(0.4f, 0.6f, 0.3f));
        map.Hangar(new Vector2(HangarCenter.X, HangarCenter.Z), new Vector3(20f, 10f, 16f), 0f, Door, Color.White);
        map.Water(LakeCenter, new Vector2(30f, 30f), LakeLevel, new Color(0.2f, 0.4f, 0.6f, 0.6f));
        map.Tree(TreeSpecies.Oak, 40f, -40f);
        map.Bush(30f, -30f);
        map.Rotor(new Vector3(60f, 12f, 60f), 0f, 4, 6f, 0.8f, Color.White, 40f);
        // A start that belongs to no track must be named by a number or letter, or MapContract
        // rejects it.
        map.Spawn("A", new SpawnPlan(new Vector3(10f, 0.25f, -50f), 0f));
        // Four waypoints, above the three that MapContract asks for.
        map.Flyover(new(0f, 8f, -40f), new(40f, 10f, 0f), new(0f, 12f, 40f), new(-40f, 10f, 0f));
    }

    /// <summary>Eight gates on a wide oval, the start 20 m behind the first.</summary>
    private static TrackPlan Loop()
    {
        var gates = new GatePlan[8];
        for (var i = 0; i < gates.Length; i++)
        {
            // Angles run from negative Z towards positive X: gate 0 stands at (0, -30), gate 2 at
            // (45, 0) and gate 4 at (0, 30) in X and Z.
            var a = MathF.Tau * i / gates.Length;
            var foot = new Vector3(MathF.Sin(a) * 45f, 0f, -MathF.Cos(a) * 30f);
            // Aiming at the oval point half a step ahead turns each gate along the curve. Gate 0
            // looks towards about (17.2, -27.7), nearly straight along X.
            var next = MathF.Tau * (i + 0.5f) / gates.Length;
            gates[i] = GatePlan.Facing(foot, new Vector3(MathF.Sin(next) * 45f, 0f, -MathF.Cos(next) * 30f));
        }
        return new TrackPlan("kit_loop", "Овал", TrackPlan.StartBehind(gates[0], 20f, (_, _) => 0f), gates);
    }
}
