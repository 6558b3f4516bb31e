/*
 * Fills an engine's service registry from the host's GameServices, then registers the templates
 * and the main scene. Configure puts shared state and platform services in first, then objects
 * built on them, such as the stats keeper, the replay recorder and the challenge tickets, and the
 * scene last. Some instances are registered under both a concrete type and an interface, so either
 * lookup reaches the same object. One GameContent serves the templates, the scene builder and the
 * caller.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Game.Presentation;
using Kestrano.Game.Replays;
using Kestrano.Game.SceneBuilding;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game;

/// <summary>
/// The composition root: registers the services, the templates and the scene <c>main</c> on an engine. The
/// desktop host and the tests both start the game through here.
/// </summary>
public static class KestranoGame
{
    public static GameContent Configure(Engine engine, GameServices services)
    {
        // Both checks come before the first registration, so a null argument leaves the engine
        // untouched.
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        // The game's shared state takes its start values here, once per engine, and outlives every scene load.
        engine.Services.Set(new MasterData());
        engine.Services.Set(new QuestionFlags());
        engine.Services.Set(new AdmobSlots());
        engine.Services.Set<IKeyValueStore>(services.Store);
        engine.Services.Set<ICloudStore>(services.Cloud);
        engine.Services.Set<IPlatform>(services.Platform);
        engine.Services.Set(services.Platform);
        engine.Services.Set<IAdService>(services.Ads);
        engine.Services.Set<IShareService>(services.Share);
        engine.Services.Set(services.Settings);
        // Registered only when the host supplies them, so code that wants one must cope with its
        // absence.
        if (services.Clipboard != null) engine.Services.Set<IClipboard>(services.Clipboard);
        if (services.Folders != null) engine.Services.Set<IFolderOpener>(services.Folders);
        if (services.Quit != null) engine.Services.Set<IQuit>(services.Quit);
        var notices = new NoticeQueue();
        engine.Services.Set(notices);
        RecordsNotice.Watch(services.Store, notices);
        var keeper = new StatsKeeper(services.Stats, services.Clock);
        engine.Services.Set(keeper);
        engine.Services.Set(new PendingRecord(engine.MasterData));
        // The recorder and the practice session below share this one instance, so they work on the
        // same course.
        var course = new CourseRandom(engine.Random);
        engine.Services.Set(course);
        var recorder = new ReplayRecorder(engine, course, GameVersion.Current) { Store = services.Replays };
        engine.Services.Set(recorder);
        engine.Services.Set<IPlayRecorder>(recorder);
        var tickets = new Ranking.ChallengeTickets(engine);
        engine.Services.Set(tickets);
        engine.Services.Set<IChallengeCourse>(tickets);
        // A game that is itself a replay being watched registers no theatre, so a lookup of
        // IReplayViewer must allow for none.
        if (!services.Watching)
        {
            var theatre = new ReplayTheatre(engine);
            engine.Services.Set(theatre);
            engine.Services.Set<IReplayViewer>(theatre);
        }
        var practice = new PracticeSession(course);
        engine.Services.Set(practice);
        engine.Services.Set<IQuestionDraw>(practice);
        keeper.Load();
        engine.Services.Set(services.StorageNotices);
        // Goes through MainThread.Post, so the notice queue is touched on the main thread
        // whichever thread reports the problem.
        services.StorageNotices.Listen(n => engine.MainThread.Post(() => notices.Post(StorageNoticeTexts.For(n))));
        var content = new GameContent(services.Settings);
        GameTemplates.Register(engine, content);
        engine.RegisterScene(MainScene.Name, scene => MainScene.Build(scene, content));
        return content;
    }
}
