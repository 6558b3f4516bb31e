namespace Kestrano.Ranking;

/// <summary>What deleting an installation's data removed.</summary>
public sealed record DeletedInstallation(int Records, int Names);
