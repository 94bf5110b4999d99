using System.Globalization;
using System.Text;

namespace Crashfield.Engine.Platform;

/// <summary>
/// Makes outside text safe to put in a log line: control, format and line-separator characters
/// become \uXXXX escapes, so a crafted link or key cannot forge or split log lines.
/// </summary>
public static class PrintableText
{
    public static string Of(string? text)
    {
        if (text is null)
        {
            return string.Empty;
        }

        int first = IndexOfUnprintable(text);
        if (first < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (IsUnprintable(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static int IndexOfUnprintable(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (IsUnprintable(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsUnprintable(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
