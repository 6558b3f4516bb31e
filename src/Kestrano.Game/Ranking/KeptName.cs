using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>The player name kept on the device, in the records and in <see cref="MasterData.Name"/>.</summary>
internal static class KeptName
{
    /// <summary>
    /// A name counts as the player's only while the ranking accepts it for this installation; once a save is refused
    /// because another installation holds it, keeping it would refuse every later save too.
    /// </summary>
    public static void Forget(MasterData master, IKeyValueStore store)
    {
        store.DeleteKey(SaveKeys.PlayerName);
        master.Name = null;
    }
}
