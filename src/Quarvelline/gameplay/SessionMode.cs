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

public enum SessionMode
{
    FreeFlight = 0,
    TimeTrial = 1,
}
