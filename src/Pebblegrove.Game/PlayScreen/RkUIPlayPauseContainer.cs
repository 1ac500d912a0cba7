using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The full-screen pause overlay of a run: up while the game is paused with it; a tap anywhere resumes.</summary>
public sealed class RkUIPlayPauseContainer : SingletonBehaviour<RkUIPlayPauseContainer>
{
    /// <summary>The dim over the whole screen (the host lays it over the banner too).</summary>
    public static readonly Color DimColor = new(0.08f, 0.06f, 0.14f, 0.62f);

    protected override void OnSingletonAwake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public bool IsShown => Node.ActiveSelf;

    public void Create() => Node.SetActive(false);

    // the window tests wait for these lines before they look at the overlay or tap it
    public void Show()
    {
        if (!Node.ActiveSelf) Log.Info("pause: shown");
        Node.SetActive(true);
    }

    public void Hide()
    {
        if (Node.ActiveSelf) Log.Info("pause: hidden");
        Node.SetActive(false);
    }

    public void OnClick() => RkGameManager.instance?.ResumePlayState();
}
