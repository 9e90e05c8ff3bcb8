using Quarvelline.Audio;
using Quarvelline.CameraSystem;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Effects;
using Quarvelline.Engine;
using Quarvelline.Gameplay;
using Quarvelline.Graphics;
using Quarvelline.Maps;
using Quarvelline.UI;

namespace Quarvelline.Scenes.Kit;

/// <summary>Every shared component of a map scene, as the map rig made and wired them.</summary>
public sealed record MapRigParts(
    DroneController Drone,
    Transform Visual,
    FpvCamera Fpv,
    ChaseCamera Chase,
    CameraRig CameraRig,
    CrashEffects Crash,
    VideoNoise Noise,
    FpvOsd Osd,
    TouchControls Touch,
    InputRouter Router,
    GameSession Session,
    MapBounds Bounds,
    PerfProbe Probe,
    BenchmarkFlyover? Flyover,
    GraphicsManager Graphics,
    AmbientAudio Ambience,
    GameAudio Audio,
    SettingsScreen Settings,
    PauseMenu Pause,
    RaceMenu RaceMenu,
    RaceHud RaceHud,
    FlightHud FlightHud);
