/*
 * Measures a whole host frame over one fixed screen, once with nothing changing and once with a
 * single label rewritten before the step. Setup builds the screen from 16 images, 12 labels and 6
 * buttons that each hold a label, which makes the 40 widgets. Both benchmarks share that host, so
 * the gap between their results is the cost of the changed text.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Ui;

namespace Scooper.Bench;

/// <summary>A screen of 40 widgets (images, labels, buttons with labels) laid out, drawn and hit-tested in one frame.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private Text _score = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960, dataRoot: Path.Combine(Path.GetTempPath(), "scooper-bench"));
        var canvas = new GameObject("UI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var sprite = Sprite.Create(new Texture2D(64, 64));
        for (int i = 0; i < 16; i++)
        {
            // Two rows of eight: image 9 has column 1 and row 1, so it sits at x -300, y 550.
            var rt = Rect(canvas.transform, $"Image{i}", new Vector2(-400 + 100 * (i % 8), 700 - 150 * (i / 8)), new Vector2(90, 90));
            rt.gameObject.AddComponent<Image>().sprite = sprite;
        }
        for (int i = 0; i < 12; i++)
        {
            var rt = Rect(canvas.transform, $"Label{i}", new Vector2(0, 300 - 60 * i), new Vector2(600, 50));
            var t = rt.gameObject.AddComponent<Text>();
            t.text = $"LEVEL {i + 1} of the road ahead";
            // The first label is kept as the one whose text changes.
            if (i == 0) _score = t;
        }
        for (int i = 0; i < 6; i++)
        {
            var rt = Rect(canvas.transform, $"Button{i}", new Vector2(-300 + 120 * i, -700), new Vector2(110, 110));
            rt.gameObject.AddComponent<Image>();
            rt.gameObject.AddComponent<Button>().onClick.AddListener(() => { });
            // Parented to the button, so the zero position is relative to it.
            var label = Rect(rt.transform, "Label", Vector2.Zero, new Vector2(100, 40)).gameObject.AddComponent<Text>();
            label.text = "GO";
        }
        _host.PointerMove(new Vector2(270, 900));
        // Two frames run here, keeping first-frame work out of the measurements.
        _host.Step(2);
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame, a screen of 40 widgets")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "one frame, 40 widgets, a label changing every frame")]
    public void FrameWithChangingLabel()
    {
        // Cycles through 0 to 999, so each call sets a text different from the last and at most
        // three digits long.
        _score.text = (_frame++ % 1000).ToString();
        _host.Step();
    }
}
