using System.Numerics;
using Kestrano.Game.Replays;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// Watching a verified run from the ranking window: the replay is fetched behind a cover (which Esc or its button
/// cancels), checked, and played by the game's replay viewer; back from it, the window is as it was. A replay
/// that cannot be fetched, read or played says so in a small dialog over the board.
/// </summary>
public sealed class ReplayWatch : Component
{
    public SceneObject? Cover;
    public SceneObject? MessagePanel;
    public Label? MessageText;

    private int _request;

    public enum Phase { Idle, Fetching, Watching }

    public Phase State { get; private set; }

    /// <summary>What the message dialog says, while it shows.</summary>
    public string? Message { get; private set; }

    public void Watch(VerifiedRow row)
    {
        if (State != Phase.Idle || Message != null) return;
        if (Services.TryGet<IReplayViewer>() is not { Watching: false }) return;
        if (Services.Get<ICloudStore>() is not ICloudReplayStore store) return;
        State = Phase.Fetching;
        Show(Cover, true);
        int request = ++_request;
        store.LoadReplay(row.ClassName, row.ObjectId, (error, bytes) => Fetched(request, row, error, bytes));
    }

    /// <summary>Stops waiting for a replay being fetched; its answer, when it comes, is dropped.</summary>
    public void Cancel()
    {
        if (State != Phase.Fetching) return;
        _request++;
        State = Phase.Idle;
        Show(Cover, false);
    }

    public void CloseMessage()
    {
        Message = null;
        Show(MessagePanel, false);
    }

    private void Fetched(int request, VerifiedRow row, CloudError? error, byte[]? bytes)
    {
        if (request != _request || SceneObject.IsGone || State != Phase.Fetching) return;
        if (error != null || bytes == null)
        {
            Fail(error?.Kind == CloudErrorKind.NotFound ? Texts.NotFound : Texts.NotFetched);
            return;
        }
        if (!ReplayFormat.TryRead(bytes, out var replay, out _) || replay == null)
        {
            Fail(Texts.Unreadable);
            return;
        }
        if (replay.GameVersion != GameVersion.Current)
        {
            Fail(Texts.OtherVersion);
            return;
        }
        if (Services.TryGet<IReplayViewer>() is not { Watching: false } viewer)
        {
            State = Phase.Idle;
            Show(Cover, false);
            return;
        }
        State = Phase.Watching;
        viewer.Watch(replay, new ReplayCaption(row.Name, row.Score), Back);
    }

    private void Back()
    {
        State = Phase.Idle;
        Show(Cover, false);
    }

    private void Fail(Texts text)
    {
        State = Phase.Idle;
        Show(Cover, false);
        bool ja = Services.Get<IPlatform>().IsJapanese;
        Message = text switch
        {
            Texts.NotFound => ja ? "このスコアのリプレイは見つかりませんでした。" : "The replay of this score could not be found.",
            Texts.Unreadable => ja ? "このリプレイは読めませんでした。" : "This replay could not be read.",
            Texts.OtherVersion => ja ? "このリプレイは別のバージョンのゲームで遊ばれたため、再生できません。"
                : "This replay was played on another version of the game and cannot be shown here.",
            _ => ja ? "リプレイを読み込めませんでした。\n通信を確かめてください。" : "The replay could not be loaded.\nPlease check the connection.",
        };
        if (MessageText != null) MessageText.Text = Message;
        Show(MessagePanel, true);
    }

    private enum Texts { NotFetched, NotFound, Unreadable, OtherVersion }

    private static void Show(SceneObject? panel, bool shown)
    {
        if (panel != null) panel.Transform.LocalScale = shown ? Vector3.One : new Vector3(0, 0, 1);
    }
}
