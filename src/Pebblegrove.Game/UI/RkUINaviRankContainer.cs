/*
 * Displays a rank and, when it changes, the size and direction of the move. Create finds the
 * parts, hides the arrow and change label, and passes the stored rank to SetRank. SetRank compares
 * each new value with lastRank, which holds the displayed value rather than the one passed in, and
 * flashes the number in the colour of the change.
 */
using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>The player's all-time rank with an arrow and the size of the last change.</summary>
public sealed class RkUINaviRankContainer : Behaviour
{
    public const int MaxAddRank = 999;
    /// <summary>
    /// Doubles as the stored value for "no rank", so real ranks are shown only from 1 to 999998.
    /// </summary>
    public const int NoRankShown = 999999;

    /// <summary>What stands for "no rank yet" where the number would be (a dash beside the leaderboard glyph).</summary>
    public const string NoRankText = "\u2014";

    public static readonly Color rankDefaultColor = new(0f, 0f, 0f, 1f);
    public static readonly Color rankUpColor = new(0f, 1f, 0f, 0.5f);
    public static readonly Color rankDownColor = new(0.8f, 0f, 0.1f, 0.5f);

    public RkUIText? currRankText { get; private set; }
    public Text? addRankText { get; private set; }
    public Image? addRankArrow { get; private set; }
    private Vector3 vec3AddRankArrowScale = Vector3.One;
    /// <summary>
    /// int.MinValue marks that nothing has been shown yet, which keeps the first SetRank from
    /// counting as a change.
    /// </summary>
    public int lastRank { get; private set; } = int.MinValue;

    public void Create()
    {
        currRankText = Node.FindDeep(RkNodeNames.CurrRank)?.GetComponent<RkUIText>();
        addRankText = Node.FindDeep(RkNodeNames.AddRankText)?.GetComponent<Text>();
        addRankArrow = Node.FindDeep(RkNodeNames.AddRankArrow)?.GetComponent<Image>();
        if (addRankArrow != null)
        {
            vec3AddRankArrowScale = addRankArrow.Transform.LocalScale;
            addRankArrow.Enabled = false;
        }
        if (addRankText != null) addRankText.Enabled = false;
        SetRank(RkDataManager.instance?.leaderboardLocalUserDataAllTime.rank ?? -1);
    }

    /// <summary>-1 means no rank. Direction and change use the rank as passed, before the display clamp.</summary>
    public void SetRank(int newRank)
    {
        int shown = newRank >= 1 && newRank <= NoRankShown - 1 ? newRank : NoRankShown;
        if (lastRank == shown) return;
        int oldRank = lastRank;
        lastRank = shown;
        // The number is set first and the dash written over it, so the order matters.
        currRankText?.SetValue(shown);
        // 999,999 would read as a real (or a debug) number
        if (shown == NoRankShown && currRankText?.text != null) currRankText.text.Value = NoRankText;

        // Stops at the first value after creation: there is no earlier rank to compare with.
        if (oldRank < 1 || newRank == oldRank) return;

        if (addRankArrow != null) addRankArrow.Enabled = true;
        if (addRankText != null) addRankText.Enabled = true;
        // Computed in long so the subtraction cannot overflow. From 1500 to 1200 shows 300; 999 is
        // shown exactly, and 1000 or more becomes "999+".
        long change = Math.Abs((long)newRank - oldRank);
        if (addRankText != null)
            addRankText.Value = change >= 1000
                ? MaxAddRank.ToString(CultureInfo.InvariantCulture) + "+"
                : change.ToString(CultureInfo.InvariantCulture);

        // A smaller number is a better rank.
        bool better = newRank < oldRank;
        var c = better ? rankUpColor : rankDownColor;
        currRankText?.AniColor(rankDefaultColor, c, rankDefaultColor, 1f, Ease.Linear);
        if (addRankArrow != null)
        {
            addRankArrow.Color = c;
            // A negative Y scale flips the arrow for a worse rank; X and Z keep the scale read in
            // Create.
            addRankArrow.Transform.LocalScale = new Vector3(vec3AddRankArrowScale.X, better ? 1f : -1f, vec3AddRankArrowScale.Z);
        }
        if (addRankText != null) addRankText.Color = c;
    }
}
