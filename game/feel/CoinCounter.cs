using System.Numerics;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Tweening;
using Warline.Platform.UI;

namespace Warline.Game.Feel;

/// <summary>
/// Put on the coin label: a new balance counts up (or down) to its value instead of jumping, and the coin icon
/// beside it punches. The store holds the true balance at once; only the label takes its time.
/// </summary>
public class CoinCounter : Behaviour
{
    public Text? label;

    /// <summary>The coin picture that punches when the balance changes.</summary>
    public Transform? icon;

    public float countSeconds = 1.2f;
    public Vector3 punch = new(0.4f, 0.4f, 0f);
    public float punchSeconds = 0.6f;

    [NonSerialized] int shown = -1;
    [NonSerialized] Tween? counting;
    [NonSerialized] Tween? punching;

    Text Label => label ??= GetComponent<Text>()!;

    /// <summary>The number on the label now (the target is only reached when the count ends).</summary>
    public int Shown => shown;

    /// <summary>Writes the balance at once (a scene start).</summary>
    public void Show(int coins)
    {
        counting?.Kill();
        shown = coins;
        Label.text = NumberText.Grouped(coins);
    }

    /// <summary>Counts from what the label shows to <paramref name="coins"/> and punches the icon.</summary>
    public void CountTo(int coins)
    {
        if (shown < 0) shown = ParseShown();
        counting?.Kill();
        if (coins == shown) { Show(coins); return; }
        var tweens = Engine.Current.Tweens;
        int start = shown;
        counting = tweens.Float(start, coins, countSeconds, v =>
        {
            int n = (int)MathF.Round(v);
            if (n == shown) return;
            shown = n;
            Label.text = NumberText.Grouped(n);
        }).SetEase(Ease.OutQuad).SetUnscaled().SetLink(gameObject);
        if (icon is null) return;
        punching?.Complete();
        punching = tweens.PunchScale(icon, punch, punchSeconds, 6, 0.5f).SetUnscaled();
    }

    int ParseShown()
    {
        long n = 0;
        foreach (var c in Label.text)
            if (c is >= '0' and <= '9') n = Math.Min(int.MaxValue, n * 10 + (c - '0'));
        return (int)n;
    }
}
