using System.Text;
using Kestrano.Desktop.Fonts;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Lays out a label in its own units, the same at every pixel size: glyphs from the first face of the role that
/// has them (or an installed face found for them), advances from the font files with their kerning (each run of
/// one face is shaped as a whole), lines broken at '\n' and, with word wrap, at spaces or between
/// Japanese characters (never before closing punctuation or small kana), each line aligned in the rectangle and
/// the block centred vertically. Control characters take no room and draw nothing. A one-line label ignores line
/// breaks and, when too wide for its rectangle, ends in an ellipsis at the rectangle's edge.
/// </summary>
internal sealed class TextLayout
{
    private const string NoLineStart = "、。，．・：；？！ー）」』】〕〉》ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々ゝゞヽヾ),.!?:;%]}…‥";
    private const string NoLineEnd = "（「『【〔〈《([{";
    private const int Ellipsis = 0x2026;

    private readonly List<(int Cp, Color? Color)> _chars = new();
    private readonly List<int> _codepoints = new();
    private readonly List<FontFace?> _faces = new();
    private readonly List<float> _advances = new();
    private readonly List<float> _offsets = new();
    private readonly List<(int Start, int End)> _lines = new();
    private readonly Stack<Color?> _colors = new();

    public List<LaidGlyph> Glyphs { get; } = new();
    public int LineCount => _lines.Count;

    /// <summary>Widest line, in local units.</summary>
    public float Width { get; private set; }

    /// <summary>Where the pen stands after the last character, on the last baseline (for the caret).</summary>
    public System.Numerics.Vector2 End { get; private set; }

    public void Build(string text, FontSet fonts, FontAsset? role, float fontSize, bool rich, bool wrap, Kestrano.Runtime.TextAlignment alignment,
        float boxWidth, float lineSpacing, bool oneLine = false)
    {
        Glyphs.Clear();
        _chars.Clear();
        _codepoints.Clear();
        _faces.Clear();
        _advances.Clear();
        _offsets.Clear();
        _lines.Clear();
        Width = 0f;
        End = default;
        var faces = fonts.Role(role);
        if (faces.Count == 0 || fontSize <= 0f || text.Length == 0) return;

        Decode(text, rich);
        foreach (var (cp, _) in _chars)
        {
            var face = IsInvisible(cp) ? null : fonts.Draws(faces, cp);
            _codepoints.Add(cp);
            _faces.Add(face);
            _advances.Add(IsInvisible(cp) ? 0f : face != null ? face.File.Advance(cp) * fontSize : (cp == '\t' ? 0f : fontSize * 0.5f));
            _offsets.Add(0f);
        }
        Kern(fonts.Shaper, fontSize);
        if (oneLine)
        {
            BreaksAsSpaces(faces, fontSize);
            if (boxWidth > 0f) CutToWidth(boxWidth, fonts, faces, fontSize);
            _lines.Add((0, _chars.Count));
        }
        else BreakLines(wrap && boxWidth > 0f ? boxWidth : float.PositiveInfinity);

        var primary = faces[0].File;
        float ascent = primary.Ascender / (float)primary.Height * fontSize;
        float step = fontSize * lineSpacing;
        float top = (fontSize + step * (_lines.Count - 1)) / 2f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, end) = _lines[l];
            float w = LineWidth(start, end);
            Width = MathF.Max(Width, w);
            float x = alignment switch
            {
                Kestrano.Runtime.TextAlignment.Left => -boxWidth / 2f,
                Kestrano.Runtime.TextAlignment.Right => boxWidth / 2f - w,
                _ => -w / 2f,
            };
            float baseline = top - l * step - ascent;
            for (int i = start; i < end; i++)
            {
                var (cp, c) = _chars[i];
                if (cp != ' ' && _faces[i] is { } face)
                    Glyphs.Add(new LaidGlyph(cp, face, x + _offsets[i], baseline, c));
                x += _advances[i];
            }
            End = new System.Numerics.Vector2(x, baseline);
        }
    }

    /// <summary>Replaces the plain advances of each run of one face (and one kind of script) by the shaped ones.</summary>
    private void Kern(TextShaper shaper, float fontSize)
    {
        var codepoints = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codepoints);
        var advances = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_advances);
        var offsets = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_offsets);
        for (int start = 0; start < _faces.Count;)
        {
            var face = _faces[start];
            int end = start + 1;
            if (face != null)
                while (end < _faces.Count && ReferenceEquals(_faces[end], face) && IsCjk(codepoints[end]) == IsCjk(codepoints[start])) end++;
            // A single character has nothing to pair with: its plain advance is already right.
            if (face != null && end - start > 1)
            {
                int n = end - start;
                shaper.Shape(face, codepoints.Slice(start, n), advances.Slice(start, n), offsets.Slice(start, n));
                for (int i = start; i < end; i++)
                {
                    advances[i] *= fontSize;
                    offsets[i] *= fontSize;
                }
            }
            start = end;
        }
    }

    /// <summary>On one line a run of line breaks and tabs reads as the space between words ("Line break", not "Linebreak").</summary>
    private void BreaksAsSpaces(IReadOnlyList<FontFace> faces, float fontSize)
    {
        float space = FontSet.FaceFor(faces, ' ') is { } f ? f.File.Advance(' ') * fontSize : fontSize * 0.25f;
        bool afterGap = true;
        for (int i = 0; i < _chars.Count; i++)
        {
            int cp = _chars[i].Cp;
            bool separates = cp is '\n' or '\r' or '\t' or '\v' or '\f' or 0x2028 or 0x2029 or 0x85;
            if (separates) _advances[i] = afterGap ? 0f : space;
            afterGap = separates || cp is ' ' or 0x3000;
        }
    }

    /// <summary>Keeps what fits before an ellipsis when the line is wider than the rectangle.</summary>
    private void CutToWidth(float boxWidth, FontSet fonts, IReadOnlyList<FontFace> faces, float fontSize)
    {
        if (LineWidth(0, _chars.Count) <= boxWidth + 0.01f) return;
        var face = fonts.Draws(faces, Ellipsis);
        int mark = face != null ? Ellipsis : '.';
        face ??= fonts.Draws(faces, '.');
        float markAdvance = face != null ? face.File.Advance(mark) * fontSize : fontSize * 0.5f;
        int marks = mark == Ellipsis ? 1 : 3;

        int keep = 0;
        float width = 0f;
        while (keep < _chars.Count && width + _advances[keep] + markAdvance * marks <= boxWidth + 0.01f) width += _advances[keep++];
        // The mark follows the last letter, not a space.
        while (keep > 0 && _chars[keep - 1].Cp is ' ' or 0x3000) keep--;
        var color = keep > 0 ? _chars[keep - 1].Color : _chars.Count > 0 ? _chars[0].Color : null;
        int drop = _chars.Count - keep;
        _chars.RemoveRange(keep, drop);
        _codepoints.RemoveRange(keep, drop);
        _faces.RemoveRange(keep, drop);
        _advances.RemoveRange(keep, drop);
        _offsets.RemoveRange(keep, drop);
        for (int i = 0; i < marks; i++)
        {
            _chars.Add((mark, color));
            _codepoints.Add(mark);
            _faces.Add(face);
            _advances.Add(markAdvance);
            _offsets.Add(0f);
        }
    }

    private void Decode(string text, bool rich)
    {
        _colors.Clear();
        Color? current = null;
        for (int i = 0; i < text.Length;)
        {
            if (rich && RichText.TryTag(text, i, out int len, out var tagColor))
            {
                if (tagColor is { } tc) { _colors.Push(current); current = tc; }
                else if (_colors.Count > 0) current = _colors.Pop();
                i += len;
                continue;
            }
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                i++;
                continue;
            }
            _chars.Add((rune.Value, current));
            i += used;
        }
    }

    private static bool IsInvisible(int cp) => cp < 0x20 || cp is 0x7F or (>= 0x80 and < 0xA0) or 0x200B or 0x2028 or 0x2029 or 0xFEFF;

    private float LineWidth(int start, int end)
    {
        // Trailing spaces take no room when aligning.
        while (end > start && _chars[end - 1].Cp is ' ' or 0x3000) end--;
        float w = 0f;
        for (int i = start; i < end; i++) w += _advances[i];
        return w;
    }

    private void BreakLines(float maxWidth)
    {
        int lineStart = 0;
        float width = 0f;
        int lastBreak = -1; // index of the first character of the next line at the last opportunity
        int lastSpace = -1; // the same, at the last opportunity after a space
        for (int i = 0; i < _chars.Count; i++)
        {
            int cp = _chars[i].Cp;
            if (cp == '\n')
            {
                _lines.Add((lineStart, i));
                lineStart = i + 1;
                width = 0f;
                lastBreak = lastSpace = -1;
                continue;
            }
            Note(i, lineStart, ref lastBreak, ref lastSpace);
            width += _advances[i];
            bool overflow = width > maxWidth + 0.01f && cp != ' ' && cp != 0x3000 && i > lineStart;
            if (!overflow) continue;
            int cut = lastBreak > lineStart ? lastBreak : i;
            // Kana written with spaces between its words breaks at a space rather than inside a word, as long as
            // that leaves the line at least half full.
            if (lastSpace > lineStart && lastSpace < cut && LineWidth(lineStart, lastSpace) >= maxWidth * SpaceBreakFill) cut = lastSpace;
            _lines.Add((lineStart, cut));
            lineStart = cut;
            while (lineStart < i && _chars[lineStart].Cp == ' ') lineStart++;
            width = 0f;
            lastBreak = lastSpace = -1;
            for (int k = lineStart; k <= i; k++)
            {
                width += _advances[k];
                Note(k, lineStart, ref lastBreak, ref lastSpace);
            }
        }
        _lines.Add((lineStart, _chars.Count));
    }

    private const float SpaceBreakFill = 0.5f;

    private void Note(int i, int lineStart, ref int lastBreak, ref int lastSpace)
    {
        if (i <= lineStart || !CanBreakBefore(_chars[i - 1].Cp, _chars[i].Cp)) return;
        lastBreak = i;
        if (_chars[i - 1].Cp is ' ' or 0x3000) lastSpace = i;
    }

    private static bool CanBreakBefore(int prev, int next)
    {
        if (next == ' ' || next == 0x3000) return false;
        if (prev == ' ' || prev == 0x3000) return true;
        if (!IsCjk(prev) && !IsCjk(next)) return false;
        if (next < 0x10000 && NoLineStart.Contains((char)next)) return false;
        if (prev < 0x10000 && NoLineEnd.Contains((char)prev)) return false;
        return true;
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
}
