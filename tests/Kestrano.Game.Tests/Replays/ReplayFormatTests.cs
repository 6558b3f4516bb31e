/*
 * Checks the replay byte format from both sides: what Write produces must come back equal through
 * TryRead, and bytes that are damaged or break a limit must give false and a message. The tests
 * start from Sample, a small valid replay, and alter its written bytes or its frame numbers before
 * reading. Table rows pin the message to the damage, cap cases pin the frame where refusal begins,
 * and a seeded random run looks for exceptions.
 */
using Kestrano.Game.Replays;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Replays;

/// <summary>The replay file is read strictly: every damaged or hostile shape is refused with a reason, never thrown.</summary>
public sealed class ReplayFormatTests
{
    /// <summary>
    /// With no events passed, the default four are used, and they pause from frame 500 to 600; a
    /// caller that wants no pause must still pass at least one event.
    /// </summary>
    internal static Replay Sample(int endFrame = 4000, params ReplayEvent[] events) =>
        new("1.0.0", 2, 12345, new ReplayStart(ReplayStartKind.LevelChoice, new FrameClock(3.5, 3.6, 0.01), 60.99f, 0f, 0, 0, false, false, false, false),
            endFrame, events.Length > 0 ? events : [new(400, ReplayEventKind.Tap, 17), new(500, ReplayEventKind.Pause), new(600, ReplayEventKind.Resume), new(700, ReplayEventKind.Tap, 72)]);

    [Fact]
    public void A_replay_reads_back_as_written()
    {
        var replay = Sample();
        var bytes = ReplayFormat.Write(replay);
        Assert.True(ReplayFormat.TryRead(bytes, out var back, out var error), error);
        Assert.Equal(replay.Events, back!.Events);
        // Events were compared item by item above. Putting back's list into the expected record
        // keeps this equality from depending on both sides holding the same list object.
        Assert.Equal(replay with { Events = back.Events }, back);
        Assert.Equal(100, replay.PausedFrames());
    }

    /// <summary>
    /// Offsets follow Sample's written bytes: the format at 4, the version text "1.0.0" at 6 to 10,
    /// so the level at 4 + 1 + 1 + 5 = 11. A sample version of another length would move the level.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "garbage", _ => "GIF89a not a replay"u8.ToArray(), "not a replay" },
        { "empty", _ => [], "not a replay" },
        { "format", b => { b[4] = 9; return b; }, "format is unknown" },
        { "cut short", b => b[..^3], "cut short" },
        { "cut in the header", b => b[..20], "cut short" },
        { "a byte left over", b => [.. b, 0], "bytes after its end" },
        { "oversized", b => [.. b, .. new byte[ReplayLimits.MaxBytes]], "larger than" },
        { "level 7", b => { b[4 + 1 + 1 + 5] = 7; return b; }, "level" },
        { "version with a control character", b => { b[6] = 0x07; return b; }, "game version" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_refused_with_its_reason(string name, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(ReplayFormat.Write(Sample()));
        Assert.False(ReplayFormat.TryRead(bytes, out var replay, out var error), name);
        Assert.Null(replay);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Pauses_beyond_what_a_challenge_allows_are_refused_before_playing()
    {
        // The pause lasts end - 1 - 500 = MaxPausedFrames + 1499 frames and leaves 501 of play, so
        // only the pause cap is broken.
        int end = ReplayLimits.MaxPausedFrames + 2000;
        var bytes = ReplayFormat.Write(Sample(end, new ReplayEvent(500, ReplayEventKind.Pause), new ReplayEvent(end - 1, ReplayEventKind.Resume)));
        Assert.False(ReplayFormat.TryRead(bytes, out _, out var error));
        Assert.Contains("paused longer", error);

        // The default events pause for 100 frames, so this one plays MaxPlayFrames + 100.
        bytes = ReplayFormat.Write(Sample(ReplayLimits.MaxPlayFrames + 200));
        Assert.False(ReplayFormat.TryRead(bytes, out _, out error));
        Assert.Contains("plays longer", error);
    }

    // At each cap and one frame past it, and at both caps at once.
    [Theory]
    [InlineData(ReplayLimits.MaxPlayFrames, 0, null)]
    [InlineData(ReplayLimits.MaxPlayFrames + 1, 0, "plays longer")]
    [InlineData(1000, ReplayLimits.MaxPausedFrames, null)]
    [InlineData(1000, ReplayLimits.MaxPausedFrames + 1, "paused longer")]
    [InlineData(ReplayLimits.MaxPlayFrames, ReplayLimits.MaxPausedFrames, null)]
    public void A_replay_at_a_cap_is_read_and_one_frame_past_it_is_refused(int playFrames, int pausedFrames, string? refusal)
    {
        int end = playFrames + pausedFrames;
        // A lone tap means no pause here; an empty array would bring in Sample's default events
        // and their 100 paused frames.
        var events = pausedFrames == 0
            ? new[] { new ReplayEvent(400, ReplayEventKind.Tap, 17) }
            : [new ReplayEvent(400, ReplayEventKind.Pause), new ReplayEvent(400 + pausedFrames, ReplayEventKind.Resume)];
        var replay = Sample(end, events);
        Assert.Equal(pausedFrames, replay.PausedFrames());

        bool read = ReplayFormat.TryRead(ReplayFormat.Write(replay), out var back, out var error);

        if (refusal == null)
        {
            Assert.True(read, error);
            Assert.Equal(end, back!.EndFrame);
        }
        else
        {
            Assert.False(read);
            Assert.Contains(refusal, error);
        }
    }

    [Fact]
    public void Random_damage_never_throws()
    {
        var good = ReplayFormat.Write(Sample());
        // The fixed seed makes a failing round repeatable. Next excludes its upper bound, so a
        // round makes one to five edits, and a cut can leave zero bytes.
        var random = new Random(20);
        for (int i = 0; i < 20_000; i++)
        {
            var b = (byte[])good.Clone();
            int edits = random.Next(1, 6);
            for (int k = 0; k < edits; k++) b[random.Next(b.Length)] = (byte)random.Next(256);
            if (random.Next(4) == 0) b = b[..random.Next(b.Length)];
            // Either refused with a reason or read into a replay within every limit.
            if (ReplayFormat.TryRead(b, out var r, out var error)) Assert.InRange(r!.EndFrame, 0, ReplayLimits.MaxPlayFrames + ReplayLimits.MaxPausedFrames);
            else Assert.NotEmpty(error);
        }
    }
}
