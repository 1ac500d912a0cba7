using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Physics;

/// <summary>
/// The enabled colliders of a runtime: ray casts by layer, and trigger contacts found once per fixed step.
/// A pair touches when the boxes overlap or are at most <see cref="ContactOffset"/> apart; it reports one
/// enter when it starts touching and nothing more until it has been apart for a step.
/// </summary>
public sealed class PhysicsWorld
{
    public const float ContactOffset = 0.01f;

    private BoxCollider?[] _slots = new BoxCollider?[64];
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int _highWater;
    private int _count;
    // Slots sorted by the low x of their boxes, kept between steps so re-sorting is nearly free.
    private int[] _order = new int[64];
    private Extent[] _extents = new Extent[64];
    // One bit per slot pair: touching as of the last step; the pairs themselves are listed too.
    private ulong[] _touching = new ulong[64 * 64 / 64];
    private long[] _pairs = new long[64];
    private int _pairCount;
    private long[] _nextPairs = new long[64];
    private int _nextPairCount;
    private (BoxCollider A, BoxCollider B)[] _entered = new (BoxCollider, BoxCollider)[32];
    private int _enteredCount;
    private RaycastHit[] _hitScratch = new RaycastHit[16];

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _count;

    private int Capacity => _slots.Length;

    internal void Add(BoxCollider c)
    {
        if (c.Slot >= 0) return;
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            if (_highWater == Capacity) Grow();
            slot = _highWater++;
        }
        _slots[slot] = c;
        c.Slot = slot;
        _order[_count++] = slot;
        c.Refresh();
        _extents[slot] = new Extent(c);
    }

    internal void Remove(BoxCollider c)
    {
        int slot = c.Slot;
        if (slot < 0 || slot >= Capacity || _slots[slot] != c) return;
        // A collider that is off touches nothing: turning it on again over another counts as a new contact.
        ClearPairsOf(slot);
        _slots[slot] = null;
        c.Slot = -1;
        _freeSlots[_freeCount++] = slot;
        int at = Array.IndexOf(_order, slot, 0, _count);
        Array.Copy(_order, at + 1, _order, at, _count - at - 1);
        _count--;
    }

    private void ClearPairsOf(int slot)
    {
        for (int k = 0; k < _highWater; k++) SetTouching(slot, k, false);
    }

    private void Grow()
    {
        int oldCap = Capacity, cap = oldCap * 2;
        var touching = new ulong[(cap * cap + 63) / 64];
        for (int i = 0; i < oldCap; i++)
        {
            for (int j = i + 1; j < oldCap; j++)
            {
                int o = i * oldCap + j;
                if ((_touching[o >> 6] & (1UL << (o & 63))) == 0) continue;
                int n = i * cap + j;
                touching[n >> 6] |= 1UL << (n & 63);
            }
        }
        _touching = touching;
        Array.Resize(ref _slots, cap);
        Array.Resize(ref _freeSlots, cap);
        Array.Resize(ref _order, cap);
        Array.Resize(ref _extents, cap);
    }

    private int BitIndex(int i, int j) => i < j ? i * Capacity + j : j * Capacity + i;

    private bool IsTouching(int i, int j)
    {
        int b = BitIndex(i, j);
        return (_touching[b >> 6] & (1UL << (b & 63))) != 0;
    }

    private void SetTouching(int i, int j, bool on)
    {
        if (i == j) return;
        int b = BitIndex(i, j);
        if (on) _touching[b >> 6] |= 1UL << (b & 63);
        else _touching[b >> 6] &= ~(1UL << (b & 63));
    }

    private static bool IsLive(BoxCollider c) => !c.Destroyed && c.Node.ActiveInHierarchy;

    // ---- ray casts ----

    /// <summary>The nearest collider on the mask's layers that the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ray.Direction, out var dir)) return false;
        bool found = false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _highWater; i++)
        {
            var c = _slots[i];
            if (c == null || !IsLive(c) || (layerMask & (1 << (c.Node.Layer & 31))) == 0) continue;
            c.Refresh();
            if (!c.Box.Raycast(ray.Origin, dir, maxDistance, out float d, out var n) || d >= best) continue;
            best = d;
            hit = new RaycastHit(c, ray.Origin + dir * d, d, n);
            found = true;
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.MaxValue, -1, out hit);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, float maxDistance, int layerMask, RaycastHit[] results)
    {
        if (!Normalize(ray.Direction, out var dir) || results.Length == 0) return 0;
        int count = 0;
        for (int i = 0; i < _highWater; i++)
        {
            var c = _slots[i];
            if (c == null || !IsLive(c) || (layerMask & (1 << (c.Node.Layer & 31))) == 0) continue;
            c.Refresh();
            if (!c.Box.Raycast(ray.Origin, dir, maxDistance, out float d, out var n)) continue;
            var h = new RaycastHit(c, ray.Origin + dir * d, d, n);
            // insertion into the sorted prefix; when full, the farthest falls off
            int k;
            if (count < results.Length) k = count++;
            else if (results[count - 1].Distance <= d) continue;
            else k = count - 1;
            while (k > 0 && results[k - 1].Distance > d)
            {
                results[k] = results[k - 1];
                k--;
            }
            results[k] = h;
        }
        return count;
    }

    /// <summary>Every hit along the ray, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        while (true)
        {
            int n = RaycastNonAlloc(ray, maxDistance, layerMask, _hitScratch);
            if (n < _hitScratch.Length) return _hitScratch.AsSpan(0, n).ToArray();
            _hitScratch = new RaycastHit[_hitScratch.Length * 2];
        }
    }

    private static bool Normalize(Vector3 v, out Vector3 unit)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len))
        {
            unit = default;
            return false;
        }
        unit = v / len;
        return true;
    }

    // ---- contacts ----

    /// <summary>One fixed step: find the pairs that started touching, then tell both sides.</summary>
    internal void Step()
    {
        int n = _count;
        var order = _order;
        var ext = _extents;
        for (int k = 0; k < n; k++)
        {
            int s = order[k];
            var c = _slots[s]!;
            c.Refresh();
            ext[s] = new Extent(c);
        }
        // insertion sort: the order barely changes from one step to the next
        for (int k = 1; k < n; k++)
        {
            int s = order[k];
            float x = ext[s].MinX;
            int m = k - 1;
            while (m >= 0 && ext[order[m]].MinX > x)
            {
                order[m + 1] = order[m];
                m--;
            }
            order[m + 1] = s;
        }

        // sweep along x: only boxes whose x ranges meet can touch
        _nextPairCount = 0;
        _enteredCount = 0;
        const float gap = ContactOffset;
        for (int k = 0; k < n; k++)
        {
            int sa = order[k];
            ref readonly var ea = ref ext[sa];
            float reach = ea.MaxX + gap;
            for (int m = k + 1; m < n; m++)
            {
                int sb = order[m];
                ref readonly var eb = ref ext[sb];
                if (eb.MinX > reach) break;
                if (!ea.Trigger && !eb.Trigger) continue;
                if (ea.MinY > eb.MaxY + gap || eb.MinY > ea.MaxY + gap || ea.MinZ > eb.MaxZ + gap || eb.MinZ > ea.MaxZ + gap) continue;
                var a = _slots[sa]!;
                var b = _slots[sb]!;
                if (a.Node == b.Node || !OrientedBox.Touches(a.Box, b.Box, gap)) continue;
                AddPair(sa, sb);
                if (!IsTouching(sa, sb))
                {
                    // the lower slot hears first, whatever the sweep order
                    if (sa < sb) AddEntered(a, b);
                    else AddEntered(b, a);
                }
            }
        }
        for (int k = 0; k < _pairCount; k++)
        {
            long p = _pairs[k];
            SetTouching((int)(p >> 32), (int)p, false);
        }
        for (int k = 0; k < _nextPairCount; k++)
        {
            long p = _nextPairs[k];
            SetTouching((int)(p >> 32), (int)p, true);
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _pairCount = _nextPairCount;

        // Both sides of every new contact hear it, even when an earlier call has put one of them away.
        for (int k = 0; k < _enteredCount; k++)
        {
            var (a, b) = _entered[k];
            Deliver(a, b);
            Deliver(b, a);
        }
        Array.Clear(_entered, 0, _enteredCount);
        _enteredCount = 0;
    }

    /// <summary>A collider's axis-aligned reach and trigger flag, packed for the sweep.</summary>
    private readonly struct Extent(BoxCollider c)
    {
        public readonly float MinX = c.Box.Min.X;
        public readonly float MaxX = c.Box.Max.X;
        public readonly float MinY = c.Box.Min.Y;
        public readonly float MaxY = c.Box.Max.Y;
        public readonly float MinZ = c.Box.Min.Z;
        public readonly float MaxZ = c.Box.Max.Z;
        public readonly bool Trigger = c.IsTrigger;
    }

    private void AddPair(int sa, int sb)
    {
        if (_nextPairCount == _nextPairs.Length) Array.Resize(ref _nextPairs, _nextPairs.Length * 2);
        _nextPairs[_nextPairCount++] = ((long)sa << 32) | (uint)sb;
    }

    private void AddEntered(BoxCollider a, BoxCollider b)
    {
        if (_enteredCount == _entered.Length) Array.Resize(ref _entered, _entered.Length * 2);
        _entered[_enteredCount++] = (a, b);
    }

    private static void Deliver(BoxCollider self, BoxCollider other)
    {
        var node = self.Node;
        if (node.IsDestroyed || !node.ActiveInHierarchy) return;
        var list = node.Behaviours;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var b = list[i];
            // Disabled behaviours hear contacts too, so one can switch itself on in response.
            if (b.Destroyed || !b.Awoken) continue;
            try { b.CallOnTriggerEnter(other); }
            catch (Exception ex) { Log.Error($"{b.GetType().Name}.OnTriggerEnter on '{node.Name}' failed: {ex}"); }
        }
    }
}
