/*
 * Maps a storage notice to a pair of texts, Japanese first and English second, through one switch
 * that holds no state. The texts tell the player what becomes of the file (kept aside, left alone,
 * saved later), but nothing here touches a file, so a change in how storage reacts, or in a file
 * name such as kestrano-stats.db, has to be repeated in both languages.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>What the passing notice says when the host found one of the game's own files damaged.</summary>
public static class StorageNoticeTexts
{
    /// <summary>
    /// The discard arm makes the switch complete for the compiler, so a member added to
    /// StorageNotice without an arm builds cleanly and throws only when its notice is asked for.
    /// Every text carries one \n, which splits it into two lines.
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
        StorageNotice.StatsNotSaved => new Notice(
            "成績を保存できませんでした。\n書き込めるようになるまで覚えておき、そのとき保存します。",
            "The statistics could not be saved.\nThey are kept until the file can be written."),
        StorageNotice.StatsNewer => new Notice(
            "成績のファイルは新しい版のゲームのものです。\nそのまま残し、この版では成績を保存しません。",
            "The statistics file is from a newer version.\nIt is left as it is; nothing is saved to it."),
        StorageNotice.StatsElsewhere => new Notice(
            "stats.db には別のファイルかフォルダーがあるため、\n成績はその横の kestrano-stats.db に保存します。",
            "stats.db is taken by another file or a folder.\nStatistics are kept in kestrano-stats.db beside it."),
        _ => throw new ArgumentOutOfRangeException(nameof(notice), notice, null),
    };
}
