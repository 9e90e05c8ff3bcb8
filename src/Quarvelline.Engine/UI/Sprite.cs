using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>A rectangle cut from a texture, with a pivot and a pixel density.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite cut from <paramref name="texture"/>; <paramref name="rect"/> in pixels, origin top-left.</summary>
    public static Sprite Create(Texture2D texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);

    public string Name { get; set; } = "Sprite";
    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in the texture (origin top-left).</summary>
    public RectI Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    /// <summary>Texture coordinates of the sprite's top-left and bottom-right corners.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) Uv
    {
        get
        {
            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return (new Vector2(Rect.X / w, Rect.Y / h), new Vector2(Rect.XMax / w, Rect.YMax / h));
        }
    }
}
