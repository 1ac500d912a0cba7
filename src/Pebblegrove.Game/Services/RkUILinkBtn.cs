using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.Services;

/// <summary>A button that opens one of our outbound links.</summary>
public abstract class RkUILinkBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public abstract void OnClick();

    /// <summary>False when the link was refused or couldn't be opened.</summary>
    protected static bool OpenUrl(string url) => Runtime.Current.Services.Get<ILinkOpener>()?.Open(url) == true;
}
