using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// A quiet strip along the top edge for what the player must know but need not act on at once. It says "Progress
/// can't be saved: REASON" when saving stops working, once for each run of failed saves (again only after a save
/// has worked in between), and otherwise shows the latest message of <see cref="Engine.Notices"/> (a level that
/// would not load). Each stays a few seconds, then fades. When a message began lives with the engine, so a scene
/// reload neither repeats it nor cuts it short.
/// </summary>
public class NoticeStrip : Behaviour
{
    public GameObject panel;
    public Text label;
    public Image backing;

    /// <summary>How long a message stays, in real seconds, fade included.</summary>
    public float showSeconds = 8f;
    public float fadeSeconds = 0.6f;

    float backingAlpha = -1f;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        var engine = Engine.Current;
        var saving = engine.Saving;
        float now = Time.realtimeSinceStartup;
        string text = "";
        float age = float.PositiveInfinity;
        if (saving.Failing && now - saving.FailedAt < showSeconds)
        {
            text = saving.Notice;
            age = now - (float)saving.FailedAt;
        }
        else if (now - engine.Notices.PostedAt < showSeconds)
        {
            text = engine.Notices.Text;
            age = now - (float)engine.Notices.PostedAt;
        }
        bool show = text.Length > 0;
        if (panel.activeSelf != show) panel.SetActive(show);
        if (!show) return;
        label.text = text;
        float fade = fadeSeconds > 0f ? Mathf.Clamp01((showSeconds - age) / fadeSeconds) : 1f;
        if (backingAlpha < 0f) backingAlpha = backing.color.a;
        backing.color = backing.color with { a = backingAlpha * fade };
        label.color = label.color with { a = fade };
    }
}
