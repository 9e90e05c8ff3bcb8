/*
 * Checks the static launch request that is set before a flight and taken by Consume when it
 * starts. The state outlives a test, so the constructor resets it.
 */
using Quarvelline.Core;

namespace Quarvelline.Tests.Core;

public sealed class LaunchRequestTests
{
    public LaunchRequestTests() => GameLaunch.ResetState();

    [Fact]
    public void Requests_replace_each_other_and_are_taken_once()
    {
        GameLaunch.RequestFreeFlight(-3);
        // A negative start index is raised to 0.
        Assert.Equal(0, GameLaunch.StartIndex);
        GameLaunch.RequestTutorial();
        GameLaunch.RequestTimeTrial("ring");
        Assert.False(GameLaunch.Tutorial);

        Assert.True(GameLaunch.Consume(out var tt, out var track, out var start, out var tutorial));
        Assert.Equal((true, "ring", 0, false), (tt, track, start, tutorial));
        Assert.False(GameLaunch.Consume(out tt, out track, out start, out tutorial));
        // Consume fills its out values even when it returns false, so callers must go by the
        // result.
        Assert.Equal((true, "ring", 0, false), (tt, track, start, tutorial));
    }

    [Fact]
    public void Tutorial_is_a_free_flight_from_the_first_start()
    {
        GameLaunch.RequestTutorial();
        Assert.True(GameLaunch.Consume(out var tt, out _, out var start, out var tutorial));
        Assert.Equal((false, 0, true), (tt, start, tutorial));
    }
}
