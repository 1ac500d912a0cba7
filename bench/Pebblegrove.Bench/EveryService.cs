using Pebblegrove.Hosting;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Scores;

namespace Pebblegrove.Bench;

/// <summary>
/// What every figure runs with: a returning player who accepted the data question (analytics collect,
/// the banner is wanted from the run on), and, headless, the services the desktop host registers:
/// analytics to its file, this computer's game services, the two house-ad networks.
/// </summary>
public static class EveryService
{
    /// <summary>Runs before this one: past the second, the banner shows from Home and Play on.</summary>
    public const int PlayCountAllTime = 3;

    /// <summary>The record on disk before the game starts, as after a few runs.</summary>
    public static void WriteReturningPlayer(string dataDir)
    {
        var save = SaveFile.InFolder(dataDir);
        save.SetInt(RkDataManager.KeyPlayCountAllTime, PlayCountAllTime);
        // the accepted answer, as the consent card stores it
        save.SetInt(RkDataManager.KeyGDPR, 1);
    }

    /// <summary>The desktop services without a window: nothing here draws (the ads' stage never gets a frame).</summary>
    public static IDisposable RegisterHeadless(Runtime runtime, string dataDir)
    {
        var services = runtime.Services;
        services.Register<IAnalyticsService>(new DesktopAnalytics(dataDir, runtime.MainThread));
        var games = GameServicesFacility.Create(dataDir, null, false, runtime.MainThread);
        services.Register<IGameServices>(games);
        var font = FontAtlas.Begin();
        var links = new DesktopLinkOpener();
        var stage = new HouseAdStage(font, runtime.Screen, links);
        int seed = runtime.Random.Seed;
        services.Register(new AdNetworks(
            new HouseAdNetwork("main", HouseAdFill.On, selfLoading: false, seed + 1, runtime.MainThread, stage),
            new HouseAdNetwork("video", HouseAdFill.On, selfLoading: true, seed + 2, runtime.MainThread, stage)));
        return new Both(games, font);
    }

    /// <summary>True once the banner the game wants is loaded and on screen.</summary>
    public static bool BannerShown => RkADBannerManager.instance?.shownADFrame?.HasBanner() == true;

    /// <summary>Steps frames (on real time: the networks answer after a real delay) until the banner is up.</summary>
    public static void WaitForBanner(Action frame, TimeSpan timeout)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!BannerShown)
        {
            if (sw.Elapsed > timeout) throw new TimeoutException("the banner never showed");
            frame();
            Thread.Sleep(2);
        }
    }

    private sealed class Both(IDisposable a, IDisposable b) : IDisposable
    {
        public void Dispose()
        {
            a.Dispose();
            b.Dispose();
        }
    }
}
