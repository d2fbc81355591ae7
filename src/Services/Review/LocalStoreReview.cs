namespace Bumpfall.Services;

/// <summary>
/// The store's in-app review stand-in: a request returns review info at once; the launch shows
/// the in-window "Enjoying Bumpfall?" dialog and completes when the player closes it.
/// </summary>
public static class LocalStoreReview
{
    public const string DialogTitle = "Enjoying Bumpfall?";

    static ReviewOperation? launch;
    static float shownFor;

    /// <summary>Close the dialog by itself after <see cref="AutoCloseDelay"/> seconds (headless runs and bots). Off after <see cref="Reset"/>.</summary>
    public static bool AutoClose { get; set; }

    /// <summary>How long an automatically closed dialog stays up: about the time a player takes to read it.</summary>
    public const float AutoCloseDelay = 2f;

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
        shownFor = 0;
        TestOverlay.Ensure();
        ServiceDispatcher.Register(Tick);
        return op;
    }

    /// <summary>The player closes the dialog (rated or not; the store never tells which).</summary>
    public static void CloseDialog()
    {
        var op = launch;
        launch = null;
        op?.Complete(ReviewErrorCode.NoError, null);
    }

    static void Tick(float dt)
    {
        if (!DialogVisible) return;
        shownFor += dt;
        if (AutoClose && shownFor >= AutoCloseDelay) CloseDialog();
    }

    public static void Reset()
    {
        launch = null;
        AutoClose = false;
    }
}
