using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.Replays;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// "checking..." under the result's score while a shared board that takes only checked runs hasn't heard
/// its keepers' verdict on this run; empty otherwise.
/// </summary>
public sealed class RkUIResultScoreCheckText : Behaviour
{
    public const string TermChecking = "Services/Checking";

    private Text? _text;
    private bool _shown;
    private int _revision = -1;

    public bool IsChecking => _shown;

    protected override void Update()
    {
        _text ??= GetComponent<Text>();
        if (_text == null) return;
        var run = RkReplayManager.instance?.lastReplay;
        var proofs = Runtime.CurrentOrNull?.Services.Get<IRunProofs>();
        bool checking = run != null && proofs != null && proofs.StateOf(run.RunId) == ScoreCheckState.Checking;
        if (checking == _shown && (!checking || _revision == Loc.Revision)) return;
        _shown = checking;
        _revision = Loc.Revision;
        _text.Value = checking ? Loc.Get(TermChecking) : "";
        Log.Info(checking ? "result: score checking" : "result: score check over");
    }
}
