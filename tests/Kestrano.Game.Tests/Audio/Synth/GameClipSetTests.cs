/*
 * Measures the synthesised clips: length, loudness, silent ends of the one-shots, the seam of the
 * loops, and whether repeated or deferred synthesis gives the same samples. The Expected table
 * feeds the theories, and the names in Loops divide it into loops and one-shots. Clip fetches a
 * clip by name from the set that the class fixture makes once; the tests share that set and only
 * read it.
 */
using Kestrano.Game.Audio.Synth;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Audio.Synth;

public sealed class GameClipSetTests(GameClipSetFixture fixture) : IClassFixture<GameClipSetFixture>
{
    /// <summary>
    /// Decides which check of the ends a clip gets: those named here must join end to start, the
    /// others must begin and end in silence. A new looping clip belongs here as well as in
    /// Expected.
    /// </summary>
    private static readonly string[] Loops =
        [nameof(GameClipSet.KorvelSoundSource), nameof(GameClipSet.ChallengeSoundeSource), nameof(GameClipSet.EndSoundSource)];

    /// <summary>
    /// One row for each clip of the set, since the number of rows is compared with the number of
    /// distinct clip names. The names come from the properties, so a rename carries through to the
    /// lookup.
    /// </summary>
    private static readonly (string Name, double MinSeconds, double MaxSeconds)[] Expected =
    [
        (nameof(GameClipSet.ChimeOnSoundSource), 0.8, 1.3),
        (nameof(GameClipSet.ChimeOffSoundSource), 0.8, 1.3),
        (nameof(GameClipSet.KorvelSoundSource), 8, 16),
        (nameof(GameClipSet.ChallengeSoundeSource), 8, 16),
        (nameof(GameClipSet.StartSoundSource), 0.4, 1.2),
        (nameof(GameClipSet.StartGongSoundSource), 1.8, 2.3),
        (nameof(GameClipSet.EndGongSoundSource), 2.2, 2.8),
        (nameof(GameClipSet.EndVoiceSource), 0.4, 0.8),
        (nameof(GameClipSet.ResultVoiceSource), 0.4, 0.8),
        (nameof(GameClipSet.TrumpetSoundSource), 1.7, 2.4),
        (nameof(GameClipSet.EndSoundSource), 8, 16),
        (nameof(GameClipSet.audioClip1), 0.2, 0.4),
        (nameof(GameClipSet.audioClip2), 0.2, 0.4),
        (nameof(GameClipSet.audioClip3), 0.05, 0.4),
    ];

    public static TheoryData<string, double, double> Lengths
    {
        get
        {
            var data = new TheoryData<string, double, double>();
            foreach ((string name, double min, double max) in Expected) data.Add(name, min, max);
            return data;
        }
    }

    public static TheoryData<string> Names => new(Expected.Select(e => e.Name));

    /// <summary>
    /// The set difference leaves 11 of the 14 names.
    /// </summary>
    public static TheoryData<string> OneShots => new(Expected.Select(e => e.Name).Except(Loops));

    public static TheoryData<string> LoopNames => new(Loops);

    /// <summary>
    /// Relies on each clip being a public property with the name used in the table; an unknown name
    /// ends in an exception.
    /// </summary>
    private AudioClip Clip(string name) =>
        (AudioClip)typeof(GameClipSet).GetProperty(name)!.GetValue(fixture.Clips)!;

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Each_clip_carries_its_field_name_and_a_fitting_length(string name, double minSeconds, double maxSeconds)
    {
        AudioClip clip = Clip(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);
        Assert.Contains(clip, fixture.Clips.All);
    }

    [Fact]
    public void The_set_lists_every_clip_once()
    {
        // The two counts work together: the first finds a clip missing from the list or the table,
        // the second one listed twice, as 15 entries would then face 14 properties.
        Assert.Equal(Expected.Length, fixture.Clips.All.Select(c => c.Name).Distinct().Count());
        Assert.Equal(typeof(GameClipSet).GetProperties().Count(p => p.PropertyType == typeof(AudioClip)), fixture.Clips.All.Count);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_clip_is_audible_finite_below_the_peak_limit_and_centred(string name)
    {
        float[] s = Clip(name).Samples;

        // Comes first because a single NaN or infinity would spoil the sums behind the loudness
        // and the mean.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.True(Mixdown.Peak(s) <= 0.95f, $"peak {Mixdown.Peak(s)}");
        Assert.True(WaveMeasure.Rms(s) > 0.05, $"rms {WaveMeasure.Rms(s)}");
        // A mean away from zero is a constant offset, which uses up headroom and can click when
        // the clip starts or stops.
        Assert.True(Math.Abs(WaveMeasure.Mean(s)) < 0.005, $"mean {WaveMeasure.Mean(s)}");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_on_silence(string name)
    {
        float[] s = Clip(name).Samples;
        // The rate divided by 2000 is the number of samples in half a millisecond: 22 at 44100 Hz,
        // rounded down, so the end check then covers the last 44.
        int halfMs = Clip(name).SampleRate / 2000;

        // Rising from silence over the first half millisecond and gone by the last one: no click either way.
        Assert.All(s[..halfMs], v => Assert.True(Math.Abs(v) < 0.05f, $"start {v}"));
        Assert.All(s[^(2 * halfMs)..], v => Assert.True(Math.Abs(v) < 0.01f, $"end {v}"));
        Assert.True(Math.Abs(s[0]) < 1e-4f && Math.Abs(s[^1]) < 1e-4f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_seamlessly_and_start_quietly(string name)
    {
        float[] s = Clip(name).Samples;
        // The limit comes from the clip's own steps between samples, so it suits a lively wave as
        // well as a calm one.
        double typicalStep = WaveMeasure.StepQuantile(s, 0.75);

        // A jump no larger than such a step is lost in the normal movement of the wave.
        Assert.True(SeamlessLoop.SeamJump(s) <= typicalStep, $"seam {SeamlessLoop.SeamJump(s)} vs typical step {typicalStep}");
        Assert.True(Math.Abs(s[0]) <= typicalStep, $"first sample {s[0]}");
    }

    [Fact]
    public void A_deferred_set_renders_nothing_until_used_and_then_the_same_clips_in_any_order()
    {
        GameClipSet deferred = GameClipSynthesizer.CreateDeferred();
        Assert.All(deferred.All, clip => Assert.False(clip.IsRendered, clip.Name));

        // Used first, one clip is rendered alone; the rest follow in the host's order.
        Assert.Equal(fixture.Clips.EndSoundSource.SampleRate, deferred.EndSoundSource.SampleRate);
        // Asking for the sample rate was enough to render that clip, whereas reading the names and
        // flags above rendered none.
        Assert.Equal([nameof(GameClipSet.EndSoundSource)], deferred.All.Where(c => c.IsRendered).Select(c => c.Name));
        // One clip was rendered ahead of the rest, so equal samples below show that no clip
        // depends on what was rendered before it, as it would with a shared random sequence.
        GameClipSynthesizer.RenderAll(deferred);

        // The two lists are paired by position, so the clips must stand in the same order; the
        // name comparison reveals a shift.
        Assert.All(fixture.Clips.All.Zip(deferred.All), pair =>
        {
            Assert.True(pair.Second.IsRendered, pair.Second.Name);
            Assert.Equal((pair.First.Name, pair.First.SampleRate), (pair.Second.Name, pair.Second.SampleRate));
            Assert.True(pair.First.Samples.AsSpan().SequenceEqual(pair.Second.Samples), $"{pair.First.Name} differs");
        });
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // A second full synthesis, independent of the fixture's, must match it sample for sample
        // with no tolerance.
        GameClipSet again = GameClipSynthesizer.Create();

        Assert.All(fixture.Clips.All.Zip(again.All), pair =>
        {
            Assert.Equal(pair.First.Name, pair.Second.Name);
            Assert.Equal(pair.First.SampleRate, pair.Second.SampleRate);
            Assert.True(pair.First.Samples.AsSpan().SequenceEqual(pair.Second.Samples), $"{pair.First.Name} differs");
        });
    }
}
