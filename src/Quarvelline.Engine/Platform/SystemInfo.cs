namespace Quarvelline.Engine.Platform;

/// <summary>Facts about the machine the game runs on.</summary>
public static class SystemInfo
{
    /// <summary>The graphics device's name as its driver reports it; empty until a renderer starts.</summary>
    public static string GraphicsDeviceName { get; set; } = "";

    /// <summary>Physical memory in megabytes, 0 when unknown.</summary>
    public static int SystemMemoryMb
    {
        get
        {
            var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
        }
    }

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Phones and tablets; the desktop program never is one.</summary>
    public static bool IsMobilePlatform => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
}
