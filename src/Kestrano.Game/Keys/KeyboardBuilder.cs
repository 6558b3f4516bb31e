using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.Results;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// The desktop's keyboard: which key presses which button on each panel, the keycaps on the tiles, and the pause
/// on a lost window focus. Built early so that the keys are read right after the frame's taps, before the game's
/// own frame steps, as a tap would be.
/// </summary>
public sealed class KeyboardBuilder : IPanelBuilder
{
    /// <summary>
    /// Side of a square cap in world units. TileKeys.Place halves it for its overlap test: on a
    /// coin of scale 1 the first offset, x 0.48, makes an unscaled cap span x 0.23 to 0.73.
    /// </summary>
    public const float CapSize = 0.5f;
    public static readonly Color CapFace = Color.FromBytes(236, 240, 246);
    public static readonly Color CapSide = Color.FromBytes(178, 190, 210);

    private FocusPause? _focus;

    public void Build(SceneContext ctx)
    {
        ctx.Publish(new Keyboard(ctx.Scene.CreateObject("KeyboardControl").AddComponent<KeyboardControl>()));
        _focus = ctx.Scene.CreateObject("FocusPause").AddComponent<FocusPause>();
    }

    public void Wire(SceneContext ctx)
    {
        var keys = ctx.Part<Keyboard>().Control;
        // The key map: which key presses which element of each screen, read as a table of the screens' own names.
        Button B(string name) => ctx.Require<Button>(name);
        KeyPanel Screen(string name) => keys.Add(ctx.Require(name), dialog: false);
        KeyPanel Dialog(string name) => keys.Add(ctx.Require(name), dialog: true);

        Screen("TitlePanel").Bind(Key.Enter, B("StartButton"));
        Screen("ModePanel")
            .Bind(Key.T, B("KorvelButton")).Bind(Key.C, B("ChallengeButton")).Bind(Key.Escape, B("ModeBackButton"));
        Screen("LevelPanel")
            .Bind(Key.Digit1, B("EasyButton")).Bind(Key.Digit2, B("NormalButton")).Bind(Key.Digit3, B("HardButton"))
            .Bind(Key.Digit4, B("ExtraButton")).Bind(Key.Escape, B("LevelBackButton"));
        Screen("MainPanel").Bind(Key.Escape, B("PauseButton")).Tiles = BuildCaps(ctx);
        Screen("ChallengeEndPanel")
            .Bind(Key.R, B("ChallengeRetryButton")).Bind(Key.Enter, B("ChallengeRetryButton")).Bind(Key.Backspace, B("ChallengeReturnButton"));
        Screen("KorvetEndPanel")
            .Bind(Key.R, B("TrainingRetryButton")).Bind(Key.Enter, B("TrainingRetryButton")).Bind(Key.Backspace, B("TrainingReturnButton"));

        Dialog("RankingPanel")
            .Bind(Key.Escape, B("RankingCloseButton")).Bind(Key.Enter, B("RankingCloseButton"))
            .Bind(Key.Digit1, B("RankingEasyTab")).Bind(Key.Digit2, B("RankingNormalTab"))
            .Bind(Key.Digit3, B("RankingHardTab")).Bind(Key.Digit4, B("RankingExtraTab"));
        Dialog("RankingLoadingPanel");
        Dialog("ReplayLoadingPanel").Bind(Key.Escape, B("ReplayCancelButton"));
        Dialog("ReplayMessagePanel").Bind(Key.Escape, B("ReplayMessageOkButton")).Bind(Key.Enter, B("ReplayMessageOkButton"));
        Dialog("NameInputPanel").Bind(Key.Enter, B("NameConfirmButton")).Bind(Key.Escape, B("NameCancelButton"));
        Dialog("SettingsPanel").Bind(Key.Escape, B("SettingsCloseButton")).Bind(Key.Enter, B("SettingsCloseButton"));
        Dialog("ReviewPanel").Bind(Key.Enter, B("ReviewButton")).Bind(Key.Escape, B("ReviewLaterButton"));
        Dialog("ShareSheet").Bind(Key.Escape, B("ShareCloseButton")).Bind(Key.Enter, B("ShareCloseButton"));
        Dialog("PausePanel").Bind(Key.Escape, B("PauseResumeButton")).Bind(Key.Enter, B("PauseResumeButton"));
        // Esc cancels where the dialog offers a cancel, and otherwise closes it.
        Dialog("InfoPanel")
            .Bind(Key.Escape, B("NgButton")).Bind(Key.Escape, B("InfoReturnButton")).Bind(Key.Enter, B("InfoReturnButton"));
        Dialog(HouseAdService.InterstitialViewName)
            .Bind(Key.Escape, B("InterstitialCloseButton")).Bind(Key.Enter, B("InterstitialCloseButton"));
        Dialog("SceneLoadingPanel");

        var focus = _focus!;
        focus.Pause = ctx.Part<PauseScreen>().Pause;
        focus.MainPanel = ctx.Part<ScreenPanels>().Main;
        focus.ChallengeEndPanel = ctx.Part<ScreenPanels>().ChallengeEnd;
        focus.KorvetEndPanel = ctx.Part<ScreenPanels>().KorvetEnd;
        focus.LoadingPanel = ctx.Part<LoadingCover>().Panel.SceneObject;
    }

    /// <summary>
    /// Six keycaps over the play field, drawn above every coin so that no neighbour covers one: light and square
    /// with a dark Latin figure, where the coins are round and blue with white digits.
    /// </summary>
    private static TileKeys BuildCaps(SceneContext ctx)
    {
        var field = ctx.Part<PlayField>();
        var root = ctx.Scene.CreateObject("TileKeyCaps", field.Field);
        root.SortOrder = 3;
        var tiles = root.AddComponent<TileKeys>();
        tiles.Spawner = field.RandomAnser;
        for (int k = 0; k < TileKeys.MaxTiles; k++)
        {
            var cap = ctx.Scene.CreateObject("TileKeyCap" + (k + 1), root);
            cap.Size = new Vector2(CapSize, CapSize);
            var face = cap.AddComponent<ImageWidget>();
            face.Shape = ImageShape.RoundedRectangle;
            face.CornerRadius = 0.1f;
            face.Color = CapFace;
            face.GradientBottom = CapSide;
            face.OutlineWidth = 0.03f;
            face.OutlineColor = Theme.Background;
            face.RaycastTarget = false;

            var text = ctx.Scene.CreateObject("TileKeyCapText", cap);
            text.Size = new Vector2(CapSize, CapSize);
            text.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
            var label = text.AddComponent<Label>();
            label.Font = FontAsset.Latin;
            label.FontSize = 0.34f;
            label.Color = Theme.Background;
            label.Text = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

            cap.SetActive(false);
            tiles.Caps[k] = cap;
        }
        return tiles;
    }
}
