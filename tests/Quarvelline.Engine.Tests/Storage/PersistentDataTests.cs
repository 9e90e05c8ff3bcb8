/*
 * Checks that an environment variable named through Configure decides where PersistentData keeps
 * its folder, and that reading Path creates it.
 */
using Quarvelline.TestSupport;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Engine.Tests.Storage;

public sealed class PersistentDataTests
{
    [Fact]
    public void The_configured_variable_moves_the_folder()
    {
        const string variable = "QUARVELLINE_ENGINE_TEST_DATA_DIR";
        var moved = Path.Combine(Path.GetTempPath(), "qv-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            PersistentData.Configure("QuarvellineEngineTests", variable);
            // Drops a path set earlier, which would otherwise stand in the variable's way.
            PersistentData.SetPath(null);
            Environment.SetEnvironmentVariable(variable, moved);
            Assert.Equal(moved, PersistentData.Path);
            Assert.True(Directory.Exists(moved));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            // The setting is static, so later tests need their folder back.
            PersistentData.SetPath(TestDataFolder.Path);
            try { Directory.Delete(moved, true); } catch (IOException) { }
        }
    }
}
