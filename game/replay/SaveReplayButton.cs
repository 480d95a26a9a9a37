using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Replay;

/// <summary>
/// "Save replay" on the end screens: keeps the battle that just ended for good (replays/saved/ in the data
/// directory), beside the last twenty that come and go. The label says what happened, a failure too.
/// </summary>
public class SaveReplayButton : Behaviour, IPointerClickHandler
{
    public const string Idle = "SAVE REPLAY", Saved = "REPLAY SAVED", Failed = "NOT SAVED", Missing = "NO REPLAY";

    Text? label;

    protected override void Awake() => label = GetComponentInChildren<Text>(includeInactive: true);

    protected override void OnEnable()
    {
        if (label is not null) label.text = Idle;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var recorder = BattleRecorder.For(Engine.Current);
        string result;
        if (recorder?.LastFile is null) result = Missing;
        else result = recorder.KeepLast() is null ? Failed : Saved;
        if (label is not null) label.text = result;
    }
}
