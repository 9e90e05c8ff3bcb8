using System.Runtime.CompilerServices;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Tests;

/// <summary>Keeps every test away from the player's own data folder: the run gets a fresh temporary one.</summary>
internal static class TestDataFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quarvelline-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void PointAtTemporaryFolder()
    {
        Directory.CreateDirectory(Path);
        PersistentData.SetPath(Path);
    }
}
