using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Bench;

/// <summary>The interface's per-frame cost: laying out a screen of buttons and routing a moving pointer over them.</summary>
public sealed class UiSuite : IBenchSuite
{
    public string Name => "ui";

    public void Run(BenchContext bench)
    {
        foreach (int n in new[] { 100, 1_000 })
        {
            using var e = new BenchEngine();
            Build(n);
            e.Host.Tick(3);
            var engine = e.Engine;
            var ui = engine.Ui;
            bench.Measure("ui-layout", n, ui.Layout);
            int frame = 0;
            // The pointer sweeps across the grid, so enter and leave events fire on most frames.
            bench.Measure("ui-frame", n, () =>
            {
                frame++;
                engine.Input.SetMousePosition(new Vector2(frame * 7 % 1280, frame * 3 % 720));
                engine.Step(1f / 60f);
            });
        }
    }

    // n elements: a grid of buttons, each an image with a label child, on one canvas.
    static void Build(int n)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        int buttons = n / 2, columns = (int)MathF.Ceiling(MathF.Sqrt(buttons));
        for (int i = 0; i < buttons; i++)
        {
            var go = new GameObject("Button " + i);
            go.transform.SetParent(canvas.transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(1280f / columns - 2f, 720f / columns - 2f);
            rt.anchoredPosition = new Vector2((i % columns + 0.5f) * 1280f / columns, (i / columns + 0.5f) * 720f / columns);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            var label = new GameObject("Label " + i);
            label.transform.SetParent(go.transform, false);
            label.AddComponent<Text>().text = "Button " + i;
        }
    }
}
