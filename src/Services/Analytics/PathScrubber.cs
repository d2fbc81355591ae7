using System.Text.RegularExpressions;

namespace Bumpfall.Services;

/// <summary>
/// Takes folder names out of text bound for analytics: an exception message or stack trace holds
/// full paths, which name the player's account. A path keeps only its last part (the file).
/// </summary>
public static partial class PathScrubber
{
    // A Unix path of two or more parts from the root, or a Windows drive or share path.
    [GeneratedRegex(@"(?<![\w.~-])(?:/[^\s/'""<>|:*?]+){2,}/?|(?<![\w])(?:[A-Za-z]:|\\\\[^\s\\]+)(?:\\[^\s\\'""<>|:*?]+)+\\?|~(?:/[^\s/'""<>|:*?]+)+", RegexOptions.CultureInvariant)]
    private static partial Regex PathPattern();

    public static string Strip(string text)
    {
        if (text.IndexOfAny(['/', '\\', '~']) < 0) return text;
        return PathPattern().Replace(text, m =>
        {
            string path = m.Value.TrimEnd('/', '\\');
            int cut = path.LastIndexOfAny(['/', '\\']);
            return cut >= 0 ? path[(cut + 1)..] : path;
        });
    }
}
