using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;

namespace Pebblegrove.Engine.UI;

/// <summary>Keeps its node's text on the localized text of a term, in the current language and after every change of it.</summary>
public sealed class LocalizedText : Behaviour
{
    private string _term = "";
    private readonly Action _onLanguageChanged;

    public LocalizedText() => _onLanguageChanged = Apply;

    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            if (IsActiveAndEnabled) Apply();
        }
    }

    protected override void OnEnable()
    {
        Loc.LanguageChanged += _onLanguageChanged;
        Apply();
    }

    protected override void OnDisable() => Loc.LanguageChanged -= _onLanguageChanged;

    protected override void OnDestroy() => Loc.LanguageChanged -= _onLanguageChanged;

    /// <summary>Sets the text now (after terms were loaded, say).</summary>
    public void Apply()
    {
        if (_term.Length == 0 || Node == null || Node.IsDestroyed) return;
        var text = Node.GetComponent<Text>();
        if (text != null) text.Value = Loc.Get(_term);
    }
}
