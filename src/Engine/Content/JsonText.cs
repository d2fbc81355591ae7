using System.Text;

namespace Bumpfall.Engine;

/// <summary>Mends stored JSON text that a strict reader would refuse as a whole.</summary>
public static class JsonText
{
    /// <summary>
    /// Replaces escapes of lone UTF-16 surrogates (<c>\ud800</c> without its pair) by <c>\ufffd</c>: the
    /// reader cannot turn them into a string, and one of them must not cost the rest of the text.
    /// </summary>
    internal static string ReplaceLoneSurrogates(string json)
    {
        if (json.IndexOf("\\u", StringComparison.OrdinalIgnoreCase) < 0) return json;
        StringBuilder? sb = null;
        int copied = 0;
        for (int i = 0; i < json.Length; i++)
        {
            if (json[i] != '\\' || i + 1 >= json.Length) continue;
            if (json[i + 1] != 'u')
            {
                i++; // an escaped character such as \\ is skipped whole
                continue;
            }
            if (!TryHex(json, i + 2, out int unit))
            {
                i++;
                continue;
            }
            bool high = unit is >= 0xD800 and <= 0xDBFF;
            bool low = unit is >= 0xDC00 and <= 0xDFFF;
            if (high && i + 11 < json.Length && json[i + 6] == '\\' && json[i + 7] == 'u'
                && TryHex(json, i + 8, out int next) && next is >= 0xDC00 and <= 0xDFFF)
            {
                i += 11;
                continue;
            }
            if (high || low)
            {
                sb ??= new StringBuilder(json.Length);
                sb.Append(json, copied, i - copied).Append("\\ufffd");
                copied = i + 6;
            }
            i += 5;
        }
        if (sb == null) return json;
        return sb.Append(json, copied, json.Length - copied).ToString();
    }

    /// <summary>Text from stored bytes: invalid UTF-8 becomes U+FFFD instead of failing the read.</summary>
    public static string FromUtf8(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    static bool TryHex(string s, int at, out int value)
    {
        value = 0;
        if (at + 4 > s.Length) return false;
        for (int k = 0; k < 4; k++)
        {
            int d = HexDigit(s[at + k]);
            if (d < 0) return false;
            value = value * 16 + d;
        }
        return true;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
