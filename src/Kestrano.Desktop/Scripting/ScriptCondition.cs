/*
 * Tests the text of one state value against a fixed operand. ScriptParser reads the operator with
 * TryParseOp and builds the condition, which does not change afterwards. ScriptRunner then passes
 * what it reads for Key to Holds, once for expect and frame after frame for until. Describe,
 * through OpText, words the message of a failed check.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// KEY OP VALUE. Values that both read as numbers compare as numbers; everything else compares as text (true and
/// false in any case). An unset value reads as <c>null</c>.
/// </summary>
internal sealed class ScriptCondition
{
    private readonly Regex? _regex;

    public ScriptCondition(string key, CompareOp op, string value)
    {
        Key = key;
        Op = op;
        Value = value;
        // Compiling here makes a bad pattern throw ArgumentException while the script is still
        // being parsed. The field stays null for other operators, which is how Holds tells them
        // apart.
        if (op == CompareOp.Matches) _regex = new Regex(value, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    }

    public string Key { get; }
    public CompareOp Op { get; }
    public string Value { get; }

    public static string OpText(CompareOp op) => op switch
    {
        CompareOp.Equal => "==",
        CompareOp.NotEqual => "!=",
        CompareOp.Less => "<",
        CompareOp.LessOrEqual => "<=",
        CompareOp.Greater => ">",
        CompareOp.GreaterOrEqual => ">=",
        _ => "=~",
    };

    public static bool TryParseOp(string s, out CompareOp op)
    {
        switch (s)
        {
            case "==": op = CompareOp.Equal; return true;
            case "!=": op = CompareOp.NotEqual; return true;
            case "<": op = CompareOp.Less; return true;
            case "<=": op = CompareOp.LessOrEqual; return true;
            case ">": op = CompareOp.Greater; return true;
            case ">=": op = CompareOp.GreaterOrEqual; return true;
            case "=~": op = CompareOp.Matches; return true;
            default: op = default; return false;
        }
    }

    public bool Holds(string? actual)
    {
        var a = actual ?? "null";
        if (_regex != null) return _regex.IsMatch(a);
        int cmp;
        // Numbers are tried first because text order differs: 10 > 9 holds as numbers, but ordinal
        // text puts "10" before "9".
        if (TryNumber(a, out var x) && TryNumber(Value, out var y)) cmp = x.CompareTo(y);
        else if (IsBool(a) && IsBool(Value)) cmp = string.Compare(a, Value, StringComparison.OrdinalIgnoreCase);
        else cmp = string.CompareOrdinal(a, Value);
        // Matches has already returned above, so the last arm serves GreaterOrEqual; a new
        // operator would fall into it too.
        return Op switch
        {
            CompareOp.Equal => cmp == 0,
            CompareOp.NotEqual => cmp != 0,
            CompareOp.Less => cmp < 0,
            CompareOp.LessOrEqual => cmp <= 0,
            CompareOp.Greater => cmp > 0,
            _ => cmp >= 0,
        };
    }

    private static bool IsBool(string s) => s.Equals("true", StringComparison.OrdinalIgnoreCase) || s.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// NaN is refused here, so it compares as text.
    /// </summary>
    private static bool TryNumber(string s, out double d) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && !double.IsNaN(d);

    public string Describe() => $"{OpText(Op)} {Value}";
}
