/*
 * Carries a failure's code and message to the load-failed and display-failed callbacks.
 */
namespace Bumpfall.Services;

public sealed record AdErrorInfo(int Code, string Message);
