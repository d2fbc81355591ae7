namespace Bumpfall.Engine;

/// <summary>
/// Thrown by <see cref="JsonRecord"/> when text is not JSON, does not fit the record (a value of the
/// wrong kind, a number out of range), or a record cannot be written. The message names the place.
/// </summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
