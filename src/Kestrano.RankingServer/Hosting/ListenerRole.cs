namespace Kestrano.RankingServer;

/// <summary>What a listener serves; an endpoint carries the role of the listeners it may be reached on.</summary>
[Flags]
internal enum ListenerRole
{
    Api = 1,
    Admin = 2,
    Metrics = 4,
}
