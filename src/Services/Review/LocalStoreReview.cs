namespace Bumpfall.Services;

/// <summary>
/// The store's in-app review stand-in: a request returns review info at once; the launch shows
/// the in-window "Enjoying Bumpfall?" dialog and completes when the player closes it.
/// </summary>
public static class LocalStoreReview
{
    public const string DialogTitle = "Enjoying Bumpfall?";

    static ReviewOperation? launch;

    /// <summary>The dialog is on screen.</summary>
    public static bool DialogVisible => launch != null && !launch.IsDone;

    public static ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        op.Complete(ReviewErrorCode.NoError, new ReviewInfo());
        return op;
    }

    public static ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new ReviewOperation();
        if (info == null)
        {
            op.Complete(ReviewErrorCode.InvalidRequest, null);
            return op;
        }
        launch = op;
        TestOverlay.Ensure();
        return op;
    }

    /// <summary>The player closes the dialog (rated or not; the store never tells which).</summary>
    public static void CloseDialog()
    {
        var op = launch;
        launch = null;
        op?.Complete(ReviewErrorCode.NoError, null);
    }

    public static void Reset() => launch = null;
}
