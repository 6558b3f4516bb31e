namespace Kestrano.Ranking;

/// <summary>The key of this installation, and whether an earlier key was found but could not be recovered.</summary>
/// <param name="Key">The key to use from now on.</param>
/// <param name="EarlierKeyLost">
/// Key files were there, but neither copy held a key: <paramref name="Key"/> is new, and the ranking entries made
/// under the lost one can no longer be changed from this installation.
/// </param>
public readonly record struct InstallationKeyLoad(InstallationKey Key, bool EarlierKeyLost);
