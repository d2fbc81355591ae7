namespace Bumpfall.Engine;

/// <summary>
/// Thrown by <see cref="JsonRecord"/> when text is not JSON, does not fit the record (a value of the
/// wrong kind, a number out of range), or a record cannot be written. The message names the place.
/// It is a <see cref="System.Text.Json.JsonException"/>, so code that catches that catches this too.
/// </summary>
public sealed class JsonRecordException : System.Text.Json.JsonException
{
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
