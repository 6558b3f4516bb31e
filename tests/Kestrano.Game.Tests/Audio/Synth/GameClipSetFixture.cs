using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Tests.Audio.Synth;

/// <summary>Synthesises the sound set once for all tests of a class: it is the expensive part.</summary>
public sealed class GameClipSetFixture
{
    public GameClipSet Clips { get; } = GameClipSynthesizer.Create();
}
