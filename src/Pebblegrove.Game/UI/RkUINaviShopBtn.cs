using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.UI;

/// <summary>The shop button beside the coin count: hidden during a run, shakes when coins are lacking.</summary>
public sealed class RkUINaviShopBtn : Behaviour
{
    public const float ShowDuration = 0.3f;
    public const int ShakeCount = 6;

    private int uniqueIdFocusLackCoinShopBtn = -1;

    /// <summary>Shrinking away: still active until the tween ends, yet already on its way out.</summary>
    private bool _hiding;
    private int _hideTweenId = -1;
    private readonly Action _finishHide;

    public RkUINaviShopBtn() => _finishHide = FinishHide;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Show()
    {
        // a shop closed within the shrink brings the button back rather than losing it to the shrink's end
        if (Node.ActiveSelf && !_hiding) return;
        if (_hiding) Tween.Cancel(_hideTweenId);
        _hiding = false;
        Node.SetActive(true);
        Tween.Scale(Transform, Vector3.One, ShowDuration)
            .SetEase(Ease.OutElastic)
            .SetIgnoreTimeScale(true);
    }

    public void Hide()
    {
        if (!Node.ActiveSelf || _hiding) return;
        _hiding = true;
        Tween.CancelAll(Node);
        _hideTweenId = Tween.Scale(Transform, Vector3.Zero, ShowDuration)
            .SetEase(Ease.InBack)
            .SetIgnoreTimeScale(true)
            .OnComplete(_finishHide)
            .Id;
    }

    private void FinishHide()
    {
        _hiding = false;
        Node.SetActive(false);
    }

    public void FocusAniCurrentCoinLack()
    {
        Tween.Cancel(uniqueIdFocusLackCoinShopBtn);
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, 0f);
        uniqueIdFocusLackCoinShopBtn = Tween.Value(Node, -0.01f, -10f, 0.3f, SetRoll)
            .SetEase(Ease.Shake)
            .SetLoops(ShakeCount, LoopType.Clamp)
            .SetIgnoreTimeScale(true)
            .OnComplete(() => SetRoll(0f))
            .Id;
    }

    public void OnClick()
    {
        var container = RkUIContainer.instance;
        var shop = container?.GetPanel(RkUIPanelSlot.Shop);
        // No shop screen yet, or already in front: only the warning click.
        // between two screens (a state change fading one out before the next comes) there is nothing to cover
        // the settings and the language list hold the game, and a shop under a held game could not wait for its video
        if (container == null || shop == null || shop.isShown || container.GetLastShownScenePanel()?.isShown != true
            || Screens.RkUISettingsPanel.instance?.isShown == true || Screens.RkUILanguagePanel.instance?.isShown == true
            // nor over a video that is up: a continue it pays would leave the shop under the run
            || Ads.RkADRewardVideoManager.instance?.isShown == true)
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        container.HideLastShownScenePanel(false);
        shop.Show();
    }

    private void SetRoll(float degrees)
    {
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, degrees);
    }
}
