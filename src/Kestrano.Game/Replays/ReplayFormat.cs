/*
 * Turns a replay into bytes and back. The write side is shared: Write calls WriteHeader and
 * WriteEvent for a finished Replay, while ReplayRecorder calls WriteEvent during play and
 * WriteHeader at the end, when the end frame and the input count are known. TryRead takes the
 * fields in the same order through Reader, checks them, and hands out a Replay only after the last
 * check has passed. A change to the layout therefore has to be made in the writers, in TryRead and
 * in HeaderBytes together.
 */
using System.Buffers.Binary;
using Kestrano.Runtime;

namespace Kestrano.Game.Replays;

/// <summary>
/// The replay file: "KRPL", a format byte, then the header and the inputs (little-endian, counts and frames as
/// unsigned LEB128). Reading is strict: anything out of shape, out of range or left over is refused with a
/// reason, never an exception, because a replay may come from anyone.
/// </summary>
public static class ReplayFormat
{
    public const byte FormatVersion = 1;
    private static ReadOnlySpan<byte> Magic => "KRPL"u8;
    /// <summary>
    /// Holds for writing and reading alike, and is part of HeaderBytes.
    /// </summary>
    private const int MaxVersionLength = 32;

    public static byte[] Write(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // Seven bytes is the most one input takes: five for the frame delta, one for the kind, one
        // for a tap's value.
        var buffer = new byte[HeaderBytes + replay.Events.Count * 7];
        int n = WriteHeader(buffer, replay.GameVersion, replay.Level, replay.Seed, replay.Start, replay.EndFrame, replay.Events.Count);
        int previous = 0;
        foreach (var e in replay.Events)
        {
            // Frames are stored as the distance from the previous input, which keeps most deltas
            // short. The events must be in frame order: a negative delta would turn into a huge
            // unsigned one, which TryRead refuses as past the end.
            n += WriteEvent(buffer.AsSpan(n), e.Frame - previous, e.Kind, e.Value);
            previous = e.Frame;
        }
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>
    /// An upper bound for sizing buffers, not the header's real length, which WriteHeader returns.
    /// The four varints are counted at their longest, five bytes each; the fields fill at most 97
    /// of these 106 bytes.
    /// </summary>
    internal const int HeaderBytes = 4 + 1 + 1 + MaxVersionLength + 2 + 4 + 24 + 4 + 4 + 5 * 4 + 5 + 5;

    internal static int WriteHeader(Span<byte> b, string version, int level, int seed, ReplayStart start, int endFrame, int eventCount)
    {
        // Within this range each character fits one byte, so the cast below loses nothing, and
        // TryRead accepts the same range. A space is refused too.
        if (version.Length is 0 or > MaxVersionLength || version.Any(c => c is < '!' or > '~'))
            throw new ArgumentException("A game version is 1 to 32 printable ASCII characters.", nameof(version));
        int n = 0;
        Magic.CopyTo(b); n += 4;
        b[n++] = FormatVersion;
        b[n++] = (byte)version.Length;
        foreach (var c in version) b[n++] = (byte)c;
        b[n++] = (byte)level;
        b[n++] = (byte)start.Kind;
        BinaryPrimitives.WriteInt32LittleEndian(b[n..], seed); n += 4;
        BinaryPrimitives.WriteDoubleLittleEndian(b[n..], start.Clock.Time); n += 8;
        BinaryPrimitives.WriteDoubleLittleEndian(b[n..], start.Clock.UnscaledTime); n += 8;
        BinaryPrimitives.WriteDoubleLittleEndian(b[n..], start.Clock.FixedAccumulator); n += 8;
        BinaryPrimitives.WriteSingleLittleEndian(b[n..], start.ChallengeTimer); n += 4;
        BinaryPrimitives.WriteSingleLittleEndian(b[n..], start.ComboTimer); n += 4;
        // Four flags share one byte: Move and Next alone give 1 + 4 = 5. TryRead refuses anything
        // above 15, so a fifth flag needs that limit raised as well.
        b[n++] = (byte)((start.Move ? 1 : 0) | (start.Correct ? 2 : 0) | (start.Next ? 4 : 0) | (start.NewQuestion ? 8 : 0));
        n += WriteVarint(b[n..], (uint)start.ComboCount);
        n += WriteVarint(b[n..], (uint)start.AnswerValue);
        n += WriteVarint(b[n..], (uint)endFrame);
        n += WriteVarint(b[n..], (uint)eventCount);
        return n;
    }

    /// <summary>
    /// Only a tap carries a value byte. A pause 10 frames after the previous input is the two bytes
    /// 10 and 2, so the reader must know the kind before it can tell where the next input begins.
    /// </summary>
    internal static int WriteEvent(Span<byte> b, int frameDelta, ReplayEventKind kind, int value)
    {
        int n = WriteVarint(b, (uint)frameDelta);
        b[n++] = (byte)kind;
        if (kind == ReplayEventKind.Tap) b[n++] = (byte)value;
        return n;
    }

    internal static int WriteVarint(Span<byte> b, uint v)
    {
        int n = 0;
        // Seven bits go out at a time, lowest first, with the high bit set while more follow: 300
        // becomes 0xAC, 0x02.
        while (v >= 0x80) { b[n++] = (byte)(v | 0x80); v >>= 7; }
        b[n++] = (byte)v;
        return n;
    }

    /// <summary>Reads a replay; on refusal <paramref name="error"/> says why.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out Replay? replay, out string error)
    {
        replay = null;
        var r = new Reader(data);
        if (data.Length > ReplayLimits.MaxBytes) return Fail(out error, $"the replay is larger than {ReplayLimits.MaxBytes} bytes");
        if (data.Length < 5 || !data[..4].SequenceEqual(Magic)) return Fail(out error, "this is not a replay");
        r.Skip(4);
        if (r.Byte() != FormatVersion) return Fail(out error, "the replay's format is unknown");
        int versionLength = r.Byte();
        if (versionLength is 0 or > MaxVersionLength) return Fail(out error, "the replay's game version is malformed");
        var versionBytes = r.Bytes(versionLength);
        foreach (var c in versionBytes) if (c is < (byte)'!' or > (byte)'~') return Fail(out error, "the replay's game version is malformed");
        string version = System.Text.Encoding.ASCII.GetString(versionBytes);
        int level = r.Byte();
        int kind = r.Byte();
        int seed = r.Int32();
        double time = r.Double(), unscaled = r.Double(), accumulator = r.Double();
        float challengeTimer = r.Single(), comboTimer = r.Single();
        int flags = r.Byte();
        uint comboCount = r.Varint(), answerValue = r.Varint(), endFrame = r.Varint(), count = r.Varint();
        // One check covers the header reads above, since a broken reader stays broken. It comes
        // before the range checks so that the zeros of a short file are not judged as values.
        if (r.Broken) return Fail(out error, "the replay is cut short");
        if (level > 3) return Fail(out error, "the replay's level is not 0 to 3");
        if (kind > 1) return Fail(out error, "the replay's start is unknown");
        // NaN fails every comparison, so without IsFinite it would slip through the range checks.
        if (!double.IsFinite(time) || time < 0 || time > 1e9 || !double.IsFinite(unscaled) || unscaled < 0 || unscaled > 1e9
            || !double.IsFinite(accumulator) || accumulator < 0 || accumulator > GameTime.FixedDeltaTime + 1e-6)
            return Fail(out error, "the replay's clock is out of range");
        if (!float.IsFinite(challengeTimer) || challengeTimer > Core.MasterData.ChallengeStartSeconds || challengeTimer < -1f
            || !float.IsFinite(comboTimer) || comboTimer < 0f || comboTimer > 1e6f)
            return Fail(out error, "the replay's timers are out of range");
        // Negative counts were cast to unsigned when written, so they arrive here as huge numbers
        // and are refused. An answer value of 0 is allowed, unlike a tap's.
        if (flags > 15 || comboCount > 10_000 || answerValue > 72) return Fail(out error, "the replay's start state is out of range");
        if (endFrame > ReplayLimits.MaxPlayFrames + ReplayLimits.MaxPausedFrames) return Fail(out error, "the replay is longer than a challenge can take");
        // Must come before the list is made, because the count sets its capacity.
        if (count > ReplayLimits.MaxEvents) return Fail(out error, "the replay has more inputs than a challenge can take");

        var events = new List<ReplayEvent>((int)count);
        // A long, so that adding a delta of up to 4294967295 cannot wrap round to a small or
        // negative frame and pass the end check.
        long frame = 0;
        for (int i = 0; i < count; i++)
        {
            frame += r.Varint();
            int k = r.Byte();
            int value = k == (int)ReplayEventKind.Tap ? r.Byte() : 0;
            // Checked before the kind, or a file cut off here would be reported as holding an
            // unknown input.
            if (r.Broken) return Fail(out error, "the replay is cut short");
            if (k is < 1 or > 3) return Fail(out error, "the replay holds an unknown input");
            if (k == (int)ReplayEventKind.Tap && value is < 1 or > 72) return Fail(out error, "the replay taps a value no tile has");
            if (frame > endFrame) return Fail(out error, "the replay has inputs after its end");
            events.Add(new ReplayEvent((int)frame, (ReplayEventKind)k, value));
        }
        if (r.Remaining != 0) return Fail(out error, "the replay has bytes after its end");
        var start = new ReplayStart((ReplayStartKind)kind, new FrameClock(time, unscaled, accumulator), challengeTimer, comboTimer,
            (int)comboCount, (int)answerValue, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, (flags & 8) != 0);
        var result = new Replay(version, level, seed, start, (int)endFrame, events);
        // The earlier check bounds only the sum of play and pause. An end frame of 40000 with
        // 10000 paused passes it, but leaves 30000 frames of play, over the limit of 18000.
        int paused = result.PausedFrames();
        if (paused > ReplayLimits.MaxPausedFrames) return Fail(out error, "the replay stands paused longer than a challenge allows");
        if (endFrame - paused > ReplayLimits.MaxPlayFrames) return Fail(out error, "the replay plays longer than a challenge can take");
        replay = result;
        error = "";
        return true;
    }

    private static bool Fail(out string error, string reason)
    {
        error = reason;
        return false;
    }

    /// <summary>Reads forward; once past the end it stays broken and gives zeros.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;
        public bool Broken { get; private set; }
        public readonly int Remaining => Broken ? 0 : _data.Length - _at;

        /// <summary>
        /// Checks that n bytes are left but does not advance; the caller moves _at itself, and only
        /// after a true result.
        /// </summary>
        private bool Take(int n)
        {
            if (Broken || _data.Length - _at < n) { Broken = true; return false; }
            return true;
        }

        public void Skip(int n) { if (Take(n)) _at += n; }
        public byte Byte() => Take(1) ? _data[_at++] : (byte)0;

        public byte[] Bytes(int n)
        {
            if (!Take(n)) return [];
            var b = _data.Slice(_at, n).ToArray();
            _at += n;
            return b;
        }

        public int Int32() { if (!Take(4)) return 0; var v = BinaryPrimitives.ReadInt32LittleEndian(_data[_at..]); _at += 4; return v; }
        public double Double() { if (!Take(8)) return 0; var v = BinaryPrimitives.ReadDoubleLittleEndian(_data[_at..]); _at += 8; return v; }
        public float Single() { if (!Take(4)) return 0; var v = BinaryPrimitives.ReadSingleLittleEndian(_data[_at..]); _at += 4; return v; }

        public uint Varint()
        {
            uint v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                if (!Take(1)) return 0;
                byte b = _data[_at++];
                // The fifth byte has room for only the top 4 of 32 bits. A larger one would
                // overflow, or has its high bit set to announce a sixth byte.
                if (shift == 28 && b > 0x0F) { Broken = true; return 0; }
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            Broken = true;
            return 0;
        }
    }
}
