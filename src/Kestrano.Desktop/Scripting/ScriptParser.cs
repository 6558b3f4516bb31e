/*
 * Turns script text into the list of ScriptCommand that ScriptRunner plays. Parse cuts the text
 * into lines and hands each to ParseLine, which gets its words from ScriptTokenizer, picks the
 * verb and checks the arguments through Count, Int, Seconds and Condition. A ScriptSyntaxException
 * from a bad line leaves Parse uncaught, so the caller gets the complete list or none.
 */
using System.Globalization;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// Reads a whole script before anything runs: one command per line, <c>#</c> starts a comment. Every malformed
/// line is reported with its number.
/// </summary>
internal static class ScriptParser
{
    /// <summary>
    /// Also limits tap-value, answer and answer-wrong in ScriptRunner: 30 s at 60 frames per second
    /// gives 1800 frames of trying, so a change here moves those limits too.
    /// </summary>
    public const double DefaultUntilSeconds = 30;

    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var c = ParseLine(lines[n], n + 1);
            if (c != null) commands.Add(c);
        }
        return commands;
    }

    public static ScriptCommand? ParseLine(string line, int number)
    {
        var tokens = ScriptTokenizer.Split(line, number, out int end);
        if (tokens.Count == 0) return null;
        var verbToken = tokens[0];
        if (verbToken.Quoted) throw new ScriptSyntaxException(number, "a line starts with a command, not a quoted value");
        // The comment is cut off because ScriptRunner prints this text in its failure messages.
        var source = line[..end].Trim();
        var args = tokens.GetRange(1, tokens.Count - 1);
        var verb = verbToken.Text;
        switch (verb)
        {
            case "tap":
                Count(args, 1, number, "tap NAME");
                return new ScriptCommand(number, ScriptVerb.Tap, source) { Text = args[0].Text };
            case "tap-value":
                Count(args, 1, number, "tap-value N");
                return new ScriptCommand(number, ScriptVerb.TapValue, source) { Number = Int(args[0], number) };
            case "answer":
                Count(args, 0, number, "answer");
                return new ScriptCommand(number, ScriptVerb.Answer, source);
            case "answer-wrong":
                Count(args, 0, number, "answer-wrong");
                return new ScriptCommand(number, ScriptVerb.AnswerWrong, source);
            case "key":
            {
                Count(args, 1, number, "key NAME");
                var chord = KeyNames.ParseChord(args[0].Text) ?? throw new ScriptSyntaxException(number, $"unknown key '{args[0].Text}'");
                return new ScriptCommand(number, ScriptVerb.Key, source) { Key = chord.Key, Modifiers = chord.Modifiers };
            }
            case "type":
            {
                if (args.Count == 0) throw new ScriptSyntaxException(number, "type needs a text: type TEXT");
                // Unquoted text is sliced from the raw line, not joined from tokens, so inner
                // spacing survives: type a  b # note gives "a  b". A single quoted word uses the
                // token's text instead, with quotes removed and escapes resolved.
                string text = args.Count == 1 && args[0].Quoted ? args[0].Text : line[args[0].Start..end].TrimEnd();
                if (args.Count > 1 && args.Exists(a => a.Quoted)) throw new ScriptSyntaxException(number, "quote the whole text of type, or none of it");
                return new ScriptCommand(number, ScriptVerb.Type, source) { Text = text };
            }
            case "wait":
                Count(args, 1, number, "wait SECONDS");
                return new ScriptCommand(number, ScriptVerb.Wait, source) { Seconds = Seconds(args[0], number) };
            case "frames":
                Count(args, 1, number, "frames N");
                return new ScriptCommand(number, ScriptVerb.Frames, source) { Number = Int(args[0], number) };
            case "until":
            {
                if (args.Count is < 3 or > 4) throw new ScriptSyntaxException(number, "until needs KEY OP VALUE [SECONDS]");
                // A fourth word is taken as the time limit, so an unquoted VALUE with a space, as
                // in KEY == a b, is rejected because b is not a number.
                double seconds = args.Count == 4 ? Seconds(args[3], number) : DefaultUntilSeconds;
                return new ScriptCommand(number, ScriptVerb.Until, source) { Condition = Condition(args, number), Seconds = seconds };
            }
            case "expect":
                if (args.Count != 3) throw new ScriptSyntaxException(number, "expect needs KEY OP VALUE (quote a VALUE that has spaces)");
                return new ScriptCommand(number, ScriptVerb.Expect, source) { Condition = Condition(args, number) };
            case "screenshot":
                Count(args, 1, number, "screenshot FILE");
                return new ScriptCommand(number, ScriptVerb.Screenshot, source) { Text = args[0].Text };
            case "dump":
                Count(args, 0, number, "dump");
                return new ScriptCommand(number, ScriptVerb.Dump, source);
            default:
                throw new ScriptSyntaxException(number, $"unknown command '{verb}'");
        }
    }

    private static void Count(List<ScriptToken> args, int wanted, int number, string usage)
    {
        if (args.Count != wanted) throw new ScriptSyntaxException(number, $"usage: {usage}");
    }

    /// <summary>
    /// Zero passes; a negative number or one beyond the int range, such as 2147483648, gives the
    /// same error as plain text.
    /// </summary>
    private static int Int(ScriptToken t, int number) =>
        int.TryParse(t.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new ScriptSyntaxException(number, $"'{t.Text}' is not a whole number");

    /// <summary>
    /// The cap of 86400 s keeps ScriptRunner's conversion to frames within int: at 60 per second it
    /// is 5184000. Fractions and exponents are accepted, so 1.5 and 1e3 both pass.
    /// </summary>
    private static double Seconds(ScriptToken t, int number) =>
        double.TryParse(t.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v) && v <= 24 * 3600
            ? v : throw new ScriptSyntaxException(number, $"'{t.Text}' is not a number of seconds");

    /// <summary>
    /// Callers must have checked that at least three arguments exist. Key and operator are verified
    /// here so that a typo stops the script before it starts.
    /// </summary>
    private static ScriptCondition Condition(List<ScriptToken> args, int number)
    {
        var key = args[0].Text;
        if (!StateKeys.IsValid(key, out var why)) throw new ScriptSyntaxException(number, why);
        if (!ScriptCondition.TryParseOp(args[1].Text, out var op))
            throw new ScriptSyntaxException(number, $"unknown operator '{args[1].Text}' (use == != < <= > >= =~)");
        // Only =~ compiles VALUE; the catch turns the regex error into one that carries the line
        // number.
        try { return new ScriptCondition(key, op, args[2].Text); }
        catch (ArgumentException e) { throw new ScriptSyntaxException(number, $"bad regular expression: {e.Message}"); }
    }
}
