/*
 * Drives a long monkey run in which a watcher, called after each frame, compares the game
 * managers' counters with the values it kept from the frame before. A rise in the show counter
 * makes it store the coins, item stocks and reward kind of that moment, and a change in the paid
 * counter makes it measure the payment against them. It asks for another video only after these
 * checks, so a request is judged from the next frame on. When a restart replaces the managers it
 * takes new baselines, while its own totals carry on to the final asserts.
 */
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using Xunit.Abstractions;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The monkey on a poor ad connection: loads fill now and then, videos end watched, skipped or failing,
/// some closes are reported twice. Beside the monkey's own taps, a second player asks for every video a
/// screen offers. Whatever happens, no coin is lost, nothing is paid twice or without a watched video,
/// and the music and the input always come back.
/// </summary>
public sealed class FlakyAdsMonkeyTests(ITestOutputHelper output)
{
    // a seed whose path continues a run by a video (PG_FLAKY_SEED tries another)
    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("PG_FLAKY_SEED"), out var s) ? s : 20261225;
    private const int Frames = 120_000;

    [Fact]
    public void On_flaky_ads_videos_never_cost_coins_never_pay_twice_and_always_give_back_music_and_input()
    {
        using var monkey = new Monkey(Seed, ads: "flaky");
        var watch = new Watcher(monkey);
        monkey.AfterFrame = watch.Frame;
        monkey.Run(Frames);
        monkey.CollectErrors();
        output.WriteLine($"videos {watch.Shown}, watched {watch.Watched}, paid {watch.Paid}, continues by video {watch.VideoContinues}, free items {watch.Items}, coins paid {watch.CoinsPaid}; runs {monkey.Runs}, restarts {monkey.Restarts}");
        Assert.True(monkey.Errors.Count == 0, monkey.Describe("errors were logged:\n" + string.Join("\n", monkey.Errors.Take(5))));
        // The floors on the totals keep the run from passing emptily: with few videos shown or
        // paid, the checks in the watcher would hardly have been exercised.
        Assert.True(watch.Shown >= 20, $"only {watch.Shown} videos were asked for");
        Assert.True(watch.Paid >= 5 && watch.Paid < watch.Shown, $"{watch.Paid} of {watch.Shown} videos paid: the flaky network should let some through and stop others");
        Assert.True(watch.VideoContinues >= 1, "no run was continued by a video");
    }

    /// <summary>Asks for the videos the screens offer and checks every video from its show to its payment.</summary>
    private sealed class Watcher(Monkey monkey)
    {
        /// <summary>
        /// Its own generator, so the watcher's draws take nothing from the monkey's sequence, yet
        /// the same seed gives the same draws.
        /// </summary>
        private readonly Random _random = new(Seed);
        private RkADRewardVideoManager? _videos;
        private int _showCount;
        private int _paidCount;
        private int _coinsAtShow;
        private RkAdRewardType _reward;
        private int _suddenCoins;
        /// <summary>
        /// Set to 0 in the frame a close is seen and raised at the end of each frame, so it reads 1
        /// in the frame after. The large start value means no close is recent.
        /// </summary>
        private int _framesSinceClose = 1000;
        /// <summary>
        /// Unscaled time at which the screen block was first seen up; negative while it is down.
        /// </summary>
        private float _blockUpSince = -1f;
        private bool _wasShown;
        private int _videoContinues;
        private int _itemsAtShow;

        public int Shown { get; private set; }
        /// <summary>
        /// Finished shows of the network in use plus those of the networks before each restart: 7
        /// before and 2 since give 9. Without the carried part, the test of paid against watched
        /// would fail after a restart.
        /// </summary>
        public int Watched => monkey.Harness.Runtime.Services.Get<Pebblegrove.Engine.Platform.AdNetworks>() is { } n && n.Video is Fakes.FakeAdNetwork f ? _watchedBefore + f.FinishedShows : _watchedBefore;
        public int Paid { get; private set; }
        public int VideoContinues { get; private set; }
        public int Items { get; private set; }
        public int CoinsPaid { get; private set; }
        private int _watchedBefore;
        private Fakes.FakeAdNetwork? _fake;

        /// <summary>
        /// The sum over the three stocks, since a free item may land in any of them.
        /// </summary>
        private static int ItemTotal(RkDataManager d) => d.GetItemNoCrashCount() + d.GetItemColorCount() + d.GetItemSlowCount();

        public void Frame()
        {
            var videos = RkADRewardVideoManager.instance;
            var data = RkDataManager.instance;
            var gm = RkGameManager.instance;
            // Until all three managers exist the frame is skipped whole, and no baseline or
            // counter moves.
            if (videos == null || data == null || gm == null) return;
            if (videos != _videos)
            {
                // a new start: new managers, new fakes
                if (_fake != null) _watchedBefore += _fake.FinishedShows;
                _fake = HeadlessHost.Fakes.AdVideo;
                _videos = videos;
                // Starting from the new manager's own counts keeps the change of manager from
                // looking like a show or a payment.
                _showCount = videos.showCount;
                _paidCount = videos.paidCount;
                _wasShown = videos.isShown;
                _videoContinues = gm.rewardVideoContinueCount;
            }

            if (videos.showCount != _showCount)
            {
                if (videos.showCount != _showCount + 1) Fail($"{videos.showCount - _showCount} videos started in one frame");
                _showCount = videos.showCount;
                Shown++;
                _reward = videos.rewardType;
                // Kept at the show because the payment, frames later, must equal the amount on
                // offer then.
                _suddenCoins = data.currSuddenRewardADCoinCount;
                _coinsAtShow = data.GetCurrCoin();
                _itemsAtShow = ItemTotal(data);
                // a failing network may open and close the video within the frame
                if (!videos.isShown) _framesSinceClose = 0;
            }
            else if (_wasShown && !videos.isShown)
            {
                _framesSinceClose = 0;
            }
            if (videos.isShown && data.GetCurrCoin() < _coinsAtShow) Fail($"coins went from {_coinsAtShow} to {data.GetCurrCoin()} while a video was up");

            if (videos.paidCount != _paidCount)
            {
                if (videos.paidCount != _paidCount + 1) Fail("one close paid more than once");
                _paidCount = videos.paidCount;
                Paid++;
                // Measured from the show and not from the close, so a loss or gain while the video
                // was up counts too.
                int delta = data.GetCurrCoin() - _coinsAtShow;
                switch (_reward)
                {
                    case RkAdRewardType.ShopCoin:
                        if (delta < RkADRewardVideoManager.MinRewardADShopCoinCount || delta > RkADRewardVideoManager.MaxRewardADShopCoinCount) Fail($"a shop video paid {delta} coins");
                        CoinsPaid += delta;
                        break;
                    case RkAdRewardType.SuddenReward:
                        if (delta != _suddenCoins) Fail($"a sudden reward of {_suddenCoins} paid {delta}");
                        break;
                    case RkAdRewardType.RandomItem:
                        // every stock at its cap leaves nothing to give
                        bool allFull = ItemTotal(data) == 3 * RkDataManager.MaxItemOwnCount;
                        // Normally the total must rise by exactly one, say 5 to 6; no change
                        // passes only when all three stocks are full.
                        if (ItemTotal(data) != _itemsAtShow + 1 && !(allFull && ItemTotal(data) == _itemsAtShow)) Fail($"a free item video gave {ItemTotal(data) - _itemsAtShow} items (stocks {data.GetItemNoCrashCount()}/{data.GetItemColorCount()}/{data.GetItemSlowCount()}, {_itemsAtShow} at the show)");
                        Items++;
                        if (delta != 0) Fail($"a free item video changed the coins by {delta}");
                        break;
                    default:
                        if (delta != 0) Fail($"a {_reward} video changed the coins by {delta}");
                        break;
                }
            }
            // nothing is paid without a watched video
            if (Paid > Watched) Fail($"{Paid} videos paid, only {Watched} watched to the end");
            if (_framesSinceClose == 1 && !videos.isShown && videos.paidCount == _paidCount && data.GetCurrCoin() != _coinsAtShow && _reward != RkAdRewardType.ShopCoin && _reward != RkAdRewardType.SuddenReward)
                Fail("coins moved at the close of an unpaid video");

            if (gm.rewardVideoContinueCount != _videoContinues)
            {
                // A fall of the counter counts as no continue and only moves the baseline, so the
                // next rise is still noticed.
                if (gm.rewardVideoContinueCount > _videoContinues)
                {
                    VideoContinues++;
                    // The reward kind is still that of the last video shown, so a continue that
                    // follows a video of another kind fails here.
                    if (_reward != RkAdRewardType.Continue || videos.paidCount != _paidCount) Fail("a run was continued without a watched continue video");
                }
                _videoContinues = gm.rewardVideoContinueCount;
            }

            // the music comes back a frame after every close
            var bgm = RkBGMManager.instance;
            if (!videos.isShown && _framesSinceClose > 2 && bgm is { isMute: false, audioSource.IsPaused: true }) Fail("the music stayed paused after a video");
            // taps are never blocked for long
            var block = RkUIScreenBlockBtn.instance;
            float now = monkey.Harness.Runtime.Time.UnscaledTime;
            if (block is { IsShown: true })
            {
                // The first frame with the block up only stamps the time; a single frame with it
                // down clears the stamp, so only one unbroken stretch of more than 4 seconds
                // fails.
                if (_blockUpSince < 0f) _blockUpSince = now;
                else if (now - _blockUpSince > 4f) Fail($"the screen block has been up for {now - _blockUpSince:0.0} s");
            }
            else
            {
                _blockUpSince = -1f;
            }

            // Stored after the checks, since the close is found by comparing this with the next
            // frame's state.
            _wasShown = videos.isShown;
            _framesSinceClose++;
            AskForVideos(videos, gm, block);
        }

        /// <summary>A player who wants every video: the continue, the free item, and now and then the shop's coins.</summary>
        private void AskForVideos(RkADRewardVideoManager videos, RkGameManager gm, RkUIScreenBlockBtn? block)
        {
            // the result screen is soon left, so its continue is asked for eagerly
            int chance = gm.currGameState == RkGameState.Result ? 6 : 40;
            // One frame in 6 passes on the result screen and one in 40 elsewhere. The draw comes
            // last, so frames with a video or block up use no random number.
            if (videos.isShown || block is { IsShown: true } || _random.Next(chance) != 0) return;
            switch (gm.currGameState)
            {
                case RkGameState.Result:
                    var cont = RkUIResultPanel.instance?.continueContainer?.rewardVideoBtn;
                    if (cont != null && cont.fgGameObj is { ActiveSelf: false }) cont.OnClick();
                    break;
                case RkGameState.Item:
                    var offer = RkUIItemPanel.instance?.randomItemContainer?.playADBtn;
                    // A missing reward panel counts as not shown, so it does not hold the click
                    // back.
                    if (offer is { IsAvailable: true } && RkUIItemRewardPanel.instance?.isShown != true) offer.OnClick();
                    break;
                case RkGameState.Home:
                    // With the second draw, a shop video is asked for in about one of 120 free
                    // frames at Home, and only if one is loaded.
                    if (videos.HasAd() && _random.Next(3) == 0) videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
                    break;
            }
        }

        /// <summary>
        /// Throws out of the frame callback, so the first broken rule ends that frame's checks.
        /// </summary>
        private void Fail(string what) => throw new MonkeyFailure(monkey.Describe("flaky ads: " + what));
    }
}
