/*
 * Stands in for the share sheet: each request is recorded, then its completion is either delivered
 * through FakeCallbacks or, with AutoComplete off, kept until CompleteNext runs it.
 */
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Records share requests and closes the sheet with the configured result on the next frame.</summary>
public sealed class FakeShareService : IShareService
{
    public List<ShareRequest> Requests { get; } = [];
    public ShareResult Result { get; set; } = ShareResult.Shared;
    public bool AutoComplete { get; set; } = true;
    public List<Action> Pending { get; } = [];

    public ShareRequest? Last => Requests.Count == 0 ? null : Requests[^1];

    public void Share(ShareRequest request, Action<ShareResult> completion)
    {
        Requests.Add(request);
        // Fixed at the time of the request, so changing Result later affects only later shares.
        var result = Result;
        void Close() => completion(result);
        if (AutoComplete) FakeCallbacks.Deliver(Close);
        else Pending.Add(Close);
    }

    public bool CompleteNext()
    {
        if (Pending.Count == 0) return false;
        var p = Pending[0];
        // Removed before it runs, so a completion that calls back into this fake does not meet
        // itself again.
        Pending.RemoveAt(0);
        p();
        return true;
    }
}
