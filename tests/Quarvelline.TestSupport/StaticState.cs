using System.Reflection;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;

namespace Quarvelline.TestSupport;

/// <summary>The static state a program clears when it starts, cleared again between tests.</summary>
public static class StaticState
{
    /// <summary>Runs the earliest start-up hooks of the given assemblies and puts the engine's screen back.</summary>
    public static void Reset(IEnumerable<Assembly> assemblies)
    {
        GameHost.RunStartupHooks(assemblies, StartupStage.Earliest);
        Screen.Reset();
    }
}
