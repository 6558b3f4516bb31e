using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>One line of a script, checked when the script is read so that a typo never costs a long play-through.</summary>
internal sealed record ScriptCommand(int Line, ScriptVerb Verb, string Source)
{
    /// <summary>Object name or path (tap), text (type), file (screenshot).</summary>
    public string Text { get; init; } = "";

    public int Number { get; init; }
    public double Seconds { get; init; }
    public Key Key { get; init; }

    /// <summary>Held down around <see cref="Key"/> (key alt+enter).</summary>
    public Key[] Modifiers { get; init; } = [];
    public ScriptCondition? Condition { get; init; }
}
