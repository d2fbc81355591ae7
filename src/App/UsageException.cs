namespace Bumpfall.App;

/// <summary>A command line the executable cannot run with.</summary>
public sealed class UsageException(string message) : Exception(message);
