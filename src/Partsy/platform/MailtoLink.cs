using System.Text;
using System.Text.RegularExpressions;

namespace Partsy.Platform;

/// <summary>
/// A mailto link as RFC 6068 writes it: the address, then subject and body percent-encoded as UTF-8 (everything but
/// the unreserved letters, digits and "-._~"), a space as %20 and every line break as %0D%0A.
/// </summary>
public static partial class MailtoLink
{
    /// <summary>The link, or null when the address is not a plain address that needs no escaping of its own.</summary>
    public static string? Build(string? address, string subject, string body)
    {
        if (!IsPlainAddress(address))
        {
            return null;
        }
        var sb = new StringBuilder("mailto:");
        AppendEncoded(sb, address!, keep: '@');
        sb.Append("?subject=");
        AppendEncoded(sb, subject);
        sb.Append("&body=");
        AppendEncoded(sb, body);
        return sb.ToString();
    }

    /// <summary>The percent-encoded form of a header value.</summary>
    public static string Encode(string text)
    {
        var sb = new StringBuilder(text.Length * 2);
        AppendEncoded(sb, text);
        return sb.ToString();
    }

    /// <summary>One local part of letters, digits and ".+_-", an "@", and a dotted host name.</summary>
    public static bool IsPlainAddress(string? address) => address is not null && PlainAddress().IsMatch(address);

    private static void AppendEncoded(StringBuilder sb, string text, char keep = '\0')
    {
        // Line breaks of any form become CR LF.
        var normalized = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        foreach (byte b in Encoding.UTF8.GetBytes(normalized))
        {
            char c = (char)b;
            if (b == '\n')
            {
                sb.Append("%0D%0A");
            }
            else if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' || (keep != '\0' && c == keep))
            {
                sb.Append(c);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    [GeneratedRegex(@"^[A-Za-z0-9._+-]+@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$")]
    private static partial Regex PlainAddress();
}
