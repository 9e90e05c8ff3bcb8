/*
 * Checks how RunOptions.Parse reads the command line. Bad or missing values must raise a
 * RunOptionsException that names the switch at fault, and good ones must end up in the matching
 * properties.
 */
using Quarvelline.Desktop;

namespace Quarvelline.Tests.Desktop;

public sealed class RunOptionsTests
{
    [Theory]
    [InlineData("--seconds abc", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--command 1,2", "--command")]
    [InlineData("--command 0.5,0,0,x", "--command")]
    [InlineData("--command 2,0,0,0", "--command")]
    [InlineData("--size 800", "--size")]
    [InlineData("--size 0x600", "--size")]
    [InlineData("--size 800x-6", "--size")]
    [InlineData("--size 99999999999x2", "--size")]
    [InlineData("--virtual-pad 1.5", "--virtual-pad")]
    [InlineData("--crash-at soon", "--crash-at")]
    [InlineData("--settings-at Infinity", "--settings-at")]
    [InlineData("--view side", "--view")]
    [InlineData("--graphics Fancy", "--graphics")]
    [InlineData("--graphics Shadows=Sometimes", "--graphics")]
    [InlineData("--bench-options Msaa=Off", "--bench-options")]
    [InlineData("--map testing --screenshot", "--screenshot")]
    public void A_bad_switch_value_is_refused_naming_the_switch(string line, string name)
    {
        // Splitting on spaces makes the argument array, so "--seconds" alone tests a switch with
        // its value missing. In the "--map testing --screenshot" row the blame must fall on the
        // second switch, not the valid first one.
        var e = Assert.Throws<RunOptionsException>(() => RunOptions.Parse(line.Split(' ')));
        Assert.Equal(name, e.Switch);
        // The message opens with the switch name, so the user can see which argument to correct.
        Assert.StartsWith(name, e.Message);
    }

    [Fact]
    public void Good_switches_give_their_values()
    {
        // The last switch has a single dash and must not upset the parsing of the others.
        var o = RunOptions.Parse("--map testing --seconds 6 --command 0.27,0.12,0.08,0 --view chase --size 100000x100000 --virtual-pad 1 -benchmark".Split(' '));
        Assert.Equal(("testing", 6.0, true, 1f), (o.Map, o.Seconds, o.Chase, o.VirtualPadTrigger));
        Assert.Equal((0.27f, 0.12f, 0.08f, 0f), o.Command);
        // Held to the display when the window is made.
        Assert.Equal((100000, 100000), (o.Width, o.Height));
        Assert.False(RunOptions.Parse(new[] { "--view", "fpv" }).Chase);
    }
}
