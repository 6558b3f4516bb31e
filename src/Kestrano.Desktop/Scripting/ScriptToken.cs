namespace Kestrano.Desktop.Scripting;

/// <summary>A word of a script line; <see cref="Start"/> is where it begins in the line.</summary>
internal readonly record struct ScriptToken(string Text, bool Quoted, int Start);
