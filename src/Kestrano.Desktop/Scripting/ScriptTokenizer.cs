using System.Text;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// Splits a line into words. A word in double quotes may hold spaces and the escapes \" \\ \n \t \b (any other
/// backslash stays as written); a '#' at the
/// start of a word begins a comment.
/// </summary>
internal static class ScriptTokenizer
{
    /// <summary>The words of the line, and where the comment (or the line) ends.</summary>
    public static List<ScriptToken> Split(string line, int lineNumber, out int end)
    {
        var tokens = new List<ScriptToken>();
        int i = 0;
        end = line.Length;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '#') { end = i; break; }
            int start = i;
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i++];
                    if (c == '"') { closed = true; break; }
                    if (c != '\\') { sb.Append(c); continue; }
                    if (i >= line.Length) break;
                    char e = line[i++];
                    // Other escapes stay as written, so regular expressions keep their backslashes.
                    switch (e)
                    {
                        case 'n': sb.Append('\n'); break;
                        case 't': sb.Append('\t'); break;
                        case 'b': sb.Append('\b'); break;
                        case '"': sb.Append('"'); break;
                        case '\\': sb.Append('\\'); break;
                        default: sb.Append('\\').Append(e); break;
                    }
                }
                if (!closed) throw new ScriptSyntaxException(lineNumber, "a quoted value is not closed");
                if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new ScriptSyntaxException(lineNumber, "a quoted value must end its word");
                tokens.Add(new ScriptToken(sb.ToString(), true, start));
                continue;
            }
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            tokens.Add(new ScriptToken(line[start..i], false, start));
        }
        return tokens;
    }
}
