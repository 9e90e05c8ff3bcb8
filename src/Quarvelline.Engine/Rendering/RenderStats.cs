namespace Quarvelline.Engine.Rendering;

/// <summary>Per-frame draw counters, written by the renderer after each frame.</summary>
public static class RenderStats
{
    public static int Batches { get; set; }
    public static int SetPassCalls { get; set; }
    public static int Triangles { get; set; }
    public static int Vertices { get; set; }

    /// <summary>Meshes and textures the renderer holds on the graphics card, and their estimated size in bytes;
    /// brought up to date at each clean-up of the copies nothing references any more.</summary>
    public static int GpuMeshes { get; set; }
    public static int GpuTextures { get; set; }
    public static long GpuBytes { get; set; }

    /// <summary>Frames on which a clean-up has run; a clean-up asked for runs at the end of the next drawn frame.</summary>
    public static int Cleanups { get; set; }
    public static bool CleanupRequested { get; private set; }

    /// <summary>Asks the renderer to free the copies of meshes and textures nothing references, at the next frame.</summary>
    public static void RequestCleanup() => CleanupRequested = true;

    internal static void CleanupDone()
    {
        CleanupRequested = false;
        Cleanups++;
    }
}
