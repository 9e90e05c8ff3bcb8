/*
 * Picks a starting graphics preset from the hardware. Software renderers get Low and other
 * non-mobile machines High before the chip is examined; on mobile, ByGpu reads a tier from the
 * chip's name, and memory and core count can then only lower it. GraphicsManager calls Detect
 * while the settings are not yet marked as auto-detected.
 */
using System.Text.RegularExpressions;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Graphics;

/// <summary>Guesses the right preset for a device from its graphics chip, memory and processor count.</summary>
public static class DeviceTier
{
    /// <summary>
    /// Skips non-digits after the name and captures the first three digits, so "Adreno (TM) 650"
    /// gives 650.
    /// </summary>
    private static readonly Regex Adreno = new(@"Adreno[^0-9]*(\d{3})", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex Mali = new(@"Mali-?G(\d{2,3})", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    public static GraphicsPreset Detect()
        => Detect(SystemInfo.GraphicsDeviceName, SystemInfo.SystemMemoryMb, SystemInfo.ProcessorCount, SystemInfo.IsMobilePlatform);

    // Renderers that draw on the processor: whatever the machine, they manage only the lowest preset.
    private static readonly string[] SoftwareRenderers =
    {
        "llvmpipe", "softpipe", "swrast", "SwiftShader", "Basic Render Driver", "Basic Display Adapter", "GDI Generic",
        "Software Rasterizer",
    };

    /// <summary>
    /// Zero or negative memory and core counts fall outside the ranges below and so limit nothing.
    /// A mobile Adreno 740 with 4000 MB starts as Ultra and ends as Medium.
    /// </summary>
    public static GraphicsPreset Detect(string? gpu, int memoryMb, int cores, bool mobile)
    {
        if (IsSoftwareRenderer(gpu)) return GraphicsPreset.Low;
        if (!mobile) return GraphicsPreset.High;
        var tier = ByGpu(gpu ?? "");
        if (memoryMb is >= 1 and <= 2999) tier = GraphicsPreset.Low;
        else if (tier is GraphicsPreset.High or GraphicsPreset.Ultra && memoryMb is >= 1 and <= 4499) tier = GraphicsPreset.Medium;
        if (tier is GraphicsPreset.High or GraphicsPreset.Ultra && cores is >= 1 and <= 5) tier = GraphicsPreset.Medium;
        return tier;
    }

    /// <summary>Whether the graphics device's name is that of a renderer that runs on the processor.</summary>
    public static bool IsSoftwareRenderer(string? gpu)
    {
        if (string.IsNullOrEmpty(gpu)) return false;
        foreach (var name in SoftwareRenderers)
            if (gpu.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public static GraphicsPreset ByGpu(string? gpu)
    {
        gpu ??= "";
        var m = Adreno.Match(gpu);
        if (m.Success)
        {
            var n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // Arms are tried top down and the tiers do not rise steadily with the number: 690
            // gives Ultra, 710 High and 740 Ultra.
            return n switch
            {
                < 512 => GraphicsPreset.Low,
                < 620 => GraphicsPreset.Medium,
                < 650 => GraphicsPreset.High,
                < 700 => GraphicsPreset.Ultra,
                < 730 => GraphicsPreset.High,
                < 800 => GraphicsPreset.Ultra,
                < 825 => GraphicsPreset.High,
                _ => GraphicsPreset.Ultra,
            };
        }
        m = Mali.Match(gpu);
        if (m.Success)
        {
            var n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // Two- and three-digit models share one scale: 52 gives Low, 57 Medium, 77 and 610
            // High, 710 Ultra.
            return n switch
            {
                <= 56 => GraphicsPreset.Low,
                <= 76 => GraphicsPreset.Medium,
                < 700 => GraphicsPreset.High,
                _ => GraphicsPreset.Ultra,
            };
        }
        if (gpu.Contains("Immortalis", StringComparison.OrdinalIgnoreCase)) return GraphicsPreset.Ultra;
        if (gpu.Contains("Xclipse", StringComparison.OrdinalIgnoreCase)) return GraphicsPreset.High;
        if (gpu.Contains("PowerVR", StringComparison.OrdinalIgnoreCase)) return GraphicsPreset.Low;
        // An empty or unrecognised name lands here, leaving the memory and core limits to lower
        // it.
        return GraphicsPreset.Medium;
    }
}
