using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Gameplay;

public enum RaceState
{
    None = 0,
    Countdown = 1,
    WaitingForStart = 2,
    Running = 3,
    Finished = 4,
}
