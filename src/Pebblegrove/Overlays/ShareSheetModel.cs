using Pebblegrove.Platform;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Overlays;

/// <summary>What the share sheet shows: its request, the actions offered, the one pressed, and the toast.</summary>
internal sealed class ShareSheetModel
{
    private readonly List<string> _actions = new(6);
    private readonly List<string> _labels = new(6);
    private int _termsRevision = -1;

    public ShareRequest? Request { get; private set; }

    /// <summary>The actions offered now, top first.</summary>
    public IReadOnlyList<string> Actions => _actions;

    /// <summary>The action a finger is down on, or -1.</summary>
    public int Pressed { get; set; } = -1;

    /// <summary>Something was saved or copied: the cancel reads "done" and the sheet closes as shared.</summary>
    public bool DidSomething { get; set; }

    /// <summary>How many times the terms were looked up: what was drawn from older ones is made again.</summary>
    public int TermsLookups { get; private set; }

    public string Title { get; private set; } = "";
    public string Done { get; private set; } = "";

    public string? ToastTerm { get; private set; }
    public string? ToastDetail { get; private set; }
    public double ToastUntil { get; private set; }

    public void Open(ShareRequest request, bool hasPicture)
    {
        Request = request;
        DidSomething = false;
        Pressed = -1;
        _actions.Clear();
        if (hasPicture) _actions.Add(DesktopShareSheet.ActionSavePicture);
        if (request.AnimationFrames.Count > 0) _actions.Add(DesktopShareSheet.ActionSaveAnimation);
        _actions.Add(DesktopShareSheet.ActionCopyText);
        _actions.Add(DesktopShareSheet.ActionOpenFolder);
        _actions.Add(DesktopShareSheet.ActionCancel);
        _termsRevision = -1;
    }

    public void Close()
    {
        Request = null;
        Pressed = -1;
    }

    /// <summary>A toast: a headline term, and under it what it is about (a file's path), or nothing.</summary>
    public void ShowToast(string term, string? detail, double until)
    {
        ToastTerm = term;
        ToastDetail = detail;
        ToastUntil = until;
    }

    public void ClearToast()
    {
        ToastTerm = null;
        ToastDetail = null;
    }

    /// <summary>The buttons' texts in the current language, top first.</summary>
    public IReadOnlyList<string> Labels
    {
        get
        {
            RefreshTerms();
            return _labels;
        }
    }

    /// <summary>
    /// Looks the terms up again when the sheet opens or the terms changed (a language switch), never on other
    /// frames, and never while nothing is shown: the host draws the sheet before the game has loaded its terms.
    /// </summary>
    public void RefreshTerms()
    {
        int revision = Loc.Revision;
        if (revision == _termsRevision && _labels.Count == _actions.Count) return;
        _termsRevision = revision;
        TermsLookups++;
        Title = Loc.Get(DesktopShareSheet.TermTitle);
        Done = Loc.Get(DesktopShareSheet.TermDone);
        _labels.Clear();
        foreach (var action in _actions) _labels.Add(Loc.Get(DesktopShareSheet.TermOf(action)));
    }
}
