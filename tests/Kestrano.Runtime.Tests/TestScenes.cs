/*
 * Builds an engine with one scene, a seeded random source and a log kept in memory, and supplies
 * components that note what the engine does to them. Tests reach the log by casting engine.Log to
 * MemoryLog, so Create has to keep passing that type.
 */
using System.Collections;
using Kestrano.Runtime;
using System.Numerics;

namespace Kestrano.Runtime.Tests;

/// <summary>Small engines and components shared by the runtime tests.</summary>
internal static class TestScenes
{
    /// <summary>A strict engine unless asked otherwise: a test should hear of a programming error at once.</summary>
    public static (Engine Engine, HeadlessHost Host) Create(Action<Scene> build, int seed = 1, bool strict = true)
    {
        var engine = new Engine(new Vector2(1080, 1920), new MemoryLog(), new SeededRandom(seed), strict);
        // Registered before the host is made, since callers use the objects their callback
        // captured as soon as Create returns.
        engine.RegisterScene("main", build);
        return (engine, new HeadlessHost(engine));
    }
}

internal sealed class Recorder : Component
{
    /// <summary>
    /// Static, so several recorders write into one list in the order they are called; entries stay
    /// until someone clears them.
    /// </summary>
    public static readonly List<string> Events = new();
    /// <summary>
    /// Read at each callback, so it must be set before Awake for that entry to carry it.
    /// </summary>
    public string Tag = "";

    protected override void Awake() => Events.Add($"{Tag}.awake@{Engine.Time.FrameCount}");
    protected override void Start() => Events.Add($"{Tag}.start@{Engine.Time.FrameCount}");
    protected override void FixedUpdate() => Events.Add($"{Tag}.fixed@{Engine.Time.FrameCount}");
    protected override void Update() => Events.Add($"{Tag}.update@{Engine.Time.FrameCount}");
    protected override void OnDestroy() => Events.Add($"{Tag}.destroy@{Engine.Time.FrameCount}");
}

internal sealed class RoutineProbe : Component
{
    public readonly List<double> Marks = new();
    public int PrivateCalls;
    public float Wait = 1f;

    /// <summary>
    /// Makes three marks: at the start, after Wait seconds, and one frame later.
    /// </summary>
    public IEnumerator Waits()
    {
        Marks.Add(Engine.Time.Time);
        yield return new WaitForSeconds(Wait);
        Marks.Add(Engine.Time.Time);
        yield return null;
        Marks.Add(Engine.Time.Time);
    }

    /// <summary>
    /// Found through its name as a string, so renaming it compiles but breaks the tests that send
    /// "Hidden".
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by its name.")]
    private void Hidden() => PrivateCalls++;
}
