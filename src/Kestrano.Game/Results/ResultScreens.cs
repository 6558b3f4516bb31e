using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>The challenge's result screen, for the flow to hand the finished challenge to.</summary>
public sealed record ChallengeResultScreen(EndText Result);

/// <summary>The button that ends a training game, shown by the flow when training play begins.</summary>
public sealed record TrainingEnd(SceneObject Button);
