using System.Buffers;
using System.IO.Pipelines;

namespace Kestrano.RankingServer;

/// <summary>
/// The connection's output, passed straight through except for the bodiless refusals of Kestrel itself, which
/// <see cref="BareRefusalBody"/> gives their JSON body. Kestrel writes an answer head in one piece and commits
/// it with one Advance, so each Advance is looked at as it comes, without copying anything else.
/// </summary>
internal sealed class RefusalBodyWriter(PipeWriter inner) : PipeWriter
{
    private Memory<byte> _handedOut;

    public override Memory<byte> GetMemory(int sizeHint = 0) => _handedOut = inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => (_handedOut = inner.GetMemory(sizeHint)).Span;

    public override void Advance(int bytes)
    {
        if (bytes > 0 && bytes <= _handedOut.Length && _handedOut.Span[0] == (byte)'H'
            && BareRefusalBody.Rewrite(_handedOut.Span[..bytes]) is { } answer)
        {
            // The head was never committed, so the same memory is handed out again for the answer.
            _handedOut = default;
            inner.Write(answer);
            return;
        }
        _handedOut = default;
        inner.Advance(bytes);
    }

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

    public override long UnflushedBytes => inner.UnflushedBytes;

    /// <summary>The connection with its output wrapped; its input as it is.</summary>
    public sealed class Transport(IDuplexPipe connection) : IDuplexPipe
    {
        public PipeReader Input { get; } = connection.Input;

        public PipeWriter Output { get; } = new RefusalBodyWriter(connection.Output);
    }
}
