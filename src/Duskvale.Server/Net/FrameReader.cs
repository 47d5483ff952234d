using System.IO.Pipelines;
using Duskvale.Content.Wire;

namespace Duskvale.Server.Net;

/// <summary>Reads frames off a pipe and hands each decoded text to a consumer, in order.</summary>
public static class FrameReader
{
    /// <param name="reader">The byte source.</param>
    /// <param name="maxPayload">Asked before each frame, so the cap can change (for example after login).</param>
    /// <param name="onFrame">Receives each text; returning false stops the loop.</param>
    /// <param name="cancellationToken">Cancels a read that waits for bytes.</param>
    public static async Task<FrameReadEnd> ReadAsync(
        PipeReader reader,
        Func<long> maxPayload,
        Func<string, ValueTask<bool>> onFrame,
        CancellationToken cancellationToken)
    {
        while (true)
        {
            var result = await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
            var buffer = result.Buffer;
            try
            {
                while (true)
                {
                    var status = FrameCodec.TryDecode(ref buffer, maxPayload(), out var payload);
                    if (status == FrameStatus.Incomplete)
                    {
                        break;
                    }

                    if (status != FrameStatus.Complete)
                    {
                        return status switch
                        {
                            FrameStatus.BadLengthByte => FrameReadEnd.BadLengthByte,
                            FrameStatus.BadDigit => FrameReadEnd.BadDigit,
                            _ => FrameReadEnd.TooLarge,
                        };
                    }

                    if (!await onFrame(FrameCodec.DecodeText(payload)).ConfigureAwait(false))
                    {
                        return FrameReadEnd.Stopped;
                    }
                }

                if (result.IsCompleted || result.IsCanceled)
                {
                    return buffer.IsEmpty ? FrameReadEnd.PeerClosed : FrameReadEnd.PeerClosedMidFrame;
                }
            }
            finally
            {
                // Everything up to the open frame is consumed; its bytes are kept and all of them examined,
                // so the next read waits for new data instead of spinning.
                reader.AdvanceTo(buffer.Start, buffer.End);
            }
        }
    }
}
