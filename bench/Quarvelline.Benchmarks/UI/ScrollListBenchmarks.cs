/*
 * Compares the cost of creating a long settings list with the cost of keeping one on screen. Build
 * makes the same canvas for both purposes: Setup keeps one for the two frame benchmarks, while
 * BuildAndDraw creates and destroys its own on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.UI;

namespace Quarvelline.Benchmarks.UI;

/// <summary>
/// A settings-like screen: a canvas with a 70-row scroll list (labels with toggles, sliders and buttons).
/// Building measures the builders, the first layout and the first drawing; the frames measure the steady state.
/// </summary>
[MemoryDiagnoser]
public class ScrollListBenchmarks
{
    private GameHost host = null!;
    private Canvas steady = null!;
    private ScrollRect steadyScroll = null!;
    /// <summary>
    /// Carries the last scroll position from one ScrolledFrame call to the next.
    /// </summary>
    private float scrollPosition;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        (steady, steadyScroll) = Build();
        // Runs the first layout and drawing here, so the frame benchmarks start from a settled
        // list.
        host.RunFrame(1 / 60.0);
        host.RunFrame(1 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static (Canvas, ScrollRect) Build()
    {
        var canvas = UiFactory.CreateCanvas("Settings", 20, true);
        var root = UiFactory.SafeRoot(canvas);
        var panel = UiFactory.CreateImage("Panel", root, new Color(0.05f, 0.06f, 0.08f, 0.92f));
        UiFactory.Stretch(panel.RectTransform, 160, 160, 60, 60);
        var content = UiFactory.CreateScrollList(panel, out var scroll, out _);
        UiFactory.Stretch(scroll.RectTransform, 20, 20, 100, 20);
        for (var i = 0; i < 70; i++)
        {
            // The remainder of i by 3 picks both the label and the control, so they stay matched:
            // 70 rows give 24 toggles, 23 sliders and 23 buttons.
            var control = UiFactory.CreateRow(content, (i % 3) switch { 0 => "Показывать FPS", 1 => "Общая громкость", _ => "Качество" }, 80);
            switch (i % 3)
            {
                case 0: UiFactory.CreateToggle(control, null); break;
                case 1: UiFactory.CreateSlider(control, 0, 1, false, null).SetValueWithoutNotify(0.5f); break;
                default: UiFactory.Layout(UiFactory.CreateButton("Cycle", control, "Среднее", null, out _), 360, 64, -1); break;
            }
        }
        return (canvas, scroll);
    }

    [Benchmark(Description = "Build, lay out and draw a 70-row list")]
    public int BuildAndDraw()
    {
        var (canvas, _) = Build();
        // No host frame runs in this benchmark, so the canvas is refreshed by hand to fill its
        // draw list.
        canvas.Refresh();
        // Four vertices make one quad; returning the count gives the benchmark a result that
        // depends on the drawing.
        var quads = canvas.DrawList.Vertices.Count / 4;
        // Keeps canvases from piling up over repeated calls.
        GameObject.Destroy(canvas.GameObject);
        return quads;
    }

    [Benchmark(Description = "Frame with the list unchanged")]
    public void UnchangedFrame() => host.RunFrame(1 / 60.0);

    [Benchmark(Description = "Frame with the list scrolled")]
    public void ScrolledFrame()
    {
        // Alternates 0.9, 0.1, 0.9 and so on from the initial 0, so the position changes on every
        // call and no frame counts as unchanged.
        scrollPosition = scrollPosition > 0.5f ? 0.1f : 0.9f;
        steadyScroll.VerticalNormalizedPosition = scrollPosition;
        host.RunFrame(1 / 60.0);
    }
}
