using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>
/// The tutorial overlay of the play screen. It pauses the game while it is up, so everything in it runs
/// on real time. On the player's first run the lessons come one after another and the close button
/// only after 6 s; from the help button everything shows at once.
/// </summary>
public sealed class RkUIPlayTutoContainer : SingletonBehaviour<RkUIPlayTutoContainer>
{
    public const string ChangeDirContainerName = "Change Direction Container";
    public const string SameShapeContainerName = "Same Shape Container";
    public const string CloseBtnName = RkNodeNames.CloseBtn;
    public const float StageDelay = 3.0f;

    public RkUIPlayTutoChangeDirContainer? changeDirContainer { get; private set; }
    public RkUIPlayTutoSameShapeContainer? sameShapeContainer { get; private set; }
    public RkUIPlayTutoCloseBtn? closeBtn { get; private set; }

    public bool IsShown => Node.ActiveSelf;

    /// <summary>Air kept between the card and a banner beneath it.</summary>
    public const float BannerMargin = 20f;

    private RectTransform? _card;
    private float _cardTop, _cardBottom, _cardScale = 1f;
    private Vector2 _cardPos;

    public void Create()
    {
        var card = Node.Find(RkNodeNames.Bg);
        _card = card != null ? RectTransform.Of(card) : null;
        if (_card != null)
        {
            // its edges in canvas units from the screen's bottom, as built
            var r = _card.Rect;
            _cardPos = _card.AnchoredPosition;
            float mid = RkConst.CanvasHeight * 0.5f + _cardPos.Y;
            _cardTop = mid + r.Height * 0.5f;
            _cardBottom = mid - r.Height * 0.5f;
        }
        changeDirContainer = Node.FindDeep(ChangeDirContainerName)?.GetComponent<RkUIPlayTutoChangeDirContainer>();
        sameShapeContainer = Node.FindDeep(SameShapeContainerName)?.GetComponent<RkUIPlayTutoSameShapeContainer>();
        closeBtn = Node.FindDeep(CloseBtnName)?.GetComponent<RkUIPlayTutoCloseBtn>();
        changeDirContainer?.Create();
        sameShapeContainer?.Create();
        closeBtn?.Create();
        Node.SetActive(false);
    }

    public void Show()
    {
        Node.SetActive(true);
        // The run waits: at PlayBegin the advance to Play and the wave banner too.
        RkGameManager.instance?.PausePlayState(false);
        KeepClearOfBanner();
        Log.Info("tutorial: shown");
        changeDirContainer?.Show();
        if (RkDataManager.instance?.playCountAllTime == 1)
        {
            StopRoutine(nameof(EnuChangeDir));
            StartRoutine(nameof(EnuChangeDir), EnuChangeDir());
        }
        else
        {
            sameShapeContainer?.Show();
            closeBtn?.Show();
        }
    }

    // the help button opens it while a banner shows: the card shrinks to end above it, its top kept
    protected override void LateUpdate() => KeepClearOfBanner();

    private void KeepClearOfBanner()
    {
        if (_card == null || _cardTop <= _cardBottom) return;
        float banner = RkUIBannerSafeArea.GetTargetInset();
        float bottom = Math.Max(_cardBottom, banner > 0f ? banner + BannerMargin : 0f);
        float scale = Math.Min(1f, (_cardTop - bottom) / (_cardTop - _cardBottom));
        if (scale == _cardScale) return;
        _cardScale = scale;
        _card.Node.Transform.LocalScale = new Vector3(scale, scale, 1f);
        float mid = (_cardTop + _cardTop - (_cardTop - _cardBottom) * scale) * 0.5f;
        _card.AnchoredPosition = new Vector2(_cardPos.X, mid - RkConst.CanvasHeight * 0.5f);
    }

    public void Hide()
    {
        RkGameManager.instance?.ResumePlayState();
        StopRoutine(nameof(EnuChangeDir));
        changeDirContainer?.Hide();
        sameShapeContainer?.Hide();
        closeBtn?.Hide();
        Node.SetActive(false);
    }

    /// <summary>The first run's stages: the same-shape lesson after 3 s, the close button 3 s later.</summary>
    private IEnumerator<Wait> EnuChangeDir()
    {
        float start = Runtime.Current.Time.UnscaledTime;
        while (Runtime.Current.Time.UnscaledTime - start < StageDelay) yield return Wait.NextFrame;
        sameShapeContainer?.Show();
        Log.Info("tutorial: the same-shape lesson shows");
        start = Runtime.Current.Time.UnscaledTime;
        while (Runtime.Current.Time.UnscaledTime - start < StageDelay) yield return Wait.NextFrame;
        closeBtn?.Show();
        Log.Info("tutorial: the close button shows");
    }
}
