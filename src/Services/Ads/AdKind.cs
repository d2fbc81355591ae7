/*
 * Tells a shown ad's kind, which selects its callbacks and revenue.
 */
namespace Bumpfall.Services;

public enum AdKind
{
    Interstitial,
    Rewarded,
    Banner,
}
