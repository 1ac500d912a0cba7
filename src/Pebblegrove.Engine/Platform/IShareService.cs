namespace Pebblegrove.Engine.Platform;

/// <summary>The share sheet. The completion runs exactly once when it closes, on the main thread.</summary>
public interface IShareService
{
    void Share(ShareRequest request, Action<ShareResult> completion);
}
