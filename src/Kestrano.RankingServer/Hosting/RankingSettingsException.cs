namespace Kestrano.RankingServer;

/// <summary>A setting the server cannot run with; its message is the one line to show.</summary>
public sealed class RankingSettingsException(string message) : Exception(message);
