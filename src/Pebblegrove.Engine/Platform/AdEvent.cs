namespace Pebblegrove.Engine.Platform;

/// <summary>Something a network reports about a slot; delivered on the main thread.</summary>
public readonly record struct AdEvent(AdEventKind Kind, AdSlot Slot, string? Error = null, double RewardAmount = 0, AdShowResult Result = AdShowResult.Finished);
