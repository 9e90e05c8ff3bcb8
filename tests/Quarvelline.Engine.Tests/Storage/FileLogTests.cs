/*
 * Checks that logging trouble never stops the program: a log that cannot write marks itself
 * broken, and a data folder that cannot be used gives null and one warning. The warnings are
 * caught by a MemoryLogSink that the constructor adds to the static Log; Dispose must take it off
 * again, or it would go on collecting from other tests.
 */
using Quarvelline.TestSupport;
using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.Tests.Storage;

public sealed class FileLogTests : IDisposable
{
    private readonly StorageFolder folder = new();
    private readonly MemoryLogSink sink = new();

    public FileLogTests() => Log.AddSink(sink);

    public void Dispose()
    {
        Log.RemoveSink(sink);
        folder.Dispose();
    }

    [Fact]
    public void A_full_disk_never_ends_the_game()
    {
        // Every write to /dev/full fails as a full disk does.
        var log = new FileLogSink("/dev/full");
        // None of the writes may throw, and disposing twice must be harmless as well.
        for (var i = 0; i < 3; i++) log.Write(new LogEntry(LogLevel.Info, "line " + i));
        Assert.True(log.IsBroken);
        log.Dispose();
        log.Dispose();
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_written_says_so_once_and_starts()
    {
        var inTheWay = folder.File("data");
        // A plain file where the folder should be makes creating the folder fail, whatever rights
        // the user has.
        File.WriteAllText(inTheWay, "not a folder");
        Assert.Null(DataFolderLog.Open(inTheWay, "quarvelline.log"));
        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.StartsWith("Nothing can be saved in this run: the data folder " + inTheWay + " cannot be written", warning);

        // A FIFO in the log's place would block the open for good.
        sink.Clear();
        var fifoFolder = folder.File("fifo");
        Directory.CreateDirectory(fifoFolder);
        StorageFolder.MakeFifoAt(Path.Combine(fifoFolder, "quarvelline.log"));
        Assert.Null(await Task.Run(() => DataFolderLog.Open(fifoFolder, "quarvelline.log")).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains("is not a regular file", Assert.Single(sink.Messages(LogLevel.Warning)));

        sink.Clear();
        using var log = DataFolderLog.Open(folder.File("fine"), "quarvelline.log");
        Assert.NotNull(log);
        // The test never adds the log as a sink, so Open must have done it for this line to
        // arrive.
        Log.Info("hello");
        Log.RemoveSink(log!);
        Assert.Empty(sink.Messages(LogLevel.Warning));
        Assert.Contains("info: hello", File.ReadAllText(log!.Path));
    }
}
