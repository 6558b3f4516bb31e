namespace Kestrano.Game.Stats;

/// <summary>
/// Where answers and games are kept. Adding never blocks the caller: the store writes away from the main thread,
/// in batches. A load sees exactly what was added before it was asked for.
/// </summary>
public interface IStatsStore
{
    void Add(AnswerRecord answer);

    /// <summary>A game is over: it and the answers added before it are written soon, not batched with later ones.</summary>
    void Add(GameRecord game);

    void Add(DrillAnswer answer);

    /// <summary>A drill is over: written soon, as a game is.</summary>
    void Add(DrillGame drill);

    /// <summary>Reads everything kept and builds the book from it away from the main thread; <paramref name="done"/> runs on the main thread.</summary>
    void Load(Action<StatsBook> done);
}
