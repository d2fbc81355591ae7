/// <summary>A sound replay file that this game or content cannot play faithfully.</summary>
public sealed class ReplayMismatchException(string message) : IOException(message);
