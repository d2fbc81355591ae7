/*
 * Outcomes of the LocalAnalytics dependency check, which reports Available until CheckResult is
 * changed.
 */
namespace Bumpfall.Services;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableOther,
}
