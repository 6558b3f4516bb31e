/*
 * Puts the free drills into the scene in two passes. Build makes the entry button on the mode
 * panel and four hidden panels (setup, drill, pause, result), and fills the screen components'
 * fields with the labels, button faces and colours they work on. Wire has to run after it, since
 * it finds those objects by name: it links the screens to one another, ties the buttons to screen
 * methods, and binds keys and keycaps to the same buttons. Object names are thus the contract
 * between the passes: a name changed in one must change in the other.
 */
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// The free drills: their entry under the two mode buttons, the setup, the drill itself, its pause and its result,
/// all over the mode choice, which stays where it is underneath.
/// </summary>
public sealed class DrillPanelsBuilder : IPanelBuilder
{
    /// <summary>
    /// Each panel has a layer of its own, rising in the order a drill goes through them. Pause has
    /// to stay above play, because it is a translucent-style overlay panel opened while the drill
    /// panel is still up.
    /// </summary>
    public const int SetupLayer = Layers.Results + 3;
    public const int PlayLayer = Layers.Results + 4;
    public const int PauseLayer = Layers.Results + 5;
    public const int ResultLayer = Layers.Results + 6;
    public static readonly Vector2 EntryPosition = new(0, -470);
    public static readonly Vector2 EntrySize = new(820, 200);
    /// <summary>
    /// Option reads only Y, the shared height of the setup's choice buttons; the width comes from
    /// each caller, so X stays 0.
    /// </summary>
    private static readonly Vector2 OptionHeight = new(0, 110);

    /// <summary>
    /// Needs "ModePanel" in the scene already, because the entry button becomes its child.
    /// References between the screens are left to Wire, when all of them exist.
    /// </summary>
    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        // The language is read once, here, so the captions written below stay in it for as long as
        // these objects live.
        var texts = new DrillTexts(ctx.Scene.Engine.Services.Get<IPlatform>().IsJapanese);

        var entry = ui.Button("DrillButton", ctx.Require("ModePanel"), texts.Title, EntryPosition, EntrySize, fontSize: 60);
        // The button's own caption is looked up as its name plus "Text" and raised by 26 to make
        // room for the detail line under it. If there is no such child, nothing is moved.
        if (entry.SceneObject.FindChild("DrillButtonText") is { } caption) caption.Transform.LocalPosition = new Vector3(0, 26, 0);
        // As a child of the button this is placed from the button's centre: at -50 and 56 high it
        // spans -78 to -22, inside the button's lower edge at -100.
        ui.Label("DrillButtonDetail", entry.SceneObject, texts.EntryDetail, new Vector2(0, -50), Theme.SmallSize - 4, Theme.TextMuted, size: new Vector2(EntrySize.X - 40, 56));

        // These four calls don't look up each other's objects, so their order carries no
        // dependency.
        BuildSetup(ctx, texts);
        BuildPlay(ctx, texts);
        BuildPause(ctx, texts);
        BuildResult(ctx, texts);
    }

    private static void BuildSetup(SceneContext ctx, DrillTexts texts)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("DrillSetupPanel", ctx.Canvas, SetupLayer, shown: false, background: Theme.Background);
        var setup = panel.AddComponent<DrillSetupScreen>();
        // The panel helper has to put a PanelScript on what it returns; the screen is given it to
        // show and hide itself.
        setup.Panel = panel.RequireComponent<PanelScript>();
        setup.Chosen = Theme.Accent;
        setup.NotChosen = Theme.CardLight;
        setup.ChosenText = Theme.Background;
        setup.NotChosenText = Theme.Text;

        ui.Button("DrillSetupBackButton", panel, texts.Back, new Vector2(-380, 840), new Vector2(260, 110), fontSize: Theme.SmallSize + 6);
        ui.Label("DrillSetupTitle", panel, texts.Title, new Vector2(0, 710), Theme.HeadingSize, size: new Vector2(1000, 110));

        Caption(ui, panel, "DrillDirectionCaption", texts.Direction, 590);
        // The screen keeps only the face, to colour it as chosen or not; the press is tied to the
        // button's name in Wire.
        setup.ReadChoice = Option(ui, panel, "DrillReadButton", texts.Read, new Vector2(-210, 500), 400);
        setup.WriteChoice = Option(ui, panel, "DrillWriteButton", texts.Write, new Vector2(210, 500), 400);

        Caption(ui, panel, "DrillWidthCaption", texts.BitsRange, 390);
        // The step buttons have no chosen state, so their faces are dropped and only the number
        // between them is kept. The three parts meet edge to edge: 110 wide at -420, -310 and
        // -200, they cover -475 to -145.
        Option(ui, panel, "DrillWidthFromMinus", "−", new Vector2(-420, 300), 110);
        setup.WidthFromText = ui.Label("DrillWidthFromText", panel, "8", new Vector2(-310, 300), 72, Theme.Text, FontAsset.Digits, new Vector2(110, 110));
        Option(ui, panel, "DrillWidthFromPlus", "+", new Vector2(-200, 300), 110);
        ui.Label("DrillWidthDash", panel, "〜", new Vector2(0, 300), Theme.BodySize, Theme.TextMuted, size: new Vector2(120, 110));
        Option(ui, panel, "DrillWidthToMinus", "−", new Vector2(200, 300), 110);
        setup.WidthToText = ui.Label("DrillWidthToText", panel, "8", new Vector2(310, 300), 72, Theme.Text, FontAsset.Digits, new Vector2(110, 110));
        Option(ui, panel, "DrillWidthToPlus", "+", new Vector2(420, 300), 110);

        // The other captions are fixed, but the screen holds this one along with the notation
        // choices below it.
        setup.NotationCaption = Caption(ui, panel, "DrillNotationCaption", texts.Notation, 190);
        setup.BinaryChoice = Option(ui, panel, "DrillBinaryButton", texts.Binary, new Vector2(-340, 100), 320);
        setup.HexChoice = Option(ui, panel, "DrillHexButton", texts.Hex, new Vector2(0, 100), 320);
        setup.NibblesChoice = Option(ui, panel, "DrillNibblesButton", texts.Nibbles, new Vector2(340, 100), 320);

        Caption(ui, panel, "DrillSignCaption", texts.Sign, -10);
        setup.UnsignedChoice = Option(ui, panel, "DrillUnsignedButton", texts.Unsigned, new Vector2(-250, -100), 480);
        setup.SignedChoice = Option(ui, panel, "DrillSignedButton", texts.Signed, new Vector2(250, -100), 480);

        Caption(ui, panel, "DrillLengthCaption", texts.Length, -210);
        var lengths = DrillSetting.Lengths;
        // LengthChoices[k] is the face for Lengths[k], so both must be read in the same order.
        // Buttons 230 wide every 250 leave gaps of 20. The start at -375 centres exactly four:
        // -375, -125, 125, 375; a fifth would land at 625 and unbalance the row.
        setup.LengthChoices = new ImageWidget[lengths.Length];
        for (int k = 0; k < lengths.Length; k++)
            setup.LengthChoices[k] = Option(ui, panel, LengthButtonName(lengths[k]), texts.LengthName(lengths[k]), new Vector2(-375 + 250 * k, -300), 230);

        setup.ValuesText = ui.Label("DrillValuesText", panel, "", new Vector2(0, -420), Theme.SmallSize, Theme.TextMuted, size: new Vector2(1000, 60));
        setup.ExampleText = ui.Label("DrillExampleText", panel, "", new Vector2(0, -500), 44, Theme.Text, FontAsset.Digits, new Vector2(1040, 70));
        setup.BestText = ui.Label("DrillBestText", panel, "", new Vector2(0, -580), Theme.SmallSize, Theme.Accent, size: new Vector2(1000, 60));
        var start = ui.Button("DrillStartButton", panel, texts.Start, new Vector2(0, -740), new Vector2(600, 140), primary: true, fontSize: 64);
        ClearOfKeycap(start);
    }

    // The keycap sits at the button's top left; the caption moves over to keep clear of it.
    private static void ClearOfKeycap(Button button)
    {
        // Found by the same name-plus-"Text" rule, such as "DrillStartButtonText". The whole
        // position is replaced, not shifted, so a height given to the caption earlier would be
        // lost.
        if (button.SceneObject.FindChild(button.SceneObject.Name + "Text") is { } caption) caption.Transform.LocalPosition = new Vector3(40, 0, 0);
    }

    /// <summary>
    /// Used by both Build and Wire so that the names agree: 60 gives "Drill60Button", and 0, the
    /// untimed length, gives "DrillUntimedButton". The lengths must differ from one another, or two
    /// buttons would share a name.
    /// </summary>
    public static string LengthButtonName(int seconds) => seconds == 0 ? "DrillUntimedButton" : "Drill" + seconds.ToString(CultureInfo.InvariantCulture) + "Button";

    private static Label Caption(UiFactory ui, SceneObject panel, string name, string text, float y) =>
        ui.Label(name, panel, text, new Vector2(0, y), Theme.SmallSize, Theme.TextMuted, size: new Vector2(1000, 60));

    private static ImageWidget Option(UiFactory ui, SceneObject panel, string name, string caption, Vector2 at, float width)
    {
        // A caption of 13 characters or more is set 8 smaller than a short one, to fit the fixed
        // button width.
        float size = caption.Length > 12 ? Theme.SmallSize - 4 : Theme.SmallSize + 4;
        var b = ui.Button(name, panel, caption, at, new Vector2(width, OptionHeight.Y), fontSize: size);
        // Relies on the button helper putting the image on the button's own object; the "!" checks
        // nothing, so a missing image would pass on as null.
        return b.SceneObject.GetComponent<ImageWidget>()!;
    }

    private static void BuildPlay(SceneContext ctx, DrillTexts texts)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("DrillPanel", ctx.Canvas, PlayLayer, shown: false, background: Theme.Background);
        var drill = panel.AddComponent<DrillScreen>();
        drill.Panel = panel.RequireComponent<PanelScript>();
        drill.One = Theme.DigitOne;
        drill.Zero = Theme.DigitZero;
        drill.SwitchOn = Theme.Accent;
        drill.SwitchOff = Theme.Card;
        drill.OnDigit = Theme.Background;
        drill.Outline = Theme.CardBorder;
        drill.WrongOutline = Theme.Mark;
        drill.Good = Theme.Good;
        drill.Bad = Theme.Mark;

        // Centred at -60 and 860 wide, the line ends at 370, just short of the pause button, whose
        // left edge is at 375.
        drill.ModeText = ui.Label("DrillModeText", panel, "", new Vector2(-60, 850), Theme.SmallSize - 4, Theme.TextMuted, size: new Vector2(860, 60));
        var pause = ui.Button("DrillPauseButton", panel, "", new Vector2(440, 850), new Vector2(130, 120));
        // The pause button has no caption; two bars 18 wide at -18 and 18 draw its sign, with a
        // gap of 18 between them.
        ui.Image("DrillPauseBarLeft", pause.SceneObject, new Vector2(-18, 0), new Vector2(18, 56), Theme.Text, ImageShape.RoundedRectangle).CornerRadius = 6f;
        ui.Image("DrillPauseBarRight", pause.SceneObject, new Vector2(18, 0), new Vector2(18, 56), Theme.Text, ImageShape.RoundedRectangle).CornerRadius = 6f;
        drill.CountText = ui.Label("DrillCountText", panel, "", new Vector2(-230, 740), Theme.BodySize, Theme.Text, size: new Vector2(560, 80), alignment: TextAlignment.Left);
        drill.ClockText = ui.Label("DrillClockText", panel, "", new Vector2(330, 740), 80, Theme.Accent, FontAsset.Digits, new Vector2(320, 100));

        var card = ui.Card("DrillQuestionCard", panel, new Vector2(0, 480), new Vector2(1040, 300));
        drill.Question = ui.RichLabel("DrillQuestionText", card.SceneObject, "", Vector2.Zero, 150, Theme.Text, FontAsset.Digits, new Vector2(1020, 280));
        drill.HintText = ui.Label("DrillHintText", panel, "", new Vector2(0, 280), Theme.BodySize - 6, Theme.TextMuted, size: new Vector2(1000, 70));
        drill.FeedbackText = ui.Label("DrillFeedbackText", panel, "", new Vector2(0, 190), Theme.BodySize, Theme.Good, size: new Vector2(1040, 80));

        // Tiles and switches take up the same area of the panel, so only one row should be active
        // at a time. The switch row is turned off below, which leaves the tiles as the starting
        // state.
        var tiles = ui.Node("DrillTiles", panel, new Vector2(0, -160));
        drill.TileRow = tiles;
        // Sized by the same constant as the array DrillChoices.For returns, so each choice has a
        // tile.
        drill.Tiles = new SceneObject[DrillChoices.Count];
        drill.TileTexts = new Label[DrillChoices.Count];
        for (int k = 0; k < DrillChoices.Count; k++)
        {
            string name = "DrillTile" + (k + 1).ToString(CultureInfo.InvariantCulture);
            // Three columns and two rows, filled left to right from the top: k = 4 gives column 1
            // of the lower row, at (0, -120).
            var tile = ui.Button(name, tiles, "", new Vector2(-340 + 340 * (k % 3), k < 3 ? 120 : -120), new Vector2(310, 200));
            var face = tile.SceneObject.GetComponent<ImageWidget>()!;
            face.Color = Theme.Coin;
            face.OutlineColor = Theme.CoinRim;
            drill.Tiles[k] = tile.SceneObject;
            drill.TileTexts[k] = ui.Label(name + "Text", tile.SceneObject, "", Vector2.Zero, 76, Theme.Text, FontAsset.Digits, new Vector2(300, 190));
        }

        var switches = ui.Node("DrillSwitches", panel, new Vector2(0, -140));
        drill.SwitchRow = switches;
        // One switch is made for every place of the widest setting; index p is the place number,
        // counted from 0, which is also written under the switch and handed to ToggleSwitch.
        drill.Switches = new DrillSwitchView[DrillSetting.WidestWidth];
        for (int p = 0; p < drill.Switches.Length; p++)
        {
            string name = "DrillBit" + p.ToString(CultureInfo.InvariantCulture);
            // All switches start at the same spot and cover one another until they are moved
            // apart, so the row needs laying out before it is shown.
            var b = ui.Button(name, switches, "", Vector2.Zero, new Vector2(104, 150));
            var face = b.SceneObject.GetComponent<ImageWidget>()!;
            var digit = ui.Label(name + "Digit", b.SceneObject, "0", new Vector2(0, 4), 80, Theme.DigitZero, FontAsset.Digits, new Vector2(100, 140));
            var place = ui.Label(name + "Place", b.SceneObject, p.ToString(CultureInfo.InvariantCulture), new Vector2(0, -100), 28, Theme.TextMuted, FontAsset.Digits, new Vector2(100, 40));
            // The mark spans 83 to 109, just above the switch's top edge at 75, and starts hidden.
            var wrong = ui.Image(name + "Wrong", b.SceneObject, new Vector2(0, 96), new Vector2(26, 26), Theme.Mark, ImageShape.Circle);
            wrong.SceneObject.SetActive(false);
            drill.Switches[p] = new DrillSwitchView { Root = b.SceneObject, Face = face, Digit = digit, Place = place, WrongMark = wrong };
        }
        switches.SetActive(false);
        drill.KeysText = ui.Label("DrillKeysText", panel, "", new Vector2(0, -470), Theme.SmallSize - 6, Theme.TextMuted, size: new Vector2(1040, 56));

        var confirm = ui.Button("DrillConfirmButton", panel, texts.Check, new Vector2(0, -600), new Vector2(600, 130), primary: true, fontSize: 60);
        ClearOfKeycap(confirm);
        drill.ConfirmButton = confirm.SceneObject;
        // Starts inactive like the switch row. Wire still looks this button up by name afterwards,
        // so the lookup has to reach inactive objects.
        confirm.SceneObject.SetActive(false);
        var end = ui.Button("DrillEndButton", panel, texts.Finish, new Vector2(330, -800), new Vector2(320, 110));
        drill.EndButton = end.SceneObject;
    }

    /// <summary>
    /// This panel gets no screen component: the drill screen holds its PanelScript, and the buttons
    /// call the drill screen's methods.
    /// </summary>
    private static void BuildPause(SceneContext ctx, DrillTexts texts)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("DrillPausePanel", ctx.Canvas, PauseLayer, shown: false, background: Theme.Overlay);
        ui.Label("DrillPauseTitle", panel, texts.Pause, new Vector2(0, 300), Theme.HeadingSize, size: new Vector2(1000, 110));
        var size = new Vector2(620, Theme.ButtonHeight);
        ui.Button("DrillResumeButton", panel, texts.Resume, new Vector2(0, 60), size, primary: true);
        ui.Button("DrillRetryButton", panel, texts.Retry, new Vector2(0, -130), size);
        ui.Button("DrillQuitButton", panel, texts.Quit, new Vector2(0, -320), size);
    }

    private static void BuildResult(SceneContext ctx, DrillTexts texts)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("DrillResultPanel", ctx.Canvas, ResultLayer, shown: false, background: Theme.Background);
        var result = panel.AddComponent<DrillResultScreen>();
        result.Panel = panel.RequireComponent<PanelScript>();
        result.Good = Theme.Good;
        result.Plain = Theme.TextMuted;
        ui.Label("DrillResultTitle", panel, texts.Result, new Vector2(0, 620), Theme.HeadingSize + 12, size: new Vector2(1000, 120));
        result.ModeText = ui.Label("DrillResultModeText", panel, "", new Vector2(0, 500), Theme.SmallSize - 2, Theme.TextMuted, size: new Vector2(1040, 60));
        // The four result lines are children of the card and placed from its centre, so they move
        // with it.
        var card = ui.Card("DrillResultCard", panel, new Vector2(0, 170), new Vector2(900, 520)).SceneObject;
        result.CorrectText = ui.Label("DrillCorrectText", card, "", new Vector2(0, 160), 72, Theme.Text, size: new Vector2(860, 100));
        result.TimeText = ui.Label("DrillTimeText", card, "", new Vector2(0, 40), Theme.BodySize, Theme.Text, size: new Vector2(860, 80));
        result.AccuracyText = ui.Label("DrillAccuracyText", card, "", new Vector2(0, -70), Theme.BodySize, Theme.Text, size: new Vector2(860, 80));
        result.BestText = ui.Label("DrillResultBestText", card, "", new Vector2(0, -180), Theme.BodySize - 4, Theme.Good, size: new Vector2(860, 80));
        ui.Button("DrillResultRetryButton", panel, texts.Retry, new Vector2(-230, -300), new Vector2(420, Theme.ButtonHeight), primary: true);
        ui.Button("DrillResultBackButton", panel, texts.Back, new Vector2(230, -300), new Vector2(420, Theme.ButtonHeight));
    }

    /// <summary>
    /// Besides Build's objects this needs "KeyboardControl" in the scene, with the mode panel
    /// already registered there if D is to open the drills.
    /// </summary>
    public void Wire(SceneContext ctx)
    {
        var setup = ctx.Require<DrillSetupScreen>("DrillSetupPanel");
        var drill = ctx.Require<DrillScreen>("DrillPanel");
        var result = ctx.Require<DrillResultScreen>("DrillResultPanel");
        // The screens refer to each other in circles, so no building order could have filled these
        // fields. They are set before any handler is attached.
        setup.Drill = drill;
        drill.Setup = setup;
        drill.Result = result;
        drill.PausePanel = ctx.Require<PanelScript>("DrillPausePanel");
        result.Drill = drill;
        result.Setup = setup;

        Button B(string name) => ctx.Require<Button>(name);
        B("DrillButton").OnClick(setup.Open);
        B("DrillSetupBackButton").OnClick(setup.Close);
        B("DrillReadButton").OnClick(() => setup.ChooseDirection(DrillDirection.Read));
        B("DrillWriteButton").OnClick(() => setup.ChooseDirection(DrillDirection.Write));
        B("DrillWidthFromMinus").OnClick(() => setup.StepFrom(-1));
        B("DrillWidthFromPlus").OnClick(() => setup.StepFrom(1));
        B("DrillWidthToMinus").OnClick(() => setup.StepTo(-1));
        B("DrillWidthToPlus").OnClick(() => setup.StepTo(1));
        B("DrillBinaryButton").OnClick(() => setup.ChooseNotation(DrillNotation.Binary));
        B("DrillHexButton").OnClick(() => setup.ChooseNotation(DrillNotation.Hex));
        B("DrillNibblesButton").OnClick(() => setup.ChooseNotation(DrillNotation.Nibbles));
        B("DrillUnsignedButton").OnClick(() => setup.ChooseSigned(false));
        B("DrillSignedButton").OnClick(() => setup.ChooseSigned(true));
        // A foreach variable is new in each round, so the lambda can capture it directly, unlike
        // the counters of the for loops below.
        foreach (int seconds in DrillSetting.Lengths)
            B(LengthButtonName(seconds)).OnClick(() => setup.ChooseLength(seconds));
        B("DrillStartButton").OnClick(setup.StartClick);

        for (int k = 0; k < drill.Tiles.Length; k++)
        {
            // A for counter is one variable shared by all rounds. Without this copy every tile
            // would pass the counter's final value, 6, when tapped, and the last valid index is 5.
            int index = k;
            drill.Tiles[k].GetComponent<Button>()!.OnClick(() => drill.PickTile(index));
        }
        for (int p = 0; p < drill.Switches.Length; p++)
        {
            // Copied for the same reason, so each switch toggles its own place.
            int place = p;
            drill.Switches[p].Root.GetComponent<Button>()!.OnClick(() => drill.ToggleSwitch(place));
        }
        B("DrillConfirmButton").OnClick(drill.ConfirmClick);
        B("DrillEndButton").OnClick(drill.FinishClick);
        B("DrillPauseButton").OnClick(drill.PauseClick);
        B("DrillResumeButton").OnClick(drill.ResumeClick);
        B("DrillRetryButton").OnClick(drill.RetryClick);
        B("DrillQuitButton").OnClick(drill.QuitClick);
        B("DrillResultRetryButton").OnClick(result.RetryClick);
        B("DrillResultBackButton").OnClick(result.BackClick);

        var keys = ctx.Require<KeyboardControl>("KeyboardControl");
        // If the keyboard control has no entry for the mode panel, the binding is skipped and the
        // button still works by pointer.
        keys.PanelOf(ctx.Require("ModePanel"))?.Bind(Key.D, B("DrillButton"));
        // Keys are bound per panel, so one key can serve several: Enter starts here, checks an
        // answer in the drill and retries on the result.
        keys.Add(ctx.Require("DrillSetupPanel"), dialog: true)
            .Bind(Key.Enter, B("DrillStartButton")).Bind(Key.Escape, B("DrillSetupBackButton"));
        // Escape presses pause here and resume on the pause panel, so repeated presses switch
        // between the two.
        var play = keys.Add(ctx.Require("DrillPanel"), dialog: true)
            .Bind(Key.Escape, B("DrillPauseButton")).Bind(Key.Enter, B("DrillConfirmButton"));
        // Must hold at least as many keys as there are tiles; raising DrillChoices.Count beyond
        // six without adding keys would make the loop below run past the end.
        Key[] tileKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];
        for (int k = 0; k < drill.Tiles.Length; k++) play.Bind(tileKeys[k], drill.Tiles[k].GetComponent<Button>()!);
        keys.Add(ctx.Require("DrillPausePanel"), dialog: true)
            .Bind(Key.Escape, B("DrillResumeButton")).Bind(Key.R, B("DrillRetryButton")).Bind(Key.Backspace, B("DrillQuitButton"));
        // Both actions have two keys: R or Enter retries, Backspace or Escape goes back.
        keys.Add(ctx.Require("DrillResultPanel"), dialog: true)
            .Bind(Key.R, B("DrillResultRetryButton")).Bind(Key.Enter, B("DrillResultRetryButton"))
            .Bind(Key.Backspace, B("DrillResultBackButton")).Bind(Key.Escape, B("DrillResultBackButton"));

        // The keycap texts are written by hand and not taken from the bindings, so a key changed
        // above must be changed here too.
        KeyHintBuilder.Add(ctx.Ui, ctx.Require("DrillButton"), "D", bottomRight: false);
        // Shows k + 1 to match tileKeys[k]: the first tile has index 0 and key 1.
        for (int k = 0; k < drill.Tiles.Length; k++)
            KeyHintBuilder.Add(ctx.Ui, drill.Tiles[k], (k + 1).ToString(CultureInfo.InvariantCulture), bottomRight: false);
        KeyHintBuilder.Add(ctx.Ui, ctx.Require("DrillConfirmButton"), "Enter", bottomRight: false);
        KeyHintBuilder.Add(ctx.Ui, ctx.Require("DrillStartButton"), "Enter", bottomRight: false);
    }
}
