namespace Kestrano.Ranking;

/// <summary>What a <see cref="StoreWrite"/> asks of the writer.</summary>
internal enum StoreWriteKind
{
    /// <summary>A new record.</summary>
    Insert,

    /// <summary>A new score for a record by id; a lower one than stored changes nothing.</summary>
    Update,

    /// <summary>The installation's record of a name in a class, inserted or raised to the score.</summary>
    Best,
}
