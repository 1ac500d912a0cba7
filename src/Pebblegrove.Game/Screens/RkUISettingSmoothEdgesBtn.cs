/*
 * Cycles the edge-smoothing mode and keeps three things in step: the window service, the stored
 * number and the label. Create pushes the stored choice to the service; after that a tap starts
 * from the service's mode, applies the next one, shows it and stores it last. Awake has to run
 * before Create, since it finds the label Show writes to.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// Smooth edges: auto, on, off, a tap turning to the next. Remembered in the preference store and handed to
/// the window at start, as the full-screen choice is.
/// </summary>
public sealed class RkUISettingSmoothEdgesBtn : Behaviour
{
    public const string PrefKeySmoothEdges = "smoothEdges";
    public const string TermAuto = "Settings/Smooth Auto";

    private IEdgeSmoothing? _smoothing;
    private LocalizedText? _value;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
        _value = Node.FindDeep(RkNodeNames.Value)?.GetComponent<LocalizedText>();
    }

    public void Create()
    {
        // a host without a window (headless) keeps the row, unavailable
        _smoothing = Runtime.Current.Services.Get<IEdgeSmoothing>();
        var saved = Saved();
        if (_smoothing != null && _smoothing.Mode != saved) _smoothing.SetMode(saved);
        // Read back from the service after the set, so the label shows the mode it reports;
        // without a service it shows the stored choice.
        Show(_smoothing?.Mode ?? saved);
    }

    /// <summary>The stored choice; anything unknown reads as auto.</summary>
    public static EdgeSmoothing Saved()
    {
        int v = Store?.GetInt(PrefKeySmoothEdges, (int)EdgeSmoothing.Auto) ?? (int)EdgeSmoothing.Auto;
        // A stored number that matches no member, say 99, would otherwise be cast to a nameless
        // mode and handed to the window.
        return Enum.IsDefined(typeof(EdgeSmoothing), v) ? (EdgeSmoothing)v : EdgeSmoothing.Auto;
    }

    public static EdgeSmoothing Next(EdgeSmoothing mode) => mode switch
    {
        EdgeSmoothing.Auto => EdgeSmoothing.On,
        EdgeSmoothing.On => EdgeSmoothing.Off,
        _ => EdgeSmoothing.Auto,
    };

    private static PreferenceStore? Store => RkDataManager.instance?.preferenceStore;

    public void OnClick()
    {
        if (_smoothing == null)
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        var mode = Next(_smoothing.Mode);
        _smoothing.SetMode(mode);
        Show(mode);
        var store = Store;
        // Without a store the new mode still holds in the window, but the next Create reads auto.
        if (store == null) return;
        store.SetInt(PrefKeySmoothEdges, (int)mode);
        // A failed flush only logs: the mode stays applied and shown.
        if (!store.Flush()) Log.Warning("The smooth-edges choice couldn't be saved yet.");
    }

    private void Show(EdgeSmoothing mode)
    {
        if (_value != null) _value.Term = mode switch
        {
            EdgeSmoothing.On => RkUISettingSystemSwitchBtn.TermOn,
            EdgeSmoothing.Off => RkUISettingSystemSwitchBtn.TermOff,
            _ => TermAuto,
        };
    }
}
