using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The result screen's share button (the big one is the share lure, the small one sits beside the
/// scores for every other lure). It loops the run's preview frames, then the death picture, one a
/// second, and shares the death picture with the score.
/// </summary>
public sealed class RkUIResultShareBtn : Behaviour
{
    public const float ShowDuration = 0.3f;
    public const float PreviewInterval = 1f;
    /// <summary>The share text's term: "{0}" is the score, grouped in the game's language.</summary>
    public const string ShareTextTerm = "Share/Result Text";
    public const string ShareTypeResult = "Result";

    public CanvasGroup? canvasGroup { get; private set; }

    /// <summary>The preview; its parent is the frame that clips it.</summary>
    public Image? screenshotRawImg;

    /// <summary>Whether <see cref="Show"/> brings the button into view.</summary>
    public bool isAvailable => true;

    /// <summary>The picture the preview shows now: a ring slot 0..4, or -1 for the death picture.</summary>
    public int previewIndex { get; private set; } = -2;

    /// <summary>True from a tap until the share sheet closes: a second tap opens no second sheet.</summary>
    public bool isSharing { get; private set; }

    // a sprite per buffer, made once; the preview only switches between them
    private readonly Sprite?[] _ringSprites = new Sprite?[RkRunScreenshots.GifScreenShotCount];
    private Sprite? _shareSprite;
    private Action<ShareResult>? _finishedSharing;

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        var button = GetComponent<Button>();
        if (button != null)
        {
            button.OnClick -= OnClick;
            button.OnClick += OnClick;
        }
        SizePreview();
        if (screenshotRawImg != null) screenshotRawImg.Sprite = null;
    }

    /// <summary>The preview covers its frame with a picture of the screen's proportions; the frame clips the rest.</summary>
    private void SizePreview()
    {
        var img = screenshotRawImg;
        var frame = img?.Node.Parent != null ? RectTransform.Of(img.Node.Parent) : null;
        var rect = img != null ? RectTransform.Of(img.Node) : null;
        if (frame == null || rect == null) return;
        var size = CoverSize(Runtime.Current.Screen.Width, Runtime.Current.Screen.Height, frame.Rect.Width, frame.Rect.Height);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
    }

    /// <summary>The size that lets a screen-shaped picture cover the frame.</summary>
    public static Vector2 CoverSize(float screenWidth, float screenHeight, float frameWidth, float frameHeight)
    {
        float a = screenHeight / screenWidth;
        float b = frameHeight / frameWidth;
        return a > b ? new Vector2(frameWidth, a * frameWidth) : new Vector2(frameHeight / a, frameHeight);
    }

    public void Show()
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
        StopRoutine(nameof(EnuShow));
        StartRoutine(nameof(EnuShow), EnuShow());
    }

    private IEnumerator<Wait> EnuShow()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
            UiTweens.Alpha(canvasGroup, 0f, 1f, ShowDuration);
        }
        Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Tween.Scale(Transform, Vector3.One, ShowDuration).SetEase(Ease.OutBack);

        int index = 0;
        while (true)
        {
            ShowPreview(index);
            index = NextPreviewIndex(index, RkGameManager.instance?.runScreenshots.screenShotCount ?? 0);
            yield return Wait.Seconds(PreviewInterval);
        }
    }

    /// <summary>Slot order up to the last frame taken, then the death picture (-1), then slot 0 again.</summary>
    public static int NextPreviewIndex(int index, int screenShotCount)
    {
        if (index < 0) return 0;
        index++;
        return index >= screenShotCount ? -1 : index;
    }

    private void ShowPreview(int index)
    {
        previewIndex = index;
        if (screenshotRawImg == null) return;
        var shots = RkGameManager.instance?.runScreenshots;
        if (shots == null) return;
        if (index < 0)
        {
            var tex = shots.shareScreenShotTexture2D;
            if (tex != null && _shareSprite?.Texture != tex) _shareSprite = new Sprite(tex) { Name = tex.Name };
            screenshotRawImg.Sprite = tex != null ? _shareSprite : null;
        }
        else
        {
            var tex = shots.arrGifScreenShotTexture2D[index];
            if (tex != null && _ringSprites[index]?.Texture != tex) _ringSprites[index] = new Sprite(tex) { Name = tex.Name };
            screenshotRawImg.Sprite = tex != null ? _ringSprites[index] : null;
        }
    }

    public void Hide()
    {
        StopRoutine(nameof(EnuShow));
        Tween.CancelAll(Node);
        previewIndex = -2;
        if (screenshotRawImg != null) screenshotRawImg.Sprite = null;
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
    }

    public static string GetShareText(long score) => Loc.Get(ShareTextTerm).Replace("{0}", Loc.Number(score), StringComparison.Ordinal);

    public void OnClick()
    {
        // a fading button takes no tap, and one sheet at a time
        if (canvasGroup != null && (!canvasGroup.Interactable || canvasGroup.Alpha <= 0f)) return;
        if (isSharing) return;
        RkUIClick.Normal();
        var share = Runtime.Current.Services.Get<IShareService>();
        if (share == null)
        {
            Log.Warning("Sharing is not available here.");
            return;
        }
        long score = RkDataManager.instance?.GetCurrentScore() ?? 0;
        var shots = RkGameManager.instance?.runScreenshots;
        // the animation plays the run forwards, however often the ring went round
        var frames = new List<Texture2D>(RkRunScreenshots.GifScreenShotCount);
        shots?.GetGifScreenShotsInOrder(frames);
        var request = new ShareRequest
        {
            Text = GetShareText(score),
            Url = RkConst.ThisAppSiteUrl,
            Image = shots?.shareScreenShotTexture2D,
            AnimationFrames = frames,
            Anchor = GameInput.MousePosition,
        };
        isSharing = true;
        share.Share(request, _finishedSharing ??= FinishedSharing);
    }

    public void FinishedSharing(ShareResult result)
    {
        _ = result;
        isSharing = false;
        RkAnalyticsManager.instance?.Share(ShareTypeResult);
    }
}
