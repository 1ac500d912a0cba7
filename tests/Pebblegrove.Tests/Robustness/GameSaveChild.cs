using System.Globalization;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.Scenes;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The game in a child process for the crash-safety test (run by the StoreWriter program as
/// "game &lt;folder&gt; &lt;assets&gt; &lt;seed&gt;"): boots the real scenes headless on the data folder, prints the record
/// it loaded, then plays runs without end, saving as the game does. Before each saving step it prints the
/// record that step leads to ("next"), after it the record reached ("rec"), so whoever kills it knows which
/// two records a restart may find.
/// </summary>
public static class GameSaveChild
{
    public const string Mode = "game";

    /// <summary>Frames are long: the states' waits pass in a few frames and most of the time goes to saving.</summary>
    private const float FrameSeconds = 0.1f;

    public readonly record struct Record(int PlayCount, long Best, int Coin)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{PlayCount} {Best} {Coin}");

        public static Record Parse(string text)
        {
            var p = text.Split(' ');
            return new Record(int.Parse(p[0], CultureInfo.InvariantCulture), long.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture));
        }

        public static Record Of(RkDataManager d) => new(d.playCountAllTime, d.GetBestScore(), d.GetCurrCoin());
    }

    public static int Run(string folder, string assets, int seed, TextWriter output)
    {
        Log.AddSink(new ErrorLines(output));
        var rt = new Runtime(seed);
        rt.Screen.Width = 1080;
        rt.Screen.Height = 1920;
        rt.Screen.Dpi = 420f;
        rt.Screen.ProcessorCount = 8;
        rt.Services.Register(new LaunchOptions { DataDir = folder, Seed = seed });
        EngineResources.Root = assets;
        AudioSystem.Backend = new SilentAudioBackend();
        GameScenes.Start(rt);
        if (!StepUntil(rt, RkGameState.Home, 600))
        {
            output.WriteLine("error the game did not reach Home");
            return 1;
        }

        var gm = RkGameManager.instance!;
        var data = RkDataManager.instance!;
        var random = new Random(seed);
        output.WriteLine("loaded " + Record.Of(data));
        while (true)
        {
            gm.StartHomeEndState();
            Reach(rt, RkGameState.Item, output);

            // PlayBegin counts the run
            var r = Record.Of(data);
            output.WriteLine("next " + (r with { PlayCount = r.PlayCount + 1 }));
            gm.SetNextGameState(RkGameState.PlayBegin);
            gm.StartItemEndState();
            Reach(rt, RkGameState.Play, output);
            output.WriteLine("rec " + Record.Of(data));

            // coins picked up on the board reach the disk at once
            for (int i = 0; i < 3; i++)
            {
                int coins = random.Next(1, 20);
                r = Record.Of(data);
                output.WriteLine("next " + (r with { Coin = r.Coin + coins }));
                data.AddCoin(coins);
                output.WriteLine("rec " + Record.Of(data));
            }

            // the last life: the best score, the level and a flush
            data.AddCurrentScore(random.Next(0, 2000));
            r = Record.Of(data);
            output.WriteLine("next " + (r with { Best = Math.Max(r.Best, data.GetCurrentScore()) }));
            gm.StartPlayDeadBeginState();
            Reach(rt, RkGameState.Result, output);
            output.WriteLine("rec " + Record.Of(data));

            gm.SetNextGameState(RkGameState.HomeBegin);
            gm.StartResultEndState();
            Reach(rt, RkGameState.Home, output);
        }
    }

    private static bool StepUntil(Runtime rt, RkGameState state, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (RkGameManager.instance?.currGameState == state) return true;
            // the first run's tutorial holds the run until it is closed, as its close button does
            if (RkUIPlayTutoContainer.instance is { IsShown: true } tutorial) tutorial.Hide();
            rt.Step(FrameSeconds);
        }
        return RkGameManager.instance?.currGameState == state;
    }

    /// <summary>A state the loop waits for that never comes is a fault of its own, reported as an error line.</summary>
    private static void Reach(Runtime rt, RkGameState state, TextWriter output)
    {
        if (StepUntil(rt, state, 100)) return;
        output.WriteLine($"error the game did not reach {state} (it is in {RkGameManager.instance?.currGameState})");
        output.Flush();
        Environment.Exit(3);
    }

    /// <summary>Errors go to the output as "error ..." lines: a clean load prints none.</summary>
    private sealed class ErrorLines(TextWriter output) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            int nl = message.IndexOf('\n');
            output.WriteLine("error " + (nl < 0 ? message : message[..nl]));
        }
    }
}
