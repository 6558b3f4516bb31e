namespace Kestrano.Game.Results;

/// <summary>The cover shown while the scene reloads, which every leave asks to reload it.</summary>
public sealed record LoadingCover(LoadingPanel Panel);
