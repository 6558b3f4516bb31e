/*
 * Assembles the game's scene from a fixed list of panel builders that share one SceneContext.
 * Build runs the list twice: first each builder creates its objects and publishes its parts, then
 * each wires its components to what the others made. List order matters in the first pass, because
 * a builder that reads a part in Build needs its publisher earlier in the list.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.Drills;
using Kestrano.Game.Guide;
using Kestrano.Game.Keys;
using Kestrano.Game.Menus;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Game.Ranking;
using Kestrano.Game.Results;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>The one scene of the game, built in code. Every retry and return builds it anew.</summary>
public static class MainScene
{
    public const string Name = SceneNames.Main;

    /// <summary>The builders, in build order (draw order comes from <see cref="Layers"/>).</summary>
    private static IPanelBuilder[] Builders() =>
    [
        new BackgroundBuilder(),
        new ScreenPanelsBuilder(),
        new KeyboardBuilder(),
        new RankingWindowBuilder(),
        new NameInputBuilder(),
        // Each screen's builder goes below, after the panels it fills.
        new TitlePanelBuilder(),
        new ModePanelBuilder(),
        new LevelPanelBuilder(),
        new PlayFieldBuilder(),
        new PlayHudBuilder(),
        new FlowBuilder(),
        new RecordsBuilder(),
        new ChallengeResultBuilder(),
        new TrainingResultBuilder(),
        new PauseBuilder(),
        new LoadingCoverBuilder(),
        new ReviewPanelBuilder(),
        new InfoDialogBuilder(),
        new ModeInfoButtonsBuilder(),
        new AdvertsBuilder(),
        new SettingsPanelBuilder(),
        new QuitPromptBuilder(),
        new TitleLinksBuilder(),
        new ShareSheetBuilder(),
        new StatsPanelBuilder(),
        new HabitPanelBuilder(),
        new DrillPanelsBuilder(),
        new DrillStatsBuilder(),
        new LocalizedLabelsBuilder(),
        new GuideBuilder(),
        new ControlsSheetBuilder(),
        new KeyHintBuilder(),
        new NoticeBuilder(),
    ];

    public static void Build(Scene scene, GameContent content)
    {
        // The service is optional: when it is not registered, the call is skipped. It comes before
        // any builder runs.
        scene.Engine.Services.TryGet<CourseRandom>()?.NewScene();
        var ctx = new SceneContext(scene, content);
        // Builders() creates new instances on each call, so both passes must share this array.
        // Calling it again for Wire would give, for example, a FlowBuilder whose manager and loop
        // are still null.
        var builders = Builders();
        foreach (var b in builders) b.Build(ctx);
        foreach (var b in builders) b.Wire(ctx);
    }
}
