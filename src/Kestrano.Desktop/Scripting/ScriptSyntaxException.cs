namespace Kestrano.Desktop.Scripting;

/// <summary>A line of a script that cannot be understood.</summary>
internal sealed class ScriptSyntaxException : Exception
{
    public ScriptSyntaxException(int line, string message) : base($"line {line}: {message}") => Line = line;

    public int Line { get; }
}
