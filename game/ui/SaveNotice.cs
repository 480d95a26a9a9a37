using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// A quiet strip that says "Progress can't be saved: REASON" when saving stops working, for a few seconds, then
/// fades. It shows once for each run of failed saves: again only after a save has worked in between. The run's
/// start time lives with the engine, so a scene reload during the notice neither repeats nor cuts it short.
/// </summary>
public class SaveNotice : Behaviour
{
    public GameObject panel;
    public Text label;
    public Image backing;

    /// <summary>How long the notice stays, in real seconds, fade included.</summary>
    public float showSeconds = 8f;
    public float fadeSeconds = 0.6f;

    float backingAlpha = -1f;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var status = Engine.Current.Saving;
        float age = Time.realtimeSinceStartup - (float)status.FailedAt;
        bool show = status.Failing && age < showSeconds;
        if (panel.activeSelf != show) panel.SetActive(show);
        if (!show) return;
        label.text = status.Notice;
        float fade = fadeSeconds > 0f ? Mathf.Clamp01((showSeconds - age) / fadeSeconds) : 1f;
        if (backingAlpha < 0f) backingAlpha = backing.color.a;
        backing.color = backing.color with { a = backingAlpha * fade };
        label.color = label.color with { a = fade };
    }
}
