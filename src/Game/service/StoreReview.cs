/*
 * Runs the store review as a coroutine with two waits, first for the request and then for the
 * launch that uses its result. Flow errors are logged rather than thrown, and the callback runs on
 * both paths without saying which one was taken.
 */
using System.Collections;
using Bumpfall.Services;

namespace Ortelo.HyperCasual;

/// <summary>The store's in-app review flow: request, then launch.</summary>
public static class StoreReview
{
    public static IEnumerator CoRequestReview() => CoRequestReview(null);

    public static IEnumerator CoRequestReview(Action? onComplete)
    {
        var request = LocalStoreReview.RequestReviewFlow();
        yield return request;
        Log.Info("CoAndroidReview: RequestReviewFlow()");
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Error("RequestReviewFlow Error: " + request.Error);
            onComplete?.Invoke();
            yield break;
        }
        // The launch takes the finished request's result, so it can start only after the wait and
        // the error check.
        var launch = LocalStoreReview.LaunchReviewFlow(request.Result);
        Log.Info("CoAndroidReview: LauncheReviewFlow()");
        yield return launch;
        if (launch.Error != ReviewErrorCode.NoError) Log.Error("LaunchReviewFlow Error: " + launch.Error);
        Log.Info("CoAndroidReview end : " + launch.Error);
        onComplete?.Invoke();
    }

    public static void RequestReview(Component runner, Action? onComplete) => runner.StartRoutine(CoRequestReview(onComplete));
}
