/*
 * Checks that RegularFile refuses a FIFO instead of waiting on it, and reads plain files as UTF-8.
 */
using Quarvelline.TestSupport;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Engine.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly StorageFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Special_files_are_refused_at_once_and_plain_ones_read()
    {
        var fifo = folder.MakeFifo("benchmark.flag");
        await Task.Run(() => Assert.Throws<NotRegularFileException>(() => RegularFile.ReadAllText(fifo))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(RegularFile.IsSpecial(fifo));

        var plain = folder.File("settings.json");
        // The leading mark is written as a byte order mark and must not come back; the dash takes
        // several bytes, so a wrong encoding would show.
        File.WriteAllText(plain, "\uFEFF{\"Language\": 1} — ok");
        Assert.Equal("{\"Language\": 1} — ok", RegularFile.ReadAllText(plain));
        Assert.False(RegularFile.IsSpecial(plain));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(folder.File("missing")));
    }
}
