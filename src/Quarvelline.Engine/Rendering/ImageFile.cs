using System.Runtime.InteropServices;
using System.Text;
using StbImageSharp;
using StbImageWriteSharp;

namespace Quarvelline.Engine.Rendering;

/// <summary>
/// Picture files: PNG and JPEG decoded into textures or RGB rows, JPEG written with an optional text comment
/// (a tool can stamp what a picture was made from and read it back).
/// </summary>
public static class ImageFile
{
    private const byte Marker = 0xFF, StartOfImage = 0xD8, Comment = 0xFE, StartOfScan = 0xDA, EndOfImage = 0xD9;

    /// <summary>Decodes a PNG or JPEG into a texture (row 0 at the top). Throws on data it cannot read.</summary>
    public static Texture2D DecodeTexture(byte[] data, string name)
    {
        var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var texture = new Texture2D(image.Width, image.Height) { Name = name };
        MemoryMarshal.Cast<byte, uint>(image.Data.AsSpan(0, image.Width * image.Height * 4)).CopyTo(texture.Pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Decodes a PNG or JPEG into RGB rows, top row first.</summary>
    public static (byte[] Rgb, int Width, int Height) DecodeRgb(byte[] data)
    {
        var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlue);
        return (image.Data, image.Width, image.Height);
    }

    /// <summary>Encodes RGB rows (top row first) as a baseline JPEG; a comment, when given, is stored in the file.</summary>
    public static byte[] EncodeJpeg(byte[] rgb, int width, int height, int quality, string? comment = null)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, Math.Clamp(quality, 1, 100));
        var jpeg = stream.ToArray();
        if (string.IsNullOrEmpty(comment)) return jpeg;

        var text = Encoding.UTF8.GetBytes(comment);
        if (text.Length > 65533) throw new ArgumentException("A JPEG comment holds at most 65533 bytes.", nameof(comment));
        // The comment segment goes right after the start-of-image marker.
        var result = new byte[jpeg.Length + 4 + text.Length];
        result[0] = Marker;
        result[1] = StartOfImage;
        result[2] = Marker;
        result[3] = Comment;
        var length = text.Length + 2;
        result[4] = (byte)(length >> 8);
        result[5] = (byte)length;
        text.CopyTo(result, 6);
        Array.Copy(jpeg, 2, result, 6 + text.Length, jpeg.Length - 2);
        return result;
    }

    /// <summary>The first comment of a JPEG file, or null when it has none or is no JPEG.</summary>
    public static string? ReadJpegComment(ReadOnlySpan<byte> data)
    {
        if (data.Length < 4 || data[0] != Marker || data[1] != StartOfImage) return null;
        var pos = 2;
        while (pos + 4 <= data.Length)
        {
            if (data[pos] != Marker) return null;
            var kind = data[pos + 1];
            if (kind == Marker) { pos++; continue; }
            if (kind == StartOfScan || kind == EndOfImage) return null;
            var length = (data[pos + 2] << 8) | data[pos + 3];
            if (length < 2 || pos + 2 + length > data.Length) return null;
            if (kind == Comment) return Encoding.UTF8.GetString(data.Slice(pos + 4, length - 2));
            pos += 2 + length;
        }
        return null;
    }
}
