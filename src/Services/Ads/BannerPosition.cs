/*
 * Lists the two banner placements a caller can pass to CreateBanner.
 */
namespace Bumpfall.Services;

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
