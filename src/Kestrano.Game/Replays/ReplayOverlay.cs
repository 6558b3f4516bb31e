using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Keys;
using Kestrano.Game.Platform;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Replays;

/// <summary>
/// The bar over a watched replay: whose run it is, how the playback stands, and the way back (the button, Esc or
/// Backspace). Under it lies a ground over the whole canvas that takes every press, so the replayed game gets no
/// input of the watcher's; its keys reach only this bar, which is the topmost panel.
/// </summary>
public sealed class ReplayOverlay : Component
{
    public const string OverlayName = "ReplayOverlay";
    public const string BackButtonName = "ReplayBackButton";
    public const string StatusName = "ReplayStatus";

    /// <summary>Buttons of the replayed game that are not shown while it is watched.</summary>
    public static readonly ImmutableArray<string> WatchedPlayerButtons = ["PauseButton", "ShareButton"];

    public ReplayFeed? Feed;
    public Label? Status;
    public bool Japanese = true;

    private Action? _back;
    private int _shown = -1;

    public bool BackPressed { get; private set; }

    public void Back()
    {
        if (BackPressed) return;
        BackPressed = true;
        _back?.Invoke();
    }

    protected override void Update()
    {
        // 0 playing, 1 ended, 2 gone off its course: the text changes only when the state does.
        int state = Feed == null ? 0 : Feed.Fault != null ? 2 : Feed.Ended ? 1 : 0;
        if (state == _shown || Status == null) return;
        _shown = state;
        Status.Text = state switch
        {
            1 => Japanese ? "再生おわり" : "The end",
            2 => Japanese ? "ここから先は再生できません" : "The replay cannot go on from here",
            _ => Japanese ? "再生中" : "Playing",
        };
        Status.Color = state == 2 ? Theme.Mark : Theme.TextMuted;
    }

    /// <summary>Builds the bar into a scene that plays a replay; <paramref name="back"/> runs on the way back.</summary>
    public static ReplayOverlay Build(Scene scene, ReplayFeed feed, ReplayCaption caption, bool japanese, Action back)
    {
        var ui = new UiFactory(scene);
        var canvas = scene.FindAny("Canvas") ?? scene.CreateObject("Canvas");
        var overlay = ui.Node(OverlayName, canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        overlay.SortOrder = Layers.Watching;
        var ground = overlay.AddComponent<ImageWidget>();
        ground.Color = Color.White.WithAlpha(0f);
        ground.RaycastTarget = true;

        const float barHeight = 168f;
        var bar = ui.Card("ReplayBar", overlay, new Vector2(0, -GameCanvas.Height / 2f + barHeight / 2f + 14f), new Vector2(GameCanvas.Width - 28f, barHeight),
            Theme.Card.WithAlpha(0.96f));
        var barObject = bar.SceneObject;

        var tag = ui.Image("ReplayTag", barObject, new Vector2(-398f, 30f), new Vector2(200f, 64f), Theme.Accent, ImageShape.RoundedRectangle);
        tag.CornerRadius = 32f;
        ui.Label("ReplayTagText", tag.SceneObject, japanese ? "リプレイ" : "REPLAY", Vector2.Zero, 36f, Theme.Background,
            japanese ? FontAsset.Japanese : FontAsset.Latin, new Vector2(200f, 60f));

        var who = ui.Label("ReplayCaption", barObject, string.Empty, new Vector2(-128f, 30f), 40f, Theme.Text, FontAsset.Japanese,
            new Vector2(320f, 60f), TextAlignment.Left);
        who.Ellipsis = true;
        who.Text = caption.Name;
        ui.VerifiedSeal("ReplaySeal", barObject, new Vector2(60f, 30f), 36f);
        ui.Label("ReplayScore", barObject, caption.Score.ToString(CultureInfo.InvariantCulture), new Vector2(150f, 30f), 48f, Theme.Accent,
            FontAsset.Digits, new Vector2(120f, 64f), TextAlignment.Right);
        var status = ui.Label(StatusName, barObject, string.Empty, new Vector2(-158f, -38f), 34f, Theme.TextMuted,
            japanese ? FontAsset.Japanese : FontAsset.Latin, new Vector2(680f, 50f), TextAlignment.Left);
        status.Ellipsis = true;

        var component = overlay.AddComponent<ReplayOverlay>();
        component.Feed = feed;
        component.Status = status;
        component.Japanese = japanese;
        component._back = back;
        var button = ui.Button(BackButtonName, barObject, japanese ? "もどる" : "Back", new Vector2(364f, 0), new Vector2(260f, 120f),
            component.Back, primary: true, fontSize: 46f);
        if (!japanese) button.SceneObject.FindChild(BackButtonName + "Text")!.GetComponent<Label>()!.Font = FontAsset.Latin;

        if (scene.FindAny("KeyboardControl")?.GetComponent<KeyboardControl>() is { } keys)
            keys.Add(overlay, dialog: true).Bind(Key.Escape, button).Bind(Key.Backspace, button);
        // The watched player's own pause and share buttons would do nothing under the bar: they are not shown.
        foreach (var name in WatchedPlayerButtons) scene.FindAny(name)?.SetActive(false);
        return component;
    }
}
