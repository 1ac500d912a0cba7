using Pebblegrove.Engine.Core;

namespace Pebblegrove.Tests.Fakes;

/// <summary>How the fakes answer: queued to the next frame like the real services, or at once when no runtime runs.</summary>
internal static class FakeCallbacks
{
    public static void Deliver(Action action)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt != null) rt.MainThread.Post(action);
        else action();
    }
}
