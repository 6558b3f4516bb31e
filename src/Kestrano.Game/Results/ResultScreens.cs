using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>The challenge's result screen, for the flow to hand the finished challenge to.</summary>
public sealed record ChallengeResultScreen(EndText Result);

/// <summary>The button that ends a training game, shown by the flow when training play begins.</summary>
public sealed record TrainingEnd(SceneObject Button);

/// <summary>The training's result screen, which the training end button hands over to.</summary>
public sealed record TrainingResultScreen(KorvelEndScript Result);

/// <summary>The pause panel, opened from the play screen and by the window losing the focus.</summary>
public sealed record PauseScreen(PausePanel Pause);
