/*
 * Runs the home screen's store button: a tap records the click and opens the store link, while a
 * routine replays an elastic pop-in. Show starts that routine and Hide has to end it, because its
 * loop has no exit of its own.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The home screen's store button: our studio's page in the app store. It pops in again every 10 s.</summary>
public sealed class RkUIHomeADAppWallBtn : Behaviour
{
    public const float PopDuration = 1f;
    public const float PopInterval = 10f;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        RkUIClick.Normal();
        RkAnalyticsManager.instance?.ClickTOLVARStore();
        Runtime.Current.Services.Get<ILinkOpener>()?.Open(RkConst.DeveloperStoreUrl);
    }

    public void Show(float delay)
    {
        StopRoutine(nameof(EnuShow));
        StartRoutine(nameof(EnuShow), EnuShow(delay));
    }

    public void Hide()
    {
        Tween.CancelAll(Node);
        StopRoutine(nameof(EnuShow));
    }

    private IEnumerator<Wait> EnuShow(float delay)
    {
        // Zero scale keeps the button unseen during the delay; otherwise it would stand at its old
        // size until the first pop.
        Transform.LocalScale = Vector3.Zero;
        yield return Wait.Seconds(delay);
        while (true)
        {
            Transform.LocalScale = Vector3.Zero;
            Tween.Scale(Transform, Vector3.One, PopDuration).SetEase(Ease.OutElastic);
            // The wait counts from the start of the pop, so after 1 s of growth the button rests
            // about 9 s before it restarts from zero.
            yield return Wait.Seconds(PopInterval);
        }
    }
}
