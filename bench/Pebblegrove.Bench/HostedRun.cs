using System.Diagnostics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.Scenes;

namespace Pebblegrove.Bench;

/// <summary>
/// The child of the hosted figures: the game in its real window, run by its own host at its own frame
/// rates (pacer, input read while waiting, overlays, the banner), driven through Home, Item, Play and
/// Result. In each state, after it settles: the frames per second and the process's CPU time per second;
/// Prints "figure" lines.
/// </summary>
public static class HostedRun
{
    public const string Mode = "hosted";
    public const string SceneName = "Bench Hosted";

    public static int Run(double seconds)
    {
        return WindowedChild.Run("pg-bench-host-", 3, (host, runtime, errors) =>
        {
            GameScenes.Start(runtime);
            HostedDriver? driver = null;
            runtime.RegisterScene(SceneName, scene => driver = scene.CreateRoot("Driver").AddComponent<HostedDriver>());
            runtime.LoadScene(SceneName);
            driver!.Seconds = seconds;
            int code = host.Run();
            if (driver.Failure is string why) throw new InvalidOperationException(why);
            if (errors.Count > 0) throw new InvalidOperationException("the game logged errors: " + string.Join(" | ", errors.First));
            foreach (var (name, value) in driver.Results) ChildProcess.PrintFigure(name, value);
            return code;
        });
    }

    /// <summary>Walks the states on real time; each measured window starts once the state has settled.</summary>
    private sealed class HostedDriver : Behaviour
    {
        private const double Settle = 2.0;
        /// <summary>Play settles longer: its first seconds still tier up code and fill the pools.</summary>
        private const double PlaySettle = 6.0;
        private const double StateTimeout = 30.0;

        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly Process _self = Process.GetCurrentProcess();
        private Step _step = Step.Home;
        private double _since;
        private double _reachedAt = -1;
        private bool _measuring;
        private int _frames;
        private double _cpuStart;

        private enum Step { Home, Item, Play, Result, Done }

        public double Seconds { get; set; } = 8;
        public List<(string Name, double Value)> Results { get; } = [];
        public string? Failure { get; private set; }

        protected override void Update()
        {
            double now = _clock.Elapsed.TotalSeconds;
            var gm = RkGameManager.instance;
            if (gm == null || _step == Step.Done) return;
            if (RkUIPlayTutoContainer.instance is { IsShown: true } tutorial) tutorial.Hide();
            if (_step == Step.Play) RunDriver.KeepBoardFull(Runtime.Current);

            var wanted = _step switch
            {
                Step.Home => RkGameState.Home,
                Step.Item => RkGameState.Item,
                Step.Play => RkGameState.Play,
                _ => RkGameState.Result,
            };
            if (gm.currGameState != wanted)
            {
                if (_measuring) Fail($"the game left {wanted} for {gm.currGameState} while it was measured");
                else if (now - _since > StateTimeout) Fail($"the game did not reach {wanted} (it is in {gm.currGameState})");
                _reachedAt = -1;
                return;
            }
            if (_reachedAt < 0) _reachedAt = now;
            // Play settles once the banner it wants is up
            if (!_measuring && (now - _reachedAt < (_step == Step.Play ? PlaySettle : Settle) || (_step == Step.Play && !EveryService.BannerShown))) return;
            if (!_measuring)
            {
                Begin();
                return;
            }
            _frames++;
            // steady play gets the longer window: the allocation figure is an average over it
            if (now - _windowStart < (_step == Step.Play ? 2 * Seconds : Seconds)) return;
            End(now);
            Next(gm, now);
        }

        private double _windowStart;

        private void Begin()
        {
            _measuring = true;
            _frames = 0;
            _self.Refresh();
            _cpuStart = _self.TotalProcessorTime.TotalSeconds;
            _windowStart = _clock.Elapsed.TotalSeconds;
        }

        private void End(double now)
        {
            _self.Refresh();
            double cpu = _self.TotalProcessorTime.TotalSeconds - _cpuStart;
            double span = now - _windowStart;
            string name = _step.ToString().ToLowerInvariant();
            Results.Add((name + "_fps", _frames / span));
            Results.Add((name + "_cpu", cpu / span * 1000.0));
            _measuring = false;
        }

        private void Next(RkGameManager gm, double now)
        {
            _since = now;
            switch (_step)
            {
                case Step.Home:
                    gm.StartHomeEndState();
                    _step = Step.Item;
                    break;
                case Step.Item:
                    gm.SetNextGameState(RkGameState.PlayBegin);
                    gm.StartItemEndState();
                    _step = Step.Play;
                    break;
                case Step.Play:
                    gm.StartPlayDeadBeginState();
                    _step = Step.Result;
                    break;
                default:
                    _step = Step.Done;
                    Runtime.Current.RequestQuit();
                    break;
            }
        }

        private void Fail(string why)
        {
            Failure = why;
            _step = Step.Done;
            Runtime.Current.RequestQuit();
        }
    }
}
