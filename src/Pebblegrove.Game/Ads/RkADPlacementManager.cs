using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// What every placement manager shares: its list of networks, built a little after start-up, and the
/// rotation over them. A manager says which adapter serves which index, how to prepare it for its
/// kind of ad, how to ask it for one, and how long to wait after each network.
/// </summary>
public abstract class RkADPlacementManager<T> : SingletonBehaviour<T> where T : RkADPlacementManager<T>
{
    /// <summary>Networks per placement: only index 0 is ever created.</summary>
    public const int NetworkCount = 1;

    public List<RkADFrame>? lAdFrame { get; private set; }
    public RkADFrame? shownADFrame { get; protected set; }
    public int showIndex { get; protected set; }
    public RkAdPlacement adPlacement { get; protected set; } = RkAdPlacement.None;

    /// <summary>The adapter of a network index, found on this object or added to it; null for none.</summary>
    protected abstract RkADFrame? FindOrAddAdFrame(int index);

    /// <summary>Prepares a newly listed adapter for this kind of ad (CreateBanner, CreateRewardVideo...).</summary>
    protected abstract void CreateAdKind(RkADFrame adFrame);

    protected abstract bool HasAdKind(RkADFrame adFrame);

    /// <summary>Scaled seconds to wait after network i was created.</summary>
    protected abstract float InitStepSeconds(int i);

    /// <summary>Right after network i was listed.</summary>
    protected virtual void OnAdFrameCreated(int i) { }

    protected override void Start() => StartRoutine(nameof(EnuInit), EnuInit());

    private IEnumerator<Wait> EnuInit()
    {
        showIndex = 0;
        lAdFrame = new List<RkADFrame>(NetworkCount);
        // with one network the draw can only give 0: leave the seeded draws of the run alone
        int index = NetworkCount > 1 ? Runtime.Current.Random.Range(0, NetworkCount) : 0;
        for (int i = 0; i < NetworkCount; i++)
        {
            CreateAdFrame(index);
            index = (index + 1) % NetworkCount;
            OnAdFrameCreated(i);
            yield return Wait.Seconds(InitStepSeconds(i));
        }
    }

    private void CreateAdFrame(int index)
    {
        var adFrame = FindOrAddAdFrame(index);
        if (adFrame == null || lAdFrame == null || lAdFrame.Contains(adFrame)) return;
        CreateAdKind(adFrame);
        lAdFrame.Add(adFrame);
    }

    /// <summary>Tests rotate over several networks, which a build never lists.</summary>
    internal void UseAdFrames(IEnumerable<RkADFrame> adFrames)
    {
        StopRoutine(nameof(EnuInit));
        lAdFrame = new List<RkADFrame>(adFrames);
        showIndex = 0;
    }

    protected TFrame FindOrAdd<TFrame>() where TFrame : RkADFrame, new() => GetComponent<TFrame>() ?? AddComponent<TFrame>();

    /// <summary>Asks each network once, starting at the one due next; stays on the first that has one.</summary>
    public bool HasAd()
    {
        var list = lAdFrame;
        if (list == null || list.Count == 0) return false;
        if (showIndex >= list.Count) showIndex = 0;
        for (int tried = 0; tried < list.Count; tried++)
        {
            if (HasAdKind(list[showIndex])) return true;
            showIndex = (showIndex + 1) % list.Count;
        }
        return false;
    }

    /// <summary>The network due next, and moves on so consecutive ads rotate; null before the list exists.</summary>
    protected RkADFrame? TakeAdFrameToShow()
    {
        var list = lAdFrame;
        if (list == null || list.Count == 0) return null;
        if (showIndex >= list.Count) showIndex = 0;
        var adFrame = list[showIndex];
        showIndex = (showIndex + 1) % list.Count;
        return adFrame;
    }
}
