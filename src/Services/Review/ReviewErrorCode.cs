/*
 * LocalStoreReview completes a launch without review info as InvalidRequest, and a closed dialog
 * as NoError.
 */
namespace Bumpfall.Services;

public enum ReviewErrorCode
{
    NoError = 0,
    InvalidRequest = 1,
    ErrorUnknown = 2,
}
