/*
 * Brings the continue offer in by fading and scaling the whole container while its three buttons
 * get staggered delays for their own entrances. Create finds the parts and must run before Show,
 * which skips whatever is null. Hide stops the container's fade and passes the call on to the
 * buttons.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>The continue offer of the result screen: continue for coins, for a video, or go home.</summary>
public sealed class RkUIResultContinueContainer : Behaviour
{
    public const float ShowDuration = 0.3f;
    public const string OfferTerm = "Result/Continue Desc";
    public const string UsedTerm = "Result/Continue Used";
    public static readonly Vector3 ShowFromScale = new(1.1f, 2f, 1f);

    public CanvasGroup? canvasGroup { get; private set; }
    public RkUIResultContinueCoinBtn? coinBtn { get; private set; }
    public RkUIResultContinueVideoADBtn? rewardVideoBtn { get; private set; }
    public RkUIResultToHomeBtn? closeBtn { get; private set; }
    public LocalizedText? titleText { get; private set; }

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        coinBtn = Node.FindDeep(RkNodeNames.CoinBtn)?.GetComponent<RkUIResultContinueCoinBtn>();
        rewardVideoBtn = Node.FindDeep(RkNodeNames.RewardVideoBtn)?.GetComponent<RkUIResultContinueVideoADBtn>();
        closeBtn = Node.FindDeep(RkNodeNames.CloseBtn)?.GetComponent<RkUIResultToHomeBtn>();
        titleText = Node.Find(RkNodeNames.Title)?.GetComponent<LocalizedText>();
    }

    public void Show()
    {
        // after the run's one continue the offer is not asked again
        int continues = RkGameManager.instance?.continueCount ?? 0;
        // A missing game manager counts as no continues, which gives the offer's title.
        if (titleText != null) titleText.Term = continues >= RkConst.MaxContinueCount ? UsedTerm : OfferTerm;
        // The coin button starts to fade in as the container's own 0.3 s fade ends, and the video
        // button as the coin button's ends at 0.6 s.
        coinBtn?.Show(0.3f);
        rewardVideoBtn?.Show(0.6f);
        closeBtn?.Show(0.9f);
        SetAlpha(0f);
        Tween.Value(Node, 0f, 1f, ShowDuration, SetAlpha);
        // The tween is given only its target, so the stretched start has to be set before it;
        // OutBack then overshoots normal size a little before settling.
        Transform.LocalScale = ShowFromScale;
        Tween.Scale(Transform, Vector3.One, ShowDuration).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        // Cancelled before the alpha is cleared, or a fade still running could raise it again.
        Tween.CancelAll(Node);
        coinBtn?.Hide();
        rewardVideoBtn?.Hide();
        closeBtn?.Hide();
        SetAlpha(0f);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
