using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Ads;

/// <summary>
/// The ads' gates as the numbers they are (a draw of 20 and not 21, 60 s, 3 s), and every amount an offer's
/// draw can give turning up, its ends included.
/// </summary>
public sealed class AdGateTests
{
    private static FakeAdNetwork Main => HeadlessHost.Fakes.AdMain;
    private static RkUISuddenRewardAdPanel Sudden => RkUISuddenRewardAdPanel.instance ?? throw new InvalidOperationException("no sudden reward panel");

    /// <summary>A seed whose first draw from 0 to 99 is the given number.</summary>
    private static int SeedDrawing(int value) => Enumerable.Range(0, 100_000).First(s => new RandomSource(s).Range(0, 100) == value);

    [Theory]
    [InlineData(0, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    [InlineData(99, false)]
    public void The_sudden_reward_is_offered_on_a_draw_of_20_or_less(int draw, bool offered)
    {
        using var h = GameHarness.Boot();
        h.Advance(5f);
        Data.playCountThisSession = 2;
        h.Runtime.Random.Reseed(SeedDrawing(draw));
        RkADManager.instance!.StartHomeState();
        h.Step();
        Assert.Equal(offered, Sudden.isShown);
    }

    [Fact]
    public void Every_amount_from_50_to_100_is_offered()
    {
        using var h = GameHarness.Boot();
        h.Advance(5f);
        var seen = new HashSet<int>();
        for (int i = 0; i < 700 && seen.Count < 51; i++)
        {
            Assert.True(RkUISuddenRewardAdPanel.ShowOverHome());
            h.Step();
            seen.Add(Data.currSuddenRewardADCoinCount);
            Sudden.Hide(true);
            RkUIHomePanel.instance!.Show();
            h.Advance(0.35f);
        }
        Assert.Equal(Enumerable.Range(50, 51), seen.Order());
    }

    [Fact]
    public void A_failed_load_of_the_main_network_is_tried_again_after_60_s_not_sooner()
    {
        using var h = GameHarness.Boot();
        var main = RkADMainNetwork.instance!;
        Main.LoadsSucceed = false;
        int Loads() => Main.Loads.Count(l => l.Slot.Format == AdFormat.RewardedVideo);
        main.CreateRewardVideo(); // fails at once
        h.Step();
        int first = Loads();
        Assert.True(first >= 1);
        h.Advance(59.5f, 0.25f);
        Assert.Equal(first, Loads());
        h.Advance(1f, 0.25f);
        Assert.Equal(first + 1, Loads());
    }

    [Fact]
    public void The_shop_video_button_is_available_again_no_sooner_than_3_s_after_its_video()
    {
        using var h = GameHarness.Boot();
        h.Advance(1f);
        h.Tap(RkUINaviCoinContainer.instance!.shopBtn!.Node);
        var btn = RkUIShopPanel.instance!.coinRewardVideoBtn!;
        h.StepUntil(() => btn.IsAvailable, 5f);
        h.Advance(0.4f); // the shop has faded in
        int coins = Data.GetCurrCoin();
        h.Tap(btn.Node);
        float tappedAt = h.Runtime.Time.Elapsed;
        // the video (ready at once here) is watched and paid well within the 3 s
        h.StepUntil(() => Data.GetCurrCoin() != coins, 2f);
        while (h.Runtime.Time.Elapsed - tappedAt < 2.95f)
        {
            Assert.False(btn.IsAvailable);
            h.Step();
        }
        h.StepUntil(() => btn.IsAvailable, 1f);
        Assert.InRange(h.Runtime.Time.Elapsed - tappedAt, 2.95f, 3.5f);
    }
}
