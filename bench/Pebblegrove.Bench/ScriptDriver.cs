using System.Diagnostics;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayScreen;

namespace Pebblegrove.Bench;

/// <summary>
/// Plays the game the way a player moves through it, on real time: home, item screen, a run with taps
/// on the board until the last life goes, the result, sometimes a continue, home again. Asks the host
/// to quit when its time is up.
/// </summary>
public sealed class ScriptDriver : Behaviour
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Random _random = new(7);
    private RkGameState _state = RkGameState.None;
    private double _enteredAt;
    private double _nextTap;
    private bool _tapHeld;
    private Vector2 _tapAt;

    public static ScriptDriver? Last { get; private set; }

    public double Seconds { get; set; } = 300;

    public int Runs { get; private set; }

    protected override void Awake() => Last = this;

    protected override void Update()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now >= Seconds)
        {
            Runtime.Current.RequestQuit();
            return;
        }
        var gm = RkGameManager.instance;
        if (gm == null) return;
        if (gm.currGameState != _state)
        {
            _state = gm.currGameState;
            _enteredAt = now;
        }
        double inState = now - _enteredAt;
        var input = Runtime.Current.Input;
        if (_tapHeld)
        {
            input.QueuePointer(PointerPhase.Up, _tapAt);
            _tapHeld = false;
        }

        // the consent card after the first run: answered as a player would
        if (RkUIGDPRPanel.instance is { isShown: true } consent && inState > 1.0)
        {
            consent.OnClickAccepted();
            return;
        }
        if (RkUIPlayTutoContainer.instance is { IsShown: true } tutorial && inState > 2.0)
        {
            tutorial.Hide();
            return;
        }

        switch (_state)
        {
            case RkGameState.Home when inState > 1.5:
                gm.StartHomeEndState();
                break;
            case RkGameState.Item when inState > 1.0:
                gm.SetNextGameState(RkGameState.PlayBegin);
                gm.StartItemEndState();
                Runs++;
                break;
            case RkGameState.Play when now >= _nextTap:
                // a tap somewhere on the island: some land on junction signs and turn them
                var screen = Runtime.Current.Screen;
                _tapAt = new Vector2((float)(_random.NextDouble() * screen.Width), (float)((0.15 + _random.NextDouble() * 0.6) * screen.Height));
                input.QueuePointer(PointerPhase.Down, _tapAt);
                _tapHeld = true;
                _nextTap = now + 0.3 + _random.NextDouble() * 0.7;
                break;
            case RkGameState.Result when inState > 2.0:
                if (gm.continueCount == 0 && _random.NextDouble() < 0.3)
                {
                    gm.ContinuePlayState(0);
                    Runs++;
                }
                else
                {
                    gm.SetNextGameState(RkGameState.HomeBegin);
                    gm.StartResultEndState();
                }
                break;
        }
    }
}
