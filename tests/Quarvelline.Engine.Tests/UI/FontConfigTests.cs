/*
 * Checks that a font lookup through an external command returns null, instead of blocking or
 * throwing, when the command hangs or does not exist.
 */
using Quarvelline.TestSupport;
using System.Diagnostics;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FontConfigTests : IDisposable
{
    private readonly StorageFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_font_lookup_that_hangs_gives_up_at_its_time_limit()
    {
        // Prints half an answer, then never ends: the old reader waited for the end of its output for good.
        var script = folder.File("fc-match");
        // exec lets sleep take over the shell's process, so the output stays open after the
        // partial answer and a reader waiting for its end would block for 600 seconds.
        File.WriteAllText(script, "#!/bin/sh\nprintf /usr/share/fonts\nexec sleep 600\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var clock = Stopwatch.StartNew();
        Assert.Null(FontConfig.Match("sans-serif", script, timeoutMs: 300));
        Assert.True(clock.ElapsedMilliseconds < 5000, $"{clock.ElapsedMilliseconds} ms");
        Assert.Null(FontConfig.Match("sans-serif", folder.File("no-such-command"), timeoutMs: 300));
    }
}
