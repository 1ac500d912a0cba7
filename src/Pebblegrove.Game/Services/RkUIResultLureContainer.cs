using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The result screen's lure area. Skeleton so the result panel can drive it: the lure work adds the
/// child panels; until then the area stays empty.
/// </summary>
public sealed class RkUIResultLureContainer : SingletonBehaviour<RkUIResultLureContainer>
{
    public CanvasGroup? canvasGroup { get; private set; }

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
    }

    public void StartResultBeginState() { }

    public void Show()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }

    public void Hide()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
    }
}
