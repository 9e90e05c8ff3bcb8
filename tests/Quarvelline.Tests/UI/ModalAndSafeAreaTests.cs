/*
 * Tests that the modal flag resets and that the screen size and safe area turn into the anchors of
 * a fitted rectangle. Screen and Overlay are static, so the layout tests reset what they use at
 * the start and again in a finally block. Their steps change Screen first and then run one host
 * frame, and the anchors are read only after that frame.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.UI;

namespace Quarvelline.Tests.UI;

public class ModalAndSafeAreaTests
{
    [Fact]
    public void The_modal_flag_is_cleared_by_its_reset_hook()
    {
        UiModal.IsOpen = true;
        UiModal.ResetState();
        Assert.False(UiModal.IsOpen);
    }

    [Fact]
    public void The_safe_root_follows_the_safe_area_within_a_frame()
    {
        Screen.Reset();
        Overlay.Clear();
        try
        {
            using var host = new GameHost();
            Screen.SetSize(2400, 1080);
            // RectF takes x, y, width and height: 120 + 2280 = 2400 reaches the right edge, so
            // only the left anchor moves, to 120 / 2400 = 0.05.
            Screen.SafeArea = new RectF(120, 0, 2280, 1080); // a notch on the left (top-left origin)
            var canvas = UiFactory.CreateCanvas("Hud", 10, true);
            var safe = UiFactory.SafeRoot(canvas);
            host.RunFrame(1 / 60.0);
            Assert.Equal(new Vector2(120f / 2400, 0), safe.AnchorMin);
            Assert.Equal(Vector2.One, safe.AnchorMax);

            Screen.SafeArea = new RectF(0, 0, 2280, 1080); // turned over: the notch is on the right
            host.RunFrame(1 / 60.0);
            Assert.Equal(Vector2.Zero, safe.AnchorMin);
            Assert.Equal(new Vector2(2280f / 2400, 1), safe.AnchorMax);
            // Corner 2 is the top right one, here at 0.95 * 2400 = 2280 pixels.
            Span<Vector2> c = stackalloc Vector2[4];
            safe.GetScreenCorners(c);
            Assert.Equal(2280, c[2].X, 2);

            // A bottom inset in window space (top-left origin) raises the lower anchor.
            Screen.SafeArea = new RectF(0, 0, 2400, 1000);
            // The safe height of 1000 leaves 1080 - 1000 = 80 pixels at the bottom, so the lower
            // anchor is 80 / 1080, about 0.074.
            host.RunFrame(1 / 60.0);
            Assert.Equal(new Vector2(0, 80f / 1080), safe.AnchorMin);
        }
        finally
        {
            Screen.Reset();
            Overlay.Clear();
        }
    }

    [Fact]
    public void A_zero_sized_screen_is_recorded_but_not_applied()
    {
        Screen.Reset();
        try
        {
            using var host = new GameHost();
            var rt = new GameObject("Root").AddComponent<RectTransform>();
            var fitter = rt.GameObject.AddComponent<SafeAreaFitter>();
            host.RunFrame(1 / 60.0);
            var before = (rt.AnchorMin, rt.AnchorMax);
            Screen.Width = 0;
            Screen.SafeArea = new RectF(10, 10, 0, 0);
            host.RunFrame(1 / 60.0);
            // The recorded size proves that the fitter saw the change, so the unchanged anchors
            // are its decision and not a frame without work.
            Assert.Equal((0, 1080), fitter.AppliedScreen);
            Assert.Equal(before, (rt.AnchorMin, rt.AnchorMax));
            Screen.Width = 1920;
            Screen.SafeArea = new RectF(0, 0, 1920, 1080);
            host.RunFrame(1 / 60.0);
            Assert.Equal((1920, 1080), fitter.AppliedScreen);
        }
        finally { Screen.Reset(); }
    }
}
