using System.Runtime.CompilerServices;
using Quarvelline.Core;

namespace Quarvelline.Benchmarks;

/// <summary>The benchmarks run the game's code, in this process and in the ones the runner starts for each benchmark.</summary>
internal static class GameSetup
{
    [ModuleInitializer]
    internal static void ConfigureGame() => GameIdentity.Configure();
}
