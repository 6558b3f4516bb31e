namespace Kestrano.Ranking.Wire;

/// <summary>The body of a request for a challenge's course: an empty object (the class is in the path, the installation in the key).</summary>
public sealed record ChallengeRequest;
