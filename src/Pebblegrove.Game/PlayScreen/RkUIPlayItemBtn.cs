using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>
/// One item button of a run: its stock, the effect bar that runs down while the item acts and the busy
/// bar of the whole period until it can be used again. Both bars run on game time. The three buttons
/// differ only in the item data they are made with.
/// </summary>
public abstract class RkUIPlayItemBtn(RkUIPlayItemData itemData) : Behaviour
{
    public const string ProgressActiveItemName = "Progress Active Item";
    public const string ProgressUsingItemName = "Progress Using Item";
    public const string CountName = "Count";
    public const string BgName = RkNodeNames.Bg;

    public static readonly Color EmptyBgColor = new(0.2f, 0.2f, 0.2f, 1f);
    public static readonly Vector3 FocusScale = new(1.5f, 1.5f, 1f);
    public const float FocusHeight = 19.2f;
    public const float FocusDuration = 0.3f;

    public RkUIPlayItemData itemData { get; } = itemData;

    public Image? progressActiveItem { get; private set; }
    public Image? progressUsingItem { get; private set; }
    public Text? itemCountText { get; private set; }
    public Vector3 vec3LocalPos { get; private set; }
    public Image? bgImg { get; private set; }
    public Color bgActiveColor { get; private set; }

    // Every use has its own number. The bars belong to one use (none after a PlayBegin), and only the
    // latest use of the item ends its effect: an older use finishing late never cuts a newer one short.
    private int _lastUseId;
    private int _barsUseId;

    /// <summary>Ready: the busy bar is off.</summary>
    public bool IsReady => progressActiveItem == null || !progressActiveItem.Enabled;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public virtual void Create()
    {
        bgImg = Node.Find(BgName)?.GetComponent<Image>();
        bgActiveColor = bgImg?.Color ?? Color.White;
        progressActiveItem = Node.Find(ProgressActiveItemName)?.GetComponent<Image>();
        progressUsingItem = Node.Find(ProgressUsingItemName)?.GetComponent<Image>();
        if (progressActiveItem != null) progressActiveItem.Enabled = false;
        if (progressUsingItem != null) progressUsingItem.Enabled = false;
        itemCountText = Node.Find(CountName)?.GetComponent<Text>();
        vec3LocalPos = Transform.LocalPosition;
        SetCount(itemData.GetCount());
    }

    /// <summary>Every PlayBegin makes the button ready, even while an effect or delay of the last run still runs.</summary>
    public virtual void StartPlayBeginState()
    {
        Tween.CancelAll(Node);
        _barsUseId = 0;
        SetBar(progressActiveItem, false);
        SetBar(progressUsingItem, false);
        SetCount(itemData.GetCount());
    }
    public void Hide()
    {
        Tween.CancelAll(Node);
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = vec3LocalPos;
    }

    /// <summary>The reminder bounce: bigger and a little higher, there and back.</summary>
    public void StartFocus(float delay)
    {
        Tween.CancelAll(Node);
        Tween.Scale(Transform, FocusScale, FocusDuration)
            .SetEase(Ease.InOutQuad)
            .SetLoops(1, LoopType.PingPong)
            .SetDelay(delay);
        Tween.MoveLocalY(Transform, FocusHeight, FocusDuration)
            .SetEase(Ease.InOutCirc)
            .SetLoops(1, LoopType.PingPong)
            .SetDelay(delay);
    }

    protected void SetCount(int count)
    {
        if (itemCountText != null) itemCountText.Value = count.ToString(CultureInfo.InvariantCulture);
        if (bgImg != null) bgImg.Color = count <= 0 ? EmptyBgColor : bgActiveColor;
    }

    public void SetProgressUsingItem(float fillAmount)
    {
        if (progressUsingItem != null) progressUsingItem.FillAmount = fillAmount;
    }

    /// <summary>The effect ended: the busy bar runs down over the use delay, then the button is ready.</summary>
    protected void FinishUsingItem(float duration) => FinishUsingItem(duration, _barsUseId);

    private void FinishUsingItem(float duration, int useId)
    {
        if (useId != _barsUseId) return;
        if (progressUsingItem != null) progressUsingItem.Enabled = false;
        Tween.Value(null, 1f, 0f, duration, v =>
            {
                if (useId == _barsUseId) SetProgressActiveItem(v);
            })
            .OnComplete(() =>
            {
                if (useId == _barsUseId) SetReady();
            });
    }

    /// <summary>Runs the item's effect over its duration (game time, on no object), then its use delay.</summary>
    private void RunItem()
    {
        int useId = ++_lastUseId;
        _barsUseId = useId;
        Tween.Value(null, 1f, 0f, itemData.duration, v =>
            {
                if (useId == _barsUseId) SetProgressUsingItem(v);
            })
            .OnComplete(() =>
            {
                FinishUsingItem(itemData.useDelay, useId);
                if (useId == _lastUseId) itemData.Finish();
            });
    }

    public void OnClick()
    {
        if (!Use())
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        Replays.RkReplayManager.instance?.RecordItem(itemData.itemType);
    }

    /// <summary>The button's use, as a tap makes it (a replay makes it too); false when it can't be used now.</summary>
    public bool Use()
    {
        if (RkGameManager.instance?.currGameState != RkGameState.Play || !OnClickPlay()) return false;
        SetBar(progressActiveItem, true);
        SetBar(progressUsingItem, true);
        Log.Info($"item used: {itemData.itemType}");
        return true;
    }

    /// <summary>Uses one item when the button is not busy and the stock allows.</summary>
    protected virtual bool OnClickPlay()
    {
        if (!IsReady || itemData.GetCount() <= 0) return false;
        SetCount(itemData.AddCount(-1));
        RkAnalyticsManager.instance?.UseItem(itemData.analyticsName);
        itemData.Start();
        RunItem();
        return true;
    }

    private void SetProgressActiveItem(float fillAmount)
    {
        if (progressActiveItem != null) progressActiveItem.FillAmount = fillAmount;
    }

    private void SetReady()
    {
        if (progressActiveItem != null) progressActiveItem.Enabled = false;
    }

    private static void SetBar(Image? bar, bool enabled)
    {
        if (bar == null) return;
        bar.FillAmount = 1f;
        bar.Enabled = enabled;
    }
}
