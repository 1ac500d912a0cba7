using Pebblegrove.Overlays;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// The share sheet takes every touch while it is open: a button acts when let go on itself, a tap begun and
/// ended beside the panel closes it, anything else does nothing. Without a window it lays out for the phone.
/// </summary>
// the process's one language is the window tests' too
[Collection(DisplayCollection.Name)]
public sealed class ShareSheetTapTests : IDisposable
{
    private const int W = 1080, H = 1920;
    private readonly string _folder = Directory.CreateTempSubdirectory("pebblegrove-share-taps-").FullName;

    private static Vector2 BottomUp(Vector2 topDown) => new(topDown.X, H - topDown.Y);

    private static Vector2 Mid(int count, int index) => OverlayUnits.Centre(ShareSheetLayout.ActionRect(W, H, count, index));

    private static void Touch(DesktopShareSheet sheet, Vector2 downTopDown, Vector2 upTopDown)
    {
        Assert.True(sheet.OnPointer(PointerPhase.Down, BottomUp(downTopDown)));
        Assert.True(sheet.OnPointer(PointerPhase.Up, BottomUp(upTopDown)));
    }

    [Fact]
    public void A_button_acts_when_let_go_on_itself_and_a_tap_beside_the_panel_closes_the_sheet_once()
    {
        var runtime = new Runtime(1);
        var sheet = new DesktopShareSheet(null, FontAtlas.Begin(FontCharacters.DefaultFontPath), runtime, new DesktopLinkOpener(_ => false), _folder);
        var results = new List<ShareResult>();
        sheet.Share(new ShareRequest { Text = "I just scored 12 points!" }, results.Add);
        var actions = sheet.Actions;
        Assert.Equal([DesktopShareSheet.ActionCopyText, DesktopShareSheet.ActionOpenFolder, DesktopShareSheet.ActionCancel], actions);
        var panel = ShareSheetLayout.PanelRect(W, H, actions.Count);
        var beside = new Vector2(W / 2f, panel.Y / 2f);

        // pressed on one button and let go on another, or on the panel between them: nothing runs
        Touch(sheet, Mid(actions.Count, 1), Mid(actions.Count, 2));
        Touch(sheet, Mid(actions.Count, 2), new Vector2(W / 2f, panel.Y + 20f));
        // begun on the sheet and let go beside it: still open
        Touch(sheet, Mid(actions.Count, 0), beside);
        Assert.True(sheet.IsVisible);
        Assert.Null(sheet.ToastText);

        // the folder button, let go where it was pressed: nothing opens folders here, the toast says so
        Touch(sheet, Mid(actions.Count, 1), Mid(actions.Count, 1));
        Assert.Equal(Engine.Localization.Loc.Get(DesktopShareSheet.TermFolderFailed), sheet.ToastText);
        Assert.True(sheet.IsVisible);

        Touch(sheet, beside, beside);
        Assert.False(sheet.IsVisible);
        Assert.False(sheet.OnPointer(PointerPhase.Down, BottomUp(beside)));
        Assert.False(sheet.OnBack());
        runtime.MainThread.Drain();
        Assert.Equal([ShareResult.Cancelled], results);

        // copied: the sheet's cancel closes it as shared
        sheet.Share(new ShareRequest { Text = "Again" }, results.Add);
        Touch(sheet, Mid(sheet.Actions.Count, 0), Mid(sheet.Actions.Count, 0));
        Assert.Equal(Engine.Localization.Loc.Get(DesktopShareSheet.TermTextCopied), sheet.ToastText);
        Touch(sheet, Mid(sheet.Actions.Count, 2), Mid(sheet.Actions.Count, 2));
        Assert.False(sheet.IsVisible);
        runtime.MainThread.Drain();
        Assert.Equal([ShareResult.Cancelled, ShareResult.Shared], results);
        runtime.Quit();
    }

    public void Dispose() => Directory.Delete(_folder, true);
}
