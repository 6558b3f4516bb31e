using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>One bit switch of a write question: its face, its digit, the number of its place, and the mark of a wrong place.</summary>
public sealed class DrillSwitchView
{
    public required SceneObject Root { get; init; }
    public required ImageWidget Face { get; init; }
    public required Label Digit { get; init; }
    public required Label Place { get; init; }
    public required ImageWidget WrongMark { get; init; }
}
