/*
 * Runs start-up as a chain in which the end of each tween or routine starts the next step, from
 * Start through EnuStart, Appear and ShowLogo to LoadMain. The chain then rests until HideLogo is
 * called from outside, which fades the logo, then the panel, and finally unloads the scene. The
 * steps share the component references that Start looks up; each use checks for null, so a missing
 * logo or panel loses its visuals but the sequence still advances.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The start-up screen: fades in, shows the logo, loads "Main" on top of its own scene, hands over to
/// the game manager, and when the managers exist fades the logo and itself away and unloads its scene.
/// </summary>
public sealed class RkUISplashPanel : SingletonBehaviour<RkUISplashPanel>
{
    public const float FadePanelDuration = 0.5f;
    public const float FadeLogoDuration = 1.0f;
    public const string SplashSceneName = "Splash";
    public const string MainSceneName = "Main";

    public CanvasGroup? panelCanvasGroup { get; private set; }
    public Image? panelImg { get; private set; }
    public CanvasGroup? logoCanvasGroup { get; private set; }

    protected override void Start()
    {
        panelCanvasGroup = GetComponent<CanvasGroup>();
        panelImg = GetComponent<Image>();
        logoCanvasGroup = Node.Find(RkNodeNames.Logo)?.GetComponent<CanvasGroup>();
        if (panelCanvasGroup != null) panelCanvasGroup.Alpha = 1f;
        if (panelImg != null) panelImg.Color = Color.Black;
        if (logoCanvasGroup != null) logoCanvasGroup.Alpha = 0f;
        StartRoutine(nameof(EnuStart), EnuStart());
    }

    private IEnumerator<Wait> EnuStart()
    {
        yield return Wait.NextFrame;
        Appear();
    }

    private void Appear()
    {
        Tween.Value(Node, 0f, 1f, FadePanelDuration, v =>
            {
                // With OutCubic most of the change comes early: 0.25 s into the 0.5 s, v is
                // already 0.875, so the panel is nearly white.
                if (panelImg != null) panelImg.Color = Color.LerpUnclamped(Color.Black, Color.White, v);
            })
            .SetEase(Ease.OutCubic)
            .OnComplete(ShowLogo);
    }

    private void ShowLogo()
    {
        Tween.Value(Node, 0f, 1f, FadeLogoDuration, SetLogoAlpha)
            .SetEase(Ease.OutCubic)
            .OnComplete(() => StartRoutine(nameof(LoadMain), LoadMain()));
    }

    private IEnumerator<Wait> LoadMain()
    {
        var load = Runtime.Current.LoadSceneAsync(MainSceneName);
        while (!load.IsDone) yield return Wait.NextFrame;
        // Looked up only after the load is done, because the manager arrives with the Main scene.
        var gameManager = RkGameManager.instance;
        if (gameManager == null)
        {
            Log.Error("The scene \"" + MainSceneName + "\" has no game manager.");
            // Ending here leaves the panel and logo showing, since only HideLogo starts the
            // fade-out.
            yield break;
        }
        gameManager.Create();
    }

    /// <summary>Called by the game manager's last creation step.</summary>
    public void HideLogo()
    {
        // From this call to the unload takes about 1.5 s: 1.0 for the logo, then 0.5 for the
        // panel.
        Tween.Value(Node, 1f, 0f, FadeLogoDuration, SetLogoAlpha)
            .SetEase(Ease.InCubic)
            .OnComplete(OnFinishLogoFadeOut);
    }

    private void OnFinishLogoFadeOut()
    {
        // The manager is told while the panel is still opaque, before its fade begins.
        RkGameManager.instance?.FinishStartSplashPanel();
        Tween.Value(Node, 1f, 0f, FadePanelDuration, v =>
            {
                if (panelCanvasGroup != null) panelCanvasGroup.Alpha = v;
            })
            .SetEase(Ease.InCubic)
            .OnComplete(() =>
            {
                Node.SetActive(false);
                // Must come last, as the unloaded scene holds this panel and the node its tweens
                // run on.
                Runtime.Current.UnloadScene(SplashSceneName);
            });
    }

    private void SetLogoAlpha(float alpha)
    {
        if (logoCanvasGroup != null) logoCanvasGroup.Alpha = alpha;
    }
}
