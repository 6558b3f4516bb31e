using System.Globalization;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// The colour tags of rich text: &lt;color=#rrggbb&gt; (or #rrggbbaa, quotes allowed) … &lt;/color&gt;, nested.
/// Anything else that looks like a tag is shown as it is written.
/// </summary>
internal static class RichText
{
    /// <summary>If a colour tag starts at <paramref name="i"/>, its length and colour (null for a closing tag).</summary>
    public static bool TryTag(string s, int i, out int length, out Color? color)
    {
        length = 0;
        color = null;
        if (s[i] != '<') return false;
        if (string.CompareOrdinal(s, i, "</color>", 0, 8) == 0) { length = 8; return true; }
        if (string.CompareOrdinal(s, i, "<color=", 0, 7) != 0) return false;
        int close = s.IndexOf('>', i + 7);
        if (close < 0) return false;
        var value = s.AsSpan(i + 7, close - i - 7).Trim().Trim('"').Trim('\'');
        if (!TryHex(value, out var c)) return false;
        length = close - i + 1;
        color = c;
        return true;
    }

    private static bool TryHex(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length < 1 || v[0] != '#') return false;
        v = v[1..];
        if (v.Length is not (6 or 8) || !uint.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x)) return false;
        if (v.Length == 6) x = (x << 8) | 0xFF;
        c = Color.FromBytes((int)(x >> 24) & 0xFF, (int)(x >> 16) & 0xFF, (int)(x >> 8) & 0xFF, (int)x & 0xFF);
        return true;
    }

    /// <summary>The text without its colour tags (what a reader sees).</summary>
    public static string Strip(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length;)
        {
            if (TryTag(s, i, out int len, out _)) { i += len; continue; }
            sb.Append(s[i++]);
        }
        return sb.ToString();
    }
}
