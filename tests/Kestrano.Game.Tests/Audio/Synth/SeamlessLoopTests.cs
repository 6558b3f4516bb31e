/*
 * Checks that loop buffers last a whole number of beats and that moving a loop's start rotates its
 * samples without altering them.
 */
using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Tests.Audio.Synth;

public sealed class SeamlessLoopTests
{
    [Fact]
    public void A_loop_buffer_holds_exactly_whole_bars()
    {
        var grid = new BeatGrid(22050, 140);

        SampleBuffer loop = SeamlessLoop.CreateBuffer(grid, 8, 4);

        Assert.True(loop.Wraps);
        // 8 bars of 4 beats make 32 beats. At 22050 Hz and 140 beats a minute a beat is 22050 × 60
        // / 140 = 9450 samples, so the loop has 302400.
        Assert.Equal(32 * grid.SamplesPerBeat, loop.Length);
        Assert.Equal(loop.Length, grid.Seconds(32) * 22050, 1e-6);
        Assert.Equal(60.0 / 140, grid.Seconds(1), 1e-4);
    }

    [Fact]
    public void Starting_at_a_quiet_point_only_turns_the_loop()
    {
        var loop = new SampleBuffer(1000, 1000, wraps: true);
        for (int i = 0; i < loop.Length; i++) loop.Samples[i] = (float)Math.Cos(2 * Math.PI * 3 * i / 1000.0) * 0.5f;
        // StartAtQuietPoint changes the buffer in place, so the rotation can be checked only
        // against a copy.
        float[] before = (float[])loop.Samples.Clone();

        SeamlessLoop.StartAtQuietPoint(loop, searchSeconds: 0.1);

        // A cosine of three cycles is quietest a quarter cycle (83 samples) before its end.
        int turn = 1000 - 917;
        // Samples 83 and 917 are equally close to zero, but the expected start is 917, where the
        // wave is rising.
        Assert.True(Math.Abs(loop.Samples[0]) < 0.01f);
        Assert.Equal(before[^turn..], loop.Samples[..turn]);
        Assert.Equal(before[..^turn], loop.Samples[turn..]);
    }
}
