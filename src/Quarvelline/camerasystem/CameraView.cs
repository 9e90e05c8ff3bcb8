using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.CameraSystem;

public enum CameraView
{
    Fpv = 0,
    Chase = 1,
}
