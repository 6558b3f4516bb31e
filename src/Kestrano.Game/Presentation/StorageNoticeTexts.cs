/*
 * Turns a StorageNotice value into the bilingual Notice that tells the player which stored data
 * was damaged or lost. The line breaks are written into the texts by hand, so a reworded message
 * needs its own.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>What the passing notice says when the host found one of the game's own files damaged.</summary>
public static class StorageNoticeTexts
{
    /// <summary>
    /// Builds a new Notice per call; records compare by value, so NoticeQueue.Post still refuses a
    /// repeat. A value without an arm throws.
    /// </summary>
    public static Notice For(StorageNotice notice) => notice switch
    {
        StorageNotice.RecordsDamaged => new Notice(
            "保存された記録が読めなかったため、別の名前で残して\n新しい記録で始めます。",
            "The saved records could not be read.\nThey were kept aside and the game starts with fresh records."),
        StorageNotice.LocalRankingDamaged => new Notice(
            "ローカルランキングが壊れていたため、\n別の名前で残して新しく作り直しました。",
            "The local ranking was damaged.\nIt was kept aside and started afresh."),
        StorageNotice.RankingKeyLost => new Notice(
            "この端末の鍵が失われたため、\nこれまでのランキングの記録はもう変更できません。",
            "This installation's key was lost.\nIts ranking entries can no longer be changed."),
        StorageNotice.StatsDamaged => new Notice(
            "成績のファイルが読めなかったため、\n別の名前で残して新しく始めます。",
            "The statistics could not be read.\nThey were kept aside and fresh statistics begin."),
        _ => throw new ArgumentOutOfRangeException(nameof(notice), notice, null),
    };
}
