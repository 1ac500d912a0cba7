using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.UI;

/// <summary>The coin count of the bar with its icon, the change label and the shop button.</summary>
public sealed class RkUINaviCoinContainer : SingletonBehaviour<RkUINaviCoinContainer>
{
    /// <summary>Assumed width of one character of the count, in canvas units.</summary>
    public const float CurrCoinFontSize = 36f;
    public const float SpaceCoinIconAndText = 24f;

    public Text? currCoinText { get; private set; }
    public RectTransform? currCoinIconRectTrans { get; private set; }
    public RkUINaviCoinAddContainer? addContainer { get; private set; }
    public RkUINaviShopBtn? shopBtn { get; private set; }

    private Vector2 vec2CurrCoinIconAnchoredPos;
    private int uniqueIdSetCurrCoin = -1;
    private int uniqueIdFocusLackCoinCount = -1;

    // Coins are picked up during a run: the count animation reuses its delegates and writes only new numbers.
    private int _targetCount;
    private int _shownCount = int.MinValue;
    private readonly Action<float> _onCountUpdate;
    private readonly Action _onCountComplete;
    private readonly Action<int, int> _onCoinsChanged;
    private RkDataManager? _record;

    public RkUINaviCoinContainer()
    {
        _onCountUpdate = v => ShowCount((int)v);
        _onCountComplete = () => ShowCount(_targetCount);
        _onCoinsChanged = SetCoinCount;
    }

    public void Create()
    {
        // every change of the record's coins that the player sees reaches the bar from the record itself
        FollowRecord(RkDataManager.instance);
        currCoinText = Node.FindDeep(RkNodeNames.CurrCoinCount)?.GetComponent<Text>();
        _shownCount = int.MinValue;
        ShowCount(RkDataManager.instance?.GetCurrCoin() ?? 0);

        var icon = Node.FindDeep(RkNodeNames.CurrCoinIcon);
        currCoinIconRectTrans = icon == null ? null : RectTransform.Of(icon);
        if (currCoinIconRectTrans != null) vec2CurrCoinIconAnchoredPos = currCoinIconRectTrans.AnchoredPosition;
        LayoutCoinCount();

        addContainer = Node.FindDeep(RkNodeNames.AddContainer)?.GetComponent<RkUINaviCoinAddContainer>();
        addContainer?.Create();
        shopBtn = Node.FindDeep(RkNodeNames.ShopBtn)?.GetComponent<RkUINaviShopBtn>();
    }

    private void FollowRecord(RkDataManager? record)
    {
        if (_record != null) _record.CoinsChanged -= _onCoinsChanged;
        _record = record;
        if (_record != null) _record.CoinsChanged += _onCoinsChanged;
    }

    protected override void OnDestroy()
    {
        FollowRecord(null);
        base.OnDestroy();
    }

    public void StartPlayBeginState() => shopBtn?.Hide();

    public void StartResultBeginState() => shopBtn?.Show();

    /// <summary>Shows a total with no change under way: a count still running would overwrite it.</summary>
    public void SetCoinCount(int currCoinCount)
    {
        Tween.Cancel(uniqueIdSetCurrCoin);
        uniqueIdSetCurrCoin = -1;
        addContainer?.HideAtOnce();
        ShowCount(currCoinCount);
    }

    /// <summary>Shows a change: the label at once, and the count running up (or down) from the old total.</summary>
    public void SetCoinCount(int currCoinCount, int addCoinCount)
    {
        if (addCoinCount == 0) return;
        Tween.Cancel(uniqueIdSetCurrCoin);
        uniqueIdSetCurrCoin = -1;
        addContainer?.AddCoin(addCoinCount);
        // in long: a change of int.MinValue has no int size
        long size = Math.Abs((long)addCoinCount);
        if (size < 4)
        {
            ShowCount(currCoinCount);
            return;
        }
        float duration = Math.Min(1f, size * 0.1f);
        _targetCount = currCoinCount;
        uniqueIdSetCurrCoin = Tween.Value(Node, (float)((long)currCoinCount - addCoinCount), currCoinCount, duration, _onCountUpdate)
            .OnComplete(_onCountComplete)
            .Id;
    }

    /// <summary>Not enough coins: the count pulses and the shop button shakes.</summary>
    public void FocusAniCurrentCoinLack()
    {
        Tween.Cancel(uniqueIdFocusLackCoinCount);
        uniqueIdFocusLackCoinCount = -1;
        if (currCoinText != null)
        {
            currCoinText.Transform.LocalScale = Vector3.One;
            uniqueIdFocusLackCoinCount = Tween.Scale(currCoinText.Transform, new Vector3(1.3f, 1.3f, 1f), 0.3f)
                .SetEase(Ease.OutCubic)
                .SetLoops(3, LoopType.PingPong)
                .Id;
        }
        shopBtn?.FocusAniCurrentCoinLack();
    }

    public bool IsCountAnimating => uniqueIdSetCurrCoin != -1 && Tween.IsTweening(uniqueIdSetCurrCoin);

    private void ShowCount(int count)
    {
        if (count == _shownCount) return;
        _shownCount = count;
        if (currCoinText != null) currCoinText.Value = RkGlobalFunctions.GetModifiedNumberText(count);
        LayoutCoinCount();
    }

    // The icon stays beside the number as one group; the bar's layout shrinks both numbers when they run long.
    private void LayoutCoinCount()
    {
        if (currCoinIconRectTrans == null || currCoinText == null) return;
        var layout = RkUINaviContainer.instance?.Node.GetComponent<RkUINaviBarLayout>();
        if (layout != null)
        {
            layout.Layout(true);
            return;
        }
        float x = -(currCoinText.Value.Length * CurrCoinFontSize + SpaceCoinIconAndText);
        currCoinIconRectTrans.AnchoredPosition = new Vector2(x, vec2CurrCoinIconAnchoredPos.Y);
    }
}
