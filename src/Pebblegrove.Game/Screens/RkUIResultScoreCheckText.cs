using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Replays;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// "checking..." under the result's score while a shared board that takes only checked runs hasn't heard
/// its keepers' verdict on this run, a word when they refused it; empty otherwise.
/// </summary>
public sealed class RkUIResultScoreCheckText : Behaviour
{
    public const string TermChecking = "Services/Checking";
    public const string TermRefused = "Services/Check Refused";

    private Text? _text;
    private ScoreCheckState _shown;
    private int _revision = -1;

    public ScoreCheckState Shown => _shown;

    protected override void Update()
    {
        _text ??= GetComponent<Text>();
        if (_text == null) return;
        var run = RkReplayManager.instance?.lastReplay;
        var proofs = Runtime.CurrentOrNull?.Services.Get<IRunProofs>();
        var state = run != null && proofs != null ? proofs.StateOf(run.RunId) : ScoreCheckState.None;
        // a verified score needs no word: it is on the board
        if (state == ScoreCheckState.Verified) state = ScoreCheckState.None;
        if (state == _shown && _revision == Loc.Revision) return;
        bool changed = state != _shown;
        _shown = state;
        _revision = Loc.Revision;
        _text.Value = state switch
        {
            ScoreCheckState.Checking => Loc.Get(TermChecking),
            ScoreCheckState.Refused => Loc.Get(TermRefused),
            _ => "",
        };
        if (changed) Log.Info(state == ScoreCheckState.Checking ? "result: score checking" : state == ScoreCheckState.Refused ? "result: score refused by the keepers" : "result: score check over");
    }
}
