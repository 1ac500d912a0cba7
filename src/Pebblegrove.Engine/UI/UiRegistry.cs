using System.Runtime.CompilerServices;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>The enabled canvases and the event system of one runtime (tests run many runtimes in one process).</summary>
internal sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<Runtime, UiRegistry> Registries = new();

    private readonly List<Canvas> _canvases = [];
    private bool _sortDirty;
    private int _sequence;

    public EventSystem? EventSystem;

    public static UiRegistry? Current
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            return rt == null ? null : For(rt);
        }
    }

    public static UiRegistry For(Runtime rt) => Registries.GetValue(rt, static _ => new UiRegistry());

    public void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSequence = ++_sequence;
        _canvases.Add(c);
        _sortDirty = true;
    }

    public void Remove(Canvas c) => _canvases.Remove(c);

    public void MarkSortDirty() => _sortDirty = true;

    /// <summary>Canvases in drawing order: by sort order, then by the order they were enabled.</summary>
    public List<Canvas> SortedCanvases()
    {
        if (_sortDirty)
        {
            _sortDirty = false;
            // Insertion sort: stable, allocation-free, and the list is short.
            for (int i = 1; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                int j = i - 1;
                while (j >= 0 && Before(c, _canvases[j]))
                {
                    _canvases[j + 1] = _canvases[j];
                    j--;
                }
                _canvases[j + 1] = c;
            }
        }
        return _canvases;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);
}
