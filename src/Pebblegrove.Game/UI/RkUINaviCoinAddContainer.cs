/*
 * Shows a signed coin change beside an icon and fades it in and out through a canvas group. Create
 * must run first to find the parts; AddCoin then writes the text, places the icon and calls Show,
 * whose completion starts Hide. The tweens belong to this node, so a new change or HideAtOnce can
 * cancel whichever stage is running.
 */
using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>The floating label under the coin count that shows the last change for 3 s.</summary>
public sealed class RkUINaviCoinAddContainer : Behaviour
{
    public const float FadeDuraion = 0.3f;
    public const float HoldDuration = 3f;
    public const float CurrCoinFontSize = 33f;
    public const float SpaceCoinIconAndText = 10f;

    public CanvasGroup? canvasGroup { get; private set; }
    public Text? countText { get; private set; }
    public RectTransform? coinIconRectTrans { get; private set; }
    private Vector2 vec2CoinIconAnchoredPos;
    private readonly Action<float> _setAlpha;
    private readonly Action _hide;

    public RkUINaviCoinAddContainer()
    {
        // Delegates are built once, so repeated changes reuse them.
        _setAlpha = SetAlpha;
        _hide = Hide;
    }

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        countText = Node.Find(RkNodeNames.Count)?.GetComponent<Text>();
        var icon = Node.Find(RkNodeNames.Icon);
        coinIconRectTrans = icon == null ? null : RectTransform.Of(icon);
        if (coinIconRectTrans != null) vec2CoinIconAnchoredPos = coinIconRectTrans.AnchoredPosition;
    }

    public void AddCoin(int addValue)
    {
        string s = addValue > 0
            ? "+" + addValue.ToString(CultureInfo.InvariantCulture)
            : addValue.ToString(CultureInfo.InvariantCulture);
        if (countText != null) countText.Value = s;
        // Width is estimated per character: "+250" gives -(4 * 33 + 10) = -142, while "-50" gives
        // -109 and then -92.5 after the shift below.
        float x = -(s.Length * CurrCoinFontSize + SpaceCoinIconAndText);
        // A minus sign is narrower than a digit: half a character further right.
        if (addValue < 0) x += CurrCoinFontSize * 0.5f;
        if (coinIconRectTrans != null) coinIconRectTrans.AnchoredPosition = new Vector2(x, vec2CoinIconAnchoredPos.Y);
        Show();
    }

    public void Show()
    {
        // Also drops a fade-out still waiting from the previous change, which would otherwise hide
        // the new one early.
        Tween.CancelAll(Node);
        // Starts from the present alpha and shortens the fade to match: from 0.5 it takes 0.15 s.
        float from = canvasGroup?.Alpha ?? 0f;
        Tween.Value(Node, from, 1f, (1f - from) * FadeDuraion, _setAlpha)
            .SetEase(Ease.OutQuad)
            .SetIgnoreTimeScale()
            .OnComplete(_hide);
    }

    public void Hide()
    {
        // The hold is this tween's delay, so the label stays up for 3 s before fading.
        Tween.Value(Node, 1f, 0f, FadeDuraion, _setAlpha)
            .SetEase(Ease.InQuad)
            .SetIgnoreTimeScale()
            .SetDelay(HoldDuration);
    }

    /// <summary>Gone now, without its fade.</summary>
    public void HideAtOnce()
    {
        Tween.CancelAll(Node);
        SetAlpha(0f);
    }

    private void SetAlpha(float a)
    {
        if (canvasGroup != null) canvasGroup.Alpha = a;
    }
}
