namespace Kestrano.RankingServer;

/// <summary>The listeners an endpoint may be reached on; an endpoint without it is the public API's.</summary>
internal sealed record ListenerRoleMetadata(ListenerRole Roles);
