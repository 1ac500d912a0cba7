namespace Pebblegrove.Tests.Robustness;

/// <summary>Something that must always hold did not; the message says where the bot was and what it did.</summary>
public sealed class MonkeyFailure(string message) : Exception(message);
