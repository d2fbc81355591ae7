/*
 * Holds no data; LaunchReviewFlow only checks that it is not null before showing the dialog.
 */
namespace Bumpfall.Services;

public sealed class ReviewInfo;
