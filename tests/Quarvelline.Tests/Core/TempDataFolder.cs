/*
 * Isolates a test from saved settings and from other tests' logs by redirecting static state on
 * construction and restoring it on Dispose, so tests sharing that state must not overlap.
 */
using Quarvelline.Core;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Tests.Core;

/// <summary>Points the data folder at a fresh temporary folder and captures the log.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quarvelline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        PersistentData.SetPath(Path);
        SettingsStore.ResetForTests();
        Log.AddSink(Sink);
    }

    public string Path { get; }
    public MemoryLogSink Sink { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        SettingsStore.ResetForTests();
        PersistentData.SetPath(TestDataFolder.Path);
        // Cleaning up is best effort: a folder that can't be deleted must not fail the test.
        try { Directory.Delete(Path, true); } catch { }
    }
}
