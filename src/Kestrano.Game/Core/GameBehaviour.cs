using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>
/// A component of the game that reads or writes the game's shared record. The record and the question loop's
/// flags belong to the component's engine; they are reached under the names the game gives them
/// (<c>MasterData.Level</c>, <c>GameMg.Move</c>), so that the code reads as the game describes it.
/// </summary>
public abstract class GameBehaviour : Component
{
    private MasterData? _master;
    private QuestionFlags? _flags;

    /// <summary>The engine's shared record.</summary>
    protected MasterData MasterData => _master ??= Engine.MasterData;

    /// <summary>The engine's question-loop flags (<c>GameMg.AnserTrue</c>, <c>GameMg.Move</c>, …).</summary>
    protected QuestionFlags GameMg => _flags ??= Engine.QuestionFlags;
}
