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
}
