using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>How a canvas turns window pixels into its units.</summary>
public sealed class CanvasScaler : UiBehaviour
{
    private CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize;
    private Vector2 referenceResolution = new(1920, 1080);
    private float matchWidthOrHeight;
    private float scaleFactor = 1f;

    public CanvasScaleMode Mode { get => mode; set => SetField(ref mode, value); }
    public Vector2 ReferenceResolution { get => referenceResolution; set => SetField(ref referenceResolution, value); }

    /// <summary>0 follows the width, 1 the height, between them a blend in log space.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => SetField(ref matchWidthOrHeight, value); }

    /// <summary>Pixels per unit in constant pixel size mode.</summary>
    public float ScaleFactor { get => scaleFactor; set => SetField(ref scaleFactor, value); }

    /// <summary>Window pixels per canvas unit for a window of the given size; always finite and above zero.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        float s;
        if (mode == CanvasScaleMode.ScaleWithScreenSize)
        {
            var refW = referenceResolution.X;
            var refH = referenceResolution.Y;
            if (!(refW > 0) || !(refH > 0) || screenWidth <= 0 || screenHeight <= 0) return 1f;
            var match = float.IsFinite(matchWidthOrHeight) ? Math.Clamp(matchWidthOrHeight, 0f, 1f) : 1f;
            var logW = MathF.Log2(screenWidth / refW);
            var logH = MathF.Log2(screenHeight / refH);
            s = MathF.Pow(2f, logW + (logH - logW) * match);
        }
        else s = scaleFactor;
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }
}
