using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Audio;

/// <summary>
/// The game's sound set, made once per process on first use. Every scene (each retry and return builds one)
/// hands the same clips to its sound components. The clips are recipes until rendered, so building the first
/// scene costs nothing for them; a host renders them once its first frame is shown (<see cref="RenderAll"/>),
/// and a clip played before that is rendered where it is first used.
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<GameClipSet> Set = new(GameClipSynthesizer.CreateDeferred, LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameClipSet Clips => Set.Value;

    /// <summary>Renders every clip not rendered yet, on the calling thread.</summary>
    public static void RenderAll() => GameClipSynthesizer.RenderAll(Clips);
}
