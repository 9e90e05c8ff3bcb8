/*
 * Gives each interface test its own GameHost and clears the static Screen and Overlay before and
 * after it, as xUnit makes a new instance for each test case and disposes it at the end. The
 * builders stack: MakeCanvas gives a parent, MakeRect places a child under it, and MakeButton adds
 * an image and a button to such a child.
 */
using System.Numerics;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.Engine.Tests.UI;

/// <summary>A host, a window size and small builders of interface elements.</summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly GameHost Host = new();

    protected UiTestBase()
    {
        // The Host field is initialised before this body runs, so the resets come after the host
        // is made.
        Screen.Reset();
        Overlay.Clear();
    }

    protected static Canvas MakeCanvas(int order = 0, bool scaled = true, string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        if (scaled)
        {
            // Matching by height alone makes the scale the window height over 1080. Without this
            // branch the scaler keeps its default mode.
            scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1920, 1080);
            scaler.MatchWidthOrHeight = 1;
        }
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    protected static RectTransform MakeRect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new GameObject(name, parent.Transform).AddComponent<RectTransform>();
        // With both anchors on one point there is no stretch, so SizeDelta is the size itself.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    protected static T Add<T>(RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    protected static Button MakeButton(string name, Component parent, Vector2 position, Vector2? size = null)
    {
        var rt = MakeRect(name, parent, new Vector2(0.5f, 0.5f), position, size ?? new Vector2(200, 80));
        var image = Add<Image>(rt);
        var button = Add<Button>(rt);
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>The window pixel at the centre of an element.</summary>
    protected static Vector2 CenterOnScreen(Component c)
    {
        UiSystem.RefreshAll();
        Span<Vector2> corners = stackalloc Vector2[4];
        c.GameObject.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        // The midpoint of two opposite corners is the centre at any rotation.
        return (corners[0] + corners[2]) / 2;
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        // A NaN distance makes the comparison false, so NaN fails the check.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public virtual void Dispose()
    {
        // The host goes first, so that anything its disposal leaves in the static state is cleared
        // too. An override must call this one.
        Host.Dispose();
        Screen.Reset();
        Overlay.Clear();
        GC.SuppressFinalize(this);
    }
}
