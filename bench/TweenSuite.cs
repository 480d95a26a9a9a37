using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Tweening;
using Warline.Platform.UI;

namespace Warline.Bench;

/// <summary>
/// The per-frame cost of running tweens: the kinds the game's feel uses (a punch of a button, a scale-in, a "+N"
/// rising and fading, a count-up by delegate, a path), in equal shares, all endless so the count holds.
/// </summary>
public sealed class TweenSuite : IBenchSuite
{
    public string Name => "tween";

    public void Run(BenchContext bench)
    {
        TweenStep(bench, 10_000);
    }

    static void TweenStep(BenchContext bench, int n)
    {
        using var e = new BenchEngine();
        var tweens = e.Engine.Tweens;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        int counted = 0;
        var path = new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 1f) };
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Tweened " + i);
            go.transform.SetParent(canvas.transform, false);
            float length = 0.3f + (i % 7) * 0.1f;
            switch (i % 5)
            {
                case 0: tweens.PunchScale(go.transform, new Vector3(0.15f), length, 8, 0.6f).SetLoops(-1); break;
                case 1: tweens.Scale(go.transform, Vector3.One, length).From(new Vector3(0.8f)).SetEase(Ease.OutBack).SetLoops(-1); break;
                case 2:
                    var text = go.AddComponent<Text>();
                    tweens.Fade(text, 0f, length).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 3: tweens.Float(0f, 1000f, length, v => counted = (int)v).SetEase(Ease.OutCubic).SetLoops(-1); break;
                default: tweens.Path(go.transform, path, length, smooth: true).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        e.Host.Tick(3);
        bench.Measure("tween-step", n, () => tweens.Step(1f / 60f, 1f / 60f),
            new Dictionary<string, object> { ["running"] = tweens.Count, ["counted"] = counted });
    }
}
