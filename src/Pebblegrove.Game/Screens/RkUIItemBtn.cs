/*
 * Drives one row of the item accordion. Create finds the row's parts by node name and has to run
 * first, since it fills the references and the price. The list container then tells the row to
 * move, expand or collapse; tweens shift the bottom line and fade the description, while
 * LateUpdate sizes the card from wherever the line stands. A tap goes to the container, which
 * ignores further selections until the description's fade reports that it is done.
 */
using System.Globalization;
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// One item of the accordion: its picture, stock and add button in a 200-unit row, and below it the
/// description that shows while the row is expanded to 400.
/// </summary>
public sealed class RkUIItemBtn : Behaviour
{
    public const float Height = 200f;
    public const Ease MoveAniTweenType = Ease.InQuad;
    public const float MoveAniDuration = 0.3f;
    public const float MaxDescAlpha = 0.75f;
    public const float DescAniDuration = 0.3f;
    public const float UnselectedDescFadeDuration = 0.15f;
    public const float CollapsedLineY = -200f;
    public const float ExpandedLineY = -400f;

    /// <summary>Gap between two rows' cards, in canvas units.</summary>
    public const float CardGap = 16f;

    public RkItemType itemType { get; private set; } = RkItemType.None;
    public int itemPrice { get; private set; }
    public Text? itemCountText { get; private set; }
    public int currItemCount { get; private set; }
    public RkUIItemAddBtn? addBtn { get; private set; }
    public Transform? bottomLineTrans { get; private set; }
    public Image? iconImg { get; private set; }
    public Text? descText { get; private set; }
    public Color descColor { get; private set; } = new(1f, 1f, 1f, MaxDescAlpha);

    // The row's card reaches down to the bottom line, so it grows and shrinks with the accordion.
    private RectTransform? _cardRect;
    private RectTransform? _cardShadowRect;
    /// <summary>
    /// The line position the card was last sized for. NaN compares equal to nothing, so the first
    /// FitCard that finds its parts always sets the size.
    /// </summary>
    private float _cardForLineY = float.NaN;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create(RkItemType newItemType)
    {
        itemType = newItemType;
        itemCountText = Node.FindDeep(RkNodeNames.ItemCount)?.GetComponent<Text>();
        addBtn = Node.FindDeep(RkNodeNames.AddBtn)?.GetComponent<RkUIItemAddBtn>();
        // The add button gets this row itself, because it reads the price and the current count
        // from here at every check.
        addBtn?.Create(this, newItemType);
        bottomLineTrans = Node.Find(RkNodeNames.Line)?.Transform;
        iconImg = Node.Find(RkNodeNames.Icon)?.GetComponent<Image>();
        descText = Node.Find(RkNodeNames.Desc)?.GetComponent<Text>();
        itemPrice = 100;
        var coinAmount = Node.FindDeep(RkNodeNames.CoinAmount)?.GetComponent<Text>();
        if (coinAmount != null) coinAmount.Value = itemPrice.ToString(CultureInfo.InvariantCulture);
        var card = Node.Find(RkNodeNames.Card);
        _cardRect = card == null ? null : RectTransform.Of(card);
        var shadow = Node.Find(RkNodeNames.CardShadow);
        _cardShadowRect = shadow == null ? null : RectTransform.Of(shadow);
        FitCard();
    }

    public void StartItemBeginState(int count)
    {
        SetItemCount(count);
        addBtn?.StartItemBeginState(count);
    }

    public void SetItemCount(int count)
    {
        currItemCount = count;
        if (itemCountText != null) itemCountText.Value = count.ToString(CultureInfo.InvariantCulture);
        // A purchase comes back through this method alone, so this is where the fifth unit turns
        // the add button to Max.
        if (count > 4) addBtn?.SetMaxWidget();
    }

    /// <summary>
    /// Places the row at a local height, by tween or at once; the immediate branch also puts x and
    /// z at zero.
    /// </summary>
    public void MoveTo(float localPosY, bool isAni)
    {
        if (isAni)
        {
            Tween.MoveLocalY(Transform, localPosY, MoveAniDuration).SetEase(MoveAniTweenType);
        }
        else
        {
            Transform.LocalPosition = new Vector3(0f, localPosY, 0f);
        }
    }

    /// <summary>
    /// Expands the row. Animated, the line travels first and the description fades in after it, 0.3
    /// + 0.3 = 0.6 s in all; otherwise both end values are set at once and no finish is reported to
    /// the container.
    /// </summary>
    public void Selected(bool isAni)
    {
        if (descText != null)
        {
            descText.Node.SetActive(true);
            // An animated collapse leaves the description squashed to half height, so its full
            // scale is restored before it shows again.
            descText.Transform.LocalScale = Vector3.One;
        }
        if (isAni)
        {
            // Without a line there is no move to wait for, yet the fade still has to run, since
            // its completion releases the container's lock.
            if (bottomLineTrans == null)
            {
                FadeInDesc();
                return;
            }
            Tween.MoveLocalY(bottomLineTrans, ExpandedLineY, MoveAniDuration)
                .SetEase(MoveAniTweenType)
                .OnComplete(FadeInDesc);
        }
        else
        {
            if (bottomLineTrans != null) bottomLineTrans.LocalPosition = new Vector3(0f, ExpandedLineY, 0f);
            SetDescAlpha(MaxDescAlpha);
        }
    }

    private void FadeInDesc()
    {
        object? owner = descText?.Node;
        // The value runs from 0 to 1 and is scaled by the maximum alpha, so at 0.5 the description
        // has alpha 0.375. The description's node owns the tween, which lets CancelAllAnimation
        // stop it.
        Tween.Value(owner, 0f, 1f, DescAniDuration, v => SetDescAlpha(v * MaxDescAlpha))
            .OnComplete(() => RkUIItemPanel.instance?.itemListContainer?.FinishSelectedItemBtnAnimation());
    }

    public void Unselected(bool isAni)
    {
        if (isAni)
        {
            if (bottomLineTrans != null) Tween.MoveLocalY(bottomLineTrans, CollapsedLineY, MoveAniDuration).SetEase(MoveAniTweenType);
            if (descText != null)
            {
                // the description stays active, invisible
                Tween.Value(descText.Node, 1f, 0f, UnselectedDescFadeDuration, v => SetDescAlpha(v * MaxDescAlpha));
                var scale = descText.Transform.LocalScale;
                // The fade ends after 0.15 s, so the second half of this 0.3 s squash goes unseen.
                Tween.Scale(descText.Transform, new Vector3(scale.X, 0.5f, scale.Z), MoveAniDuration).SetEase(Ease.OutQuad);
            }
        }
        else
        {
            if (bottomLineTrans != null) bottomLineTrans.LocalPosition = new Vector3(0f, CollapsedLineY, 0f);
            SetDescAlpha(0f);
            descText?.Node.SetActive(false);
        }
    }

    /// <summary>Collapsed and still: no tween left, the description hidden at its full size.</summary>
    public void SetCollapsedAtRest()
    {
        // Tweens go first, as one still running would overwrite the resting values set next.
        CancelAllAnimation();
        Unselected(false);
        // Unselected(false) doesn't touch the scale, so a squash left by an earlier animated
        // collapse is undone here.
        if (descText != null) descText.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Tweens are cancelled node by node: the line's move, the description's fade and squash, and
    /// the row's own move from MoveTo.
    /// </summary>
    public void CancelAllAnimation()
    {
        if (bottomLineTrans != null) Tween.CancelAll(bottomLineTrans.Node);
        if (descText != null) Tween.CancelAll(descText.Node);
        Tween.CancelAll(Node);
    }

    public void OnClick()
    {
        RkUIClick.Normal();
        RkUIItemPanel.instance?.itemListContainer?.SelectItem(itemType, true);
    }

    private void SetDescAlpha(float alpha)
    {
        descColor = descColor.WithAlpha(alpha);
        if (descText != null) descText.Color = descColor;
    }

    /// <summary>
    /// Checking every frame lets the card follow the line while a tween moves it, with no callback
    /// from the tween.
    /// </summary>
    protected override void LateUpdate() => FitCard();

    private void FitCard()
    {
        if (_cardRect == null || bottomLineTrans == null) return;
        float lineY = bottomLineTrans.LocalPosition.Y;
        if (lineY == _cardForLineY) return;
        _cardForLineY = lineY;
        // The line lies below the row's origin, so its negated y is the row's height: -200 gives a
        // card of 200 - 16 = 184, and -400 gives 384.
        _cardRect.SizeDelta = new Vector2(_cardRect.SizeDelta.X, -lineY - CardGap);
        if (_cardShadowRect != null) _cardShadowRect.SizeDelta = new Vector2(_cardShadowRect.SizeDelta.X, -lineY - CardGap);
    }
}
