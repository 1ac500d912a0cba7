using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The scrolling list of the language panel: one toggle item per language, grouped.</summary>
public sealed class RkUILanguageScrollView : Behaviour
{
    public ScrollView? scrollView { get; private set; }

    /// <summary>Starts at the top of the list.</summary>
    public void Create()
    {
        scrollView = GetComponent<ScrollView>();
        if (scrollView != null) scrollView.VerticalNormalizedPosition = 1f;
    }
}
