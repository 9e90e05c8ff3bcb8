using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>What a graphic needs while it writes its shapes into its canvas's draw list.</summary>
public struct UiDrawContext
{
    internal UiDrawContext(Canvas canvas, OverlayDrawList list)
    {
        Canvas = canvas;
        List = list;
        Matrix = Matrix3x2.Identity;
        Clip = null;
    }

    public Canvas Canvas { get; }
    public OverlayDrawList List { get; }

    /// <summary>The element's space to canvas space.</summary>
    public Matrix3x2 Matrix { get; internal set; }
    public RectI? Clip { get; internal set; }

    public readonly float PixelsPerUnit => Canvas.ScaleFactor * MathF.Sqrt(Matrix.M11 * Matrix.M11 + Matrix.M12 * Matrix.M12);

    /// <summary>True when the element is neither rotated nor skewed on screen.</summary>
    public readonly bool IsAxisAligned => Matrix.M12 == 0 && Matrix.M21 == 0 && Matrix.M11 > 0 && Matrix.M22 > 0;

    public readonly Vector2 ToScreen(Vector2 local) => Canvas.CanvasToScreen(Vector2.Transform(local, Matrix));

    /// <summary>A quad over a local rectangle; <paramref name="uvTopLeft"/> maps to its upper-left corner.</summary>
    public readonly void AddRect(Texture2D texture, RectF local, Vector2 uvTopLeft, Vector2 uvBottomRight, uint color)
    {
        var tl = ToScreen(new Vector2(local.XMin, local.YMax));
        var tr = ToScreen(new Vector2(local.XMax, local.YMax));
        var br = ToScreen(new Vector2(local.XMax, local.YMin));
        var bl = ToScreen(new Vector2(local.XMin, local.YMin));
        List.AddQuad(texture,
            new OverlayVertex(tl, uvTopLeft, color),
            new OverlayVertex(tr, new Vector2(uvBottomRight.X, uvTopLeft.Y), color),
            new OverlayVertex(br, uvBottomRight, color),
            new OverlayVertex(bl, new Vector2(uvTopLeft.X, uvBottomRight.Y), color));
    }

    /// <summary>A plain filled local rectangle.</summary>
    public readonly void AddSolid(RectF local, uint color)
    {
        var (tex, uv) = GlyphAtlas.WhitePixel;
        AddRect(tex, local, uv, uv, color);
    }
}
