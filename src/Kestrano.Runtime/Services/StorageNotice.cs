namespace Kestrano.Runtime;

/// <summary>Something that happened to the game's own files that the player should hear of once.</summary>
public enum StorageNotice
{
    /// <summary>The saved records could not be read; they were kept aside and play starts with fresh ones.</summary>
    RecordsDamaged,

    /// <summary>The local ranking file was damaged; it was kept aside and a fresh ranking made.</summary>
    LocalRankingDamaged,

    /// <summary>Every copy of this installation's key was lost; its ranking entries can no longer be changed.</summary>
    RankingKeyLost,

    /// <summary>The statistics file could not be read; it was kept aside and fresh statistics begin.</summary>
    StatsDamaged,

    /// <summary>The statistics file cannot be written now; what is played waits in memory until it can be.</summary>
    StatsNotSaved,

    /// <summary>The statistics file was made by a newer game; it is left as it is and nothing is written to it.</summary>
    StatsNewer,

    /// <summary>A folder or another program's file is where the statistics go; they are kept in a file beside it.</summary>
    StatsElsewhere,
}
