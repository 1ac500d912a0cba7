/*
 * Fills a panel with one promoted app, its pictures and its localized texts, and steps aside when
 * an ad needs the room. Create() measures the landscape window once, and Show() asks the manager
 * for the next app and uses those measures to size the picture. Two routines then run until
 * Hide(): one watches for ads, the other pulses the download button. When a texture is missing or
 * an ad appears, HideForGood() closes the panel and turns the result area's decoration back on.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The cross-promotion lure: a sibling game's landscape, icon, name and pitch with a download button.
/// It gives way at once to an ad: gone the frame an MRec shows or the banner is wanted.
/// </summary>
public sealed class RkUIResultLureCrossPromoContainer : Behaviour
{
    public RectTransform? landscapeMaskRectTrans;
    public float landscapeMaskRatio { get; private set; }
    public RectTransform? landscapContainerRectTrans;
    public Image? landscape_L_RawImg;
    public Image? landscape_R_RawImg;
    public Vector2 vec2LandscapeImgSize { get; private set; }
    public Image? appIconRawImg;
    public LocalizedText? appTitleLocalize;
    public LocalizedText? appDescLocalize;
    public Node? downloadBtnObj;
    public RkCrossPromoType crossPromoType { get; private set; } = RkCrossPromoType.None;

    private const string EnuFocusBtnName = "EnuFocusBtn";

    // sprites of each texture, made once
    private readonly Dictionary<Texture2D, Sprite> _sprites = new(9);

    public void Create()
    {
        if (landscapeMaskRectTrans != null)
        {
            var r = landscapeMaskRectTrans.Rect;
            vec2LandscapeImgSize = new Vector2(r.Width, r.Height);
            // Height over width, so 0.5 is the shape of the 2:1 picture. A window without width
            // takes 0.5 too, which avoids a division by zero and lets Show() size by height.
            landscapeMaskRatio = r.Width > 0f ? r.Height / r.Width : 0.5f;
        }
        var button = downloadBtnObj?.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick -= OnClickDownload;
            button.OnClick += OnClickDownload;
        }
        Node.SetActive(false);
    }

    public void Show()
    {
        Node.SetActive(true);
        // Hide() may have cancelled a pulse halfway, so the scale starts again from one.
        if (downloadBtnObj != null) downloadBtnObj.Transform.LocalScale = Vector3.One;
        var manager = RkCrossPromoManager.instance;
        crossPromoType = manager?.GetNextCrossPromoType() ?? RkCrossPromoType.None;
        var left = manager?.GetLandscapeTextureLeft(crossPromoType);
        var right = manager?.GetLandscapeTextureRight(crossPromoType);
        var icon = manager?.GetAppIconTexture(crossPromoType);
        // All three pictures are needed. With no manager the type is None and the textures are
        // null, so this branch also covers that case, before any routine has started.
        if (left == null || right == null || icon == null)
        {
            HideForGood();
            return;
        }
        SetTexture(landscape_L_RawImg, left);
        SetTexture(landscape_R_RawImg, right);
        SetTexture(appIconRawImg, icon);

        // a 2:1 landscape that covers the window, whatever the window's shape
        var size = vec2LandscapeImgSize;
        // A window flatter than 2:1 is matched by width, any other by height, and the overflow
        // lies outside the window. For example, 400 x 100 has ratio 0.25 and gives 400 x 200,
        // while 300 x 300 has ratio 1 and gives 600 x 300.
        if (landscapeMaskRatio < 0.5f) size.Y = vec2LandscapeImgSize.X * 0.5f;
        else size.X = vec2LandscapeImgSize.Y * 2f;
        if (landscapContainerRectTrans != null) landscapContainerRectTrans.SizeDelta = size;

        // The enum member's name is part of the localization key, so renaming a member of
        // RkCrossPromoType also requires renaming its two terms.
        if (appTitleLocalize != null) appTitleLocalize.Term = "CrossPromo/" + crossPromoType + " Title";
        if (appDescLocalize != null) appDescLocalize.Term = "CrossPromo/" + crossPromoType + " Desc";
        StartRoutine(nameof(EnuCheckAd), EnuCheckAd());
        StartRoutine(EnuFocusBtnName, RkUIResultLureRateContainer.EnuFocusBtn(downloadBtnObj));
    }

    private void SetTexture(Image? img, Texture2D tex)
    {
        if (img == null) return;
        // Sprites are cached by texture, so showing the same app again reuses them. The cache is
        // not emptied in this class.
        if (!_sprites.TryGetValue(tex, out var sprite)) _sprites[tex] = sprite = new Sprite(tex) { Name = tex.Name };
        img.Sprite = sprite;
    }

    /// <summary>An MRec on screen or a banner wanted now takes the lure's place.</summary>
    public static bool IsAdInTheWay() =>
        Ads.RkADMRecManager.instance?.IsShown() == true || Ads.RkADBannerManager.instance?.needShowNow == true;

    private IEnumerator<Wait> EnuCheckAd()
    {
        while (true)
        {
            // Checked once a frame for as long as the panel is up. HideForGood() stops this very
            // routine through Hide(), and the break ends it cleanly afterwards.
            if (IsAdInTheWay())
            {
                HideForGood();
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The panel gives up its place: the area behind shows its own decoration again.</summary>
    private void HideForGood()
    {
        Hide();
        RkUIResultLureContainer.instance?.decorObj?.SetActive(true);
    }

    public void OnClickDownload()
    {
        if (!Node.ActiveInHierarchy) return;
        RkUIClick.Normal();
        RkAnalyticsManager.instance?.AdCrossPromoClick(crossPromoType.ToString());
        var url = RkCrossPromoManager.instance != null ? RkCrossPromoManager.GetDownloadUrl(crossPromoType) : null;
        if (url != null) Runtime.Current.Services.Get<ILinkOpener>()?.Open(url);
    }

    public void Hide()
    {
        StopRoutine(nameof(EnuCheckAd));
        StopRoutine(EnuFocusBtnName);
        // Stopping the routine only prevents further pulses; one already running is a tween on the
        // button and has to be cancelled separately.
        if (downloadBtnObj != null) Tween.CancelAll(downloadBtnObj);
        Node.SetActive(false);
    }
}
