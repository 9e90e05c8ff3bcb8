using System.Reflection;
using Quarvelline.Core;
using Quarvelline.Engine;

namespace Quarvelline.Tests;

/// <summary>The game speaks to the window, the graphics and the physics only through the engine, and the engine knows no game.</summary>
public sealed class LayeringTests
{
    private static readonly Assembly Game = typeof(GameBootstrap).Assembly;
    private static readonly Assembly Engine = typeof(GameHost).Assembly;

    private static string[] References(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();

    [Theory]
    [InlineData("SDL3-CS")]
    [InlineData("Silk.NET.OpenGL")]
    [InlineData("Jitter2")]
    public void Only_the_engine_uses_the_platform_libraries(string library)
    {
        Assert.Contains(library, References(Engine)); // the name is the one the engine really links
        Assert.DoesNotContain(library, References(Game));
    }

    [Fact]
    public void The_game_links_no_platform_library_of_any_kind()
    {
        var platform = References(Game).Where(n => n.StartsWith("SDL", StringComparison.OrdinalIgnoreCase)
            || n.StartsWith("Silk.NET", StringComparison.Ordinal) || n.StartsWith("Jitter", StringComparison.Ordinal));
        Assert.Empty(platform);
    }

    [Fact]
    public void The_engine_references_no_game_assembly()
    {
        var game = References(Engine).Where(n => n == "Quarvelline" || (n.StartsWith("Quarvelline.", StringComparison.Ordinal) && n != "Quarvelline.Engine"));
        Assert.Empty(game);
    }
}
