namespace Kestrano.Game.Answering;

/// <summary>The spawner of the circle marks that correct answers leave.</summary>
public sealed record Marks(MaruParent Spawner);
