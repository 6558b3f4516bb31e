namespace Kestrano.Game.Outreach;

/// <summary>The review prompt that the result screens count finished games for.</summary>
public sealed record ReviewPrompt(ReviewScript Script);
