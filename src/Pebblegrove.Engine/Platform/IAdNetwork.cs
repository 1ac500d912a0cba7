namespace Pebblegrove.Engine.Platform;

/// <summary>
/// An advertising network: loads and shows banners, MRecs, interstitials and rewarded videos per slot
/// and reports what happens through <see cref="AdEvent"/>. Every show of a full-screen ad ends in one Closed event.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }

    /// <summary>False where the network does not run; then nothing is ever ready.</summary>
    bool IsSupported { get; }

    void Initialize(string appId);

    event Action<AdEvent>? AdEvent;

    /// <summary>Starts loading the slot (a loaded banner loads again); answers with Loaded or FailedToLoad.</summary>
    void Load(AdSlot slot, AdRequest request);

    bool IsReady(AdSlot slot);

    /// <summary>Shows a loaded slot: a banner or MRec stays until hidden, a full-screen ad until Closed.</summary>
    void Show(AdSlot slot);

    void Hide(AdSlot slot);

    /// <summary>Forgets the slot and what it loaded.</summary>
    void Destroy(AdSlot slot);
}
