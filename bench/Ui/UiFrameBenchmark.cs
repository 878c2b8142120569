using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// One frame of the 500-widget screen in the headless backend: layout pass,
/// mesh checks, batching and submission. Steady: nothing changed since the
/// last frame. Scrolling: the list content moves every frame. Relabel: one
/// label's text changes every frame (a text layout and a mesh rebuild).
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessBackend _backend = null!;
    private Canvas _canvas = null!;
    private UIRect _list = null!;
    private List<UIText> _labels = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _backend = new HeadlessBackend(1f / 60f, 1280, 720);
        (_canvas, _list, _labels) = WidgetScreen.Build();
        Frame();
        Frame();
        Console.WriteLine($"// 500-widget screen: {_backend.DrawCalls} draw calls per frame, {_backend.VerticesDrawn} vertices");
    }

    [Benchmark(Baseline = true)]
    public void Steady() => Frame();

    [Benchmark]
    public void Scrolling()
    {
        _list.AnchoredPosition = new Vector2(0, _frame++ % 600);
        Frame();
    }

    [Benchmark]
    public void Relabel()
    {
        _labels[_frame % _labels.Count].Text = (_frame++ % 2 == 0) ? "按钮 x" : "Button x";
        Frame();
    }

    private void Frame()
    {
        _backend.BeginFrame(default);
        _canvas.Draw(_backend);
        _backend.EndFrame();
    }
}
