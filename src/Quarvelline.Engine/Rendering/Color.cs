/*
 * Holds an immutable colour of four floats, with conversions from hex text and bytes and to a
 * vector or packed integer. Construction and the operators don't clamp, so components can leave
 * 0..1 until ToRgba32 limits them.
 */
using System.Numerics;

namespace Quarvelline.Engine.Rendering;

/// <summary>Linear RGBA colour, components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        // Reads two hex digits at index i, so "#ff8000" gives 1, 0.502, 0; a string too short for
        // a pair throws.
        float C(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), s.Length >= 8 ? C(6) : 1f);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Scales R, G and B but keeps alpha, unlike the colour product below, which multiplies alpha
    /// too.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Packed as bytes R, G, B, A in memory order.</summary>
    public uint ToRgba32()
    {
        // Rounds before clamping: 0.5 gives 127.5, which rounds to the even 128, and 1.2 gives
        // 306, held to 255.
        static uint Byte(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return Byte(R) | (Byte(G) << 8) | (Byte(B) << 16) | (Byte(A) << 24);
    }
}
