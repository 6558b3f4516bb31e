using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Audio;

/// <summary>
/// The game's sound set, synthesised once per process on first use. Every scene (each retry and return builds
/// one) hands the same clips to its sound components.
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<GameClipSet> Set = new(GameClipSynthesizer.Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameClipSet Clips => Set.Value;
}
