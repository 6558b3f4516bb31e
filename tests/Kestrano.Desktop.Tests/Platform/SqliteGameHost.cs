/*
 * Builds the game around an in-memory save and a ranking adapter on a StoreFolder's database, and
 * drives it frame by frame without a window. The constructor wires the services and runs the first
 * frame. A test then brings up a result with ShowChallengeResult, acts through Tap, and calls
 * RunUntil to let store answers arrive. The panel properties take a scale of exactly one as shown,
 * so a panel still growing counts as hidden.
 */
using System.Numerics;
using Kestrano.Desktop.Platform;
using Kestrano.Game;
using Kestrano.Game.Core;
using Kestrano.Game.Menus;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Game.Ranking;
using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Platform;

/// <summary>The real scene in the headless host, its ranking on a SQLite store through the adapter, as one installation.</summary>
public sealed class SqliteGameHost
{
    public SqliteGameHost(StoreFolder folder, InstallationKey installation, string? playerName)
    {
        Engine = new Engine(GameCanvas.Size, folder.Log, new SeededRandom(1));
        Store = new MemoryKeyValueStore();
        // Set before the game is configured, so the scene starts with the name already saved. Null
        // leaves the key out, as for a player who has not registered.
        if (playerName != null) Store.SetString(SaveKeys.PlayerName, playerName);
        // Completions are posted to this engine's main thread, so they run when Host steps a
        // frame. Given another engine's thread they would not reach this game.
        Cloud = new RankingCloudStore(folder.Database, () => installation, Engine.MainThread, folder.Log);
        var platform = new Runtime.Platform(folder.DataDir, folder.Log, "ja");
        var settings = new GameSettings();
        KestranoGame.Configure(Engine, new GameServices
        {
            Store = Store,
            Cloud = Cloud,
            Platform = platform,
            Ads = new HouseAdService(Engine, platform, settings),
            Share = new ShareService(Engine),
            Settings = settings,
        });
        Host = new HeadlessHost(Engine);
        Host.Step();
    }

    public Engine Engine { get; }
    public MemoryKeyValueStore Store { get; }
    public RankingCloudStore Cloud { get; }
    public HeadlessHost Host { get; }

    public SceneObject Find(string path) => Host.Require(path);

    public void Tap(string name) => Assert.True(Host.Tap(name), $"'{name}' cannot be tapped.");

    /// <summary>Steps frames, waiting for the store between them, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            // Frames pass far faster than the database answers, so open requests are waited for in
            // real time. That way maxFrames limits the game's progress and not the speed of the
            // store.
            Assert.True(SpinWait.SpinUntil(() => Cloud.InFlight == 0, TimeSpan.FromSeconds(10)), "The ranking store did not answer.");
            Host.Step();
        }
        Assert.True(condition());
    }

    /// <summary>The challenge result of a finished challenge, as the flow brings it up, with its ranking button in.</summary>
    public void ShowChallengeResult(int level, int score)
    {
        // The finished challenge is set directly instead of being played: the mode, the level that
        // decides the ranking class, and the score.
        Engine.MasterData.TAmode = true;
        Engine.MasterData.Level = level;
        Engine.MasterData.AnswerCount = score;
        Find("ChallengeEndPanel").RequireComponent<PanelScript>().PanelOnSoon();
        Host.Step();
        Find("ChallengeEndPanel").RequireComponent<Game.Results.EndText>().ChallengeEndStart();
        var button = Find("RankingSubmitButton");
        // The button grows into place, and callers tap it right after this method, so it has to
        // reach full size first.
        Assert.True(Host.StepUntil(() => button.Transform.LocalScale == Vector3.One, 20));
    }

    public EndNcmbScript Submitter => Find("ChallengeEndPanel").RequireComponent<EndNcmbScript>();

    /// <summary>
    /// Without an InfoScript the comparison with null is false, so no error is reported. The panel
    /// alone would not do, as the flag has to say that it shows an error.
    /// </summary>
    public bool ErrorShown => Engine.InfoScript?.FlgString == "Error" && Find("InfoPanel").Transform.LocalScale == Vector3.One;

    public bool WindowOpen => Find("RankingPanel").Transform.LocalScale == Vector3.One;

    public bool NamePanelShown => Find("NameInputPanel").Transform.LocalScale == Vector3.One;
}
