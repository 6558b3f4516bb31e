namespace Kestrano.RankingServer;

/// <summary>A switch of the server's command line and the configuration key it sets.</summary>
/// <param name="Flag">Given alone, the switch means "true".</param>
internal sealed record ServerSwitch(string Name, string Key, string Description, string HelpName, bool Flag = false, bool Hidden = false);
