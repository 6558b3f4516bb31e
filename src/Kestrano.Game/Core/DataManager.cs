using System.Diagnostics.CodeAnalysis;
using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>Reads the saved records into the shared record at every scene start.</summary>
public sealed class DataManager : GameBehaviour
{
    /// <summary>The review flag to use while the store has none; after loading it holds the stored value.</summary>
    public int Review;

    protected override void Start() => Load();

    private void Load()
    {
        var store = Services.Get<IKeyValueStore>();
        if (store.HasKey(SaveKeys.PlayerName)) MasterData.Name = store.GetString(SaveKeys.PlayerName);
        if (store.HasKey(SaveKeys.Reviewed)) Review = store.GetInt(SaveKeys.Reviewed);
        MasterData.Reviewed = Review != 0;
        MasterData.ReviewCycle = ReadInt(store, SaveKeys.ReviewCounter, SaveKeys.DefaultReviewCycle);
        MasterData.Hiscore_Easy = ReadInt(store, SaveKeys.HiscoreEasy, 0);
        MasterData.Hiscore_Normal = ReadInt(store, SaveKeys.HiscoreNormal, 0);
        MasterData.Hiscore_Hard = ReadInt(store, SaveKeys.HiscoreHard, 0);
        MasterData.Hiscore_Extra = ReadInt(store, SaveKeys.HiscoreExtra, 0);
    }

    private static int ReadInt(IKeyValueStore store, string key, int absent) => store.HasKey(key) ? store.GetInt(key) : absent;

    // The records are this component's; the challenge result runs the same check through the same table.
    [SuppressMessage("Style", "IDE0051", Justification = "Named by the game's description; kept though nothing calls it.")]
    private bool HiscoreCheck() => HighScores.CheckAndWrite(MasterData, Services.Get<IKeyValueStore>());
}
