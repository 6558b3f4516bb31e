using Kestrano.Game.Presentation;
using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>
/// What the player is told when the saved records could not be written: what failed, that play goes on, and
/// where the folder is, so they can free space or fix the folder. The store keeps trying at every change.
/// </summary>
public static class RecordsNotice
{
    public static Notice For(SaveFailure failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        var (ja, en) = failure.Kind switch
        {
            SaveFailureKind.ReadOnly => ("フォルダーに書き込めません", "the folder cannot be written"),
            SaveFailureKind.DiskFull => ("ディスクがいっぱいです", "the disk is full"),
            _ => ("書き込みに失敗しました", "writing failed"),
        };
        return new Notice(
            $"記録を保存できませんでした（{ja}）。\nプレイはそのまま続けられます。次の記録のときにまた保存します。\n保存先: {failure.Folder}",
            $"Your records could not be saved ({en}).\nPlay goes on; saving is tried again with the next record.\nFolder: {failure.Folder}");
    }

    /// <summary>Shows a notice in the window whenever <paramref name="store"/> says a write failed.</summary>
    public static void Watch(IKeyValueStore store, NoticeQueue notices)
    {
        if (store is ISaveFailureSource source) source.SaveFailed += failure => notices.Post(For(failure));
    }
}
