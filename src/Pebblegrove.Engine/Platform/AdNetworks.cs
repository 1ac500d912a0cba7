namespace Pebblegrove.Engine.Platform;

/// <summary>The two networks of a run, registered as one service: the main one and the video one.</summary>
public sealed record AdNetworks(IAdNetwork Main, IAdNetwork Video);
