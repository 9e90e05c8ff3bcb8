using Quarvelline.Engine.Storage;

namespace Quarvelline.Core;

/// <summary>What the engine is told about this game before a host starts: where its files live and the window's title.</summary>
public static class GameIdentity
{
    /// <summary>The data folder's name under the user's local application data.</summary>
    public const string DataFolderName = "Quarvelline";

    /// <summary>The environment variable that moves the data folder (tests and portable installs).</summary>
    public const string DataDirVariable = "QUARVELLINE_DATA_DIR";

    public const string WindowTitle = "Quarvelline";

    /// <summary>Hands the data folder's name and variable to the engine; every program that runs the game calls it first.</summary>
    public static void Configure() => PersistentData.Configure(DataFolderName, DataDirVariable);
}
