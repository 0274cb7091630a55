/*
 * Strips known tags from label text and reads its tint, in two independent scans of the raw
 * string.
 */
using System.Text;
using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>Rich-text tags: stripped for drawing; the first colour tag tints the label.</summary>
public static class RichText
{
    public static string Strip(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int end = s.IndexOf('>', i + 1);
                // Unknown or unclosed tags fall through and stay as text, so "a < b" keeps its
                // '<'.
                if (end > i && IsTag(s.AsSpan(i + 1, end - i - 1))) { i = end; continue; }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        // Cuts the value off, so "size=20" is matched as "size".
        int eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        return name is "b" or "i" or "u" or "size" or "color";
    }

    public static Color? FirstColor(string s)
    {
        int i = s.IndexOf("<color=", StringComparison.Ordinal);
        if (i < 0) return null;
        int end = s.IndexOf('>', i);
        if (end < 0) return null;
        var value = s.Substring(i + 7, end - i - 7).Trim('"');
        // A value that fails to parse gives null without trying later tags, so Text falls back to
        // its own colour.
        return Color.TryParseHex(value, out var c) ? c : null;
    }
}
