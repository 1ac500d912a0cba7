/*
 * Shows the week's best players in a fixed set of rows. Create must run first: it binds the child
 * nodes "Item 0" onwards, subscribes to weekly reloads and language changes, and hides the node.
 * Show then reveals, fills and animates it. UpdateItemData takes its rows from the list in
 * RkDataManager that RkGameServiceManager refills.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Services;

/// <summary>The weekly leaderboard lure: the week's top four, empty rows shown empty.</summary>
public sealed class RkUIResultLeaderboardContainer : Behaviour
{
    /// <summary>
    /// The same constant caps the weekly list when it is loaded, so each entry has a row index.
    /// </summary>
    public const int ItemCount = RkDataManager.MaxLeaderboardUserDataCount;
    public const string EmptyRank = "-";
    public const string EmptyNameTerm = "Lure/Unknown";
    /// <summary>"{0} points" in the game's language.</summary>
    public const string PointsTerm = "Lure/Points";
    public const string EmptyScoreValue = "???";

    public static string EmptyName => Loc.Get(EmptyNameTerm);
    public static string EmptyScore => Points(EmptyScoreValue);

    /// <summary>
    /// A plain replace, not string.Format, so stray braces in a translation can't throw: "{0}
    /// points" with "1200" gives "1200 points".
    /// </summary>
    public static string Points(string number) => Loc.Get(PointsTerm).Replace("{0}", number, StringComparison.Ordinal);

    public readonly RkUIResultLeaderboardItem?[] arrLeaderboardItem = new RkUIResultLeaderboardItem?[ItemCount];

    public void Create()
    {
        for (int i = 0; i < ItemCount; i++)
        {
            var row = Node.Find("Item " + i);
            // A missing row leaves a null slot, which UpdateItemData skips.
            if (row == null) continue;
            var item = row.GetComponent<RkUIResultLeaderboardItem>() ?? row.AddComponent<RkUIResultLeaderboardItem>();
            item.Create();
            arrLeaderboardItem[i] = item;
        }
        var services = RkGameServiceManager.instance;
        // Without the manager at this point, the rows refresh only through Show and language
        // changes.
        if (services != null)
        {
            services.WeeklyRankingChanged -= UpdateItemData;
            services.WeeklyRankingChanged += UpdateItemData;
        }
        Loc.LanguageChanged -= UpdateItemData;
        Loc.LanguageChanged += UpdateItemData;
        Node.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var services = RkGameServiceManager.instance;
        if (services != null) services.WeeklyRankingChanged -= UpdateItemData;
        Loc.LanguageChanged -= UpdateItemData;
        base.OnDestroy();
    }

    public void Show()
    {
        Node.SetActive(true);
        UpdateItemData();
        Transform.LocalScale = new Vector3(1.1f, 2f, 1f);
        Tween.Scale(Transform, Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>Rows from the weekly list, in its order; also called after every weekly load, shown or not.</summary>
    public void UpdateItemData()
    {
        var list = RkDataManager.instance?.lLeaderboardGlobalTopUserDataWeekly;
        // No player data counts as an empty list. With two entries, rows 0 and 1 are filled and
        // the rest get the placeholders.
        int count = list?.Count ?? 0;
        for (int i = 0; i < ItemCount; i++)
        {
            var item = arrLeaderboardItem[i];
            if (item == null) continue;
            if (i < count)
            {
                var user = list![i];
                item.Set(RkGlobalFunctions.GetModifiedNumberText(user.rank), user.name ?? "",
                    Points(RkGlobalFunctions.GetModifiedNumberText(user.score)));
            }
            else
            {
                item.Set(EmptyRank, EmptyName, EmptyScore);
            }
        }
    }

    public void Hide()
    {
        // Cancelled before hiding, so an unfinished animation doesn't run on into the next Show.
        Tween.CancelAll(Node);
        Node.SetActive(false);
    }
}
