using System.Diagnostics.CodeAnalysis;
using Crashfield.Engine.Diagnostics;

namespace Crashfield.Engine.Platform;

/// <summary>
/// Decides which links the game may hand to the desktop's opener. Links come from configuration
/// and downloaded lists, so anything that could start a program or open a local file is refused.
/// </summary>
public static class LinkPolicy
{
    private const string HttpPrefix = "http://";
    private const string HttpsPrefix = "https://";

    /// <summary>
    /// True only for an absolute http or https URL with a host and without whitespace or control
    /// characters. Everything else (file:, javascript:, mailto:, relative paths, empty) is refused.
    /// </summary>
    public static bool IsOpenable([NotNullWhen(true)] string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return false;
        }

        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        // The prefix test comes first because Uri is lenient ("http:host", "http:\\host", and on
        // Unix a bare "/path" parses as a file URI).
        if (!url.StartsWith(HttpPrefix, StringComparison.OrdinalIgnoreCase)
            && !url.StartsWith(HttpsPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        return Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    /// <summary>The log line for a refused link; control characters in the link are escaped.</summary>
    public static string RefusalMessage(string? url) =>
        $"Refused to open link '{PrintableText.Of(url)}': only http and https links are opened.";

    /// <summary><see cref="IsOpenable"/>, logging the refusal when it says no.</summary>
    public static bool Allow([NotNullWhen(true)] string? url)
    {
        if (IsOpenable(url))
        {
            return true;
        }

        Log.Warning(RefusalMessage(url));
        return false;
    }
}
