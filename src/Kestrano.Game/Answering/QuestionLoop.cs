namespace Kestrano.Game.Answering;

/// <summary>The question loop's component, beside which the statistics listen to the answers.</summary>
public sealed record QuestionLoop(GameMg Loop);
