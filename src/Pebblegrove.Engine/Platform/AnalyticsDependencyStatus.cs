/*
 * Carries the outcome of CheckDependencies and FixDependencies; the default value, zero, reads as
 * Available.
 */
namespace Pebblegrove.Engine.Platform;

public enum AnalyticsDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableOther = 6,
}
