using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Storage;

namespace Quarvelline.Tests.Core;

/// <summary>A fresh settings folder, unresolved language and a chosen system language for each test.</summary>
public abstract class LanguageFixture : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qv-loc-" + Guid.NewGuid().ToString("N"));
    private readonly SystemLanguage systemLanguage = Loc.SystemLanguage;

    protected LanguageFixture()
    {
        PersistentData.SetPath(dir);
        SettingsStore.ResetForTests();
        Loc.ResetState();
    }

    /// <summary>Resolves the language afresh from a setting on a device with a given system language.</summary>
    protected static void UseLanguage(Language setting, SystemLanguage system = SystemLanguage.English)
    {
        Loc.SystemLanguage = system;
        SettingsStore.Current.Language = setting;
        Loc.ResetState();
    }

    public virtual void Dispose()
    {
        Loc.ResetState();
        SettingsStore.ResetForTests();
        PersistentData.SetPath(TestDataFolder.Path);
        Loc.SystemLanguage = systemLanguage;
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
