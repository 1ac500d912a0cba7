/*
 * Reaches the Share completion once, when the sheet closes; the default value reads as Shared.
 */
namespace Pebblegrove.Engine.Platform;

public enum ShareResult
{
    Shared = 0,
    Cancelled = 1,
    Failed = 2,
}
