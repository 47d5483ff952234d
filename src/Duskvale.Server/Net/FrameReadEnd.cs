namespace Duskvale.Server.Net;

/// <summary>Why a frame-reading loop stopped.</summary>
public enum FrameReadEnd
{
    /// <summary>The peer closed the stream between frames.</summary>
    PeerClosed,

    /// <summary>The peer closed the stream in the middle of a frame.</summary>
    PeerClosedMidFrame,

    /// <summary>The length byte was outside 1..10.</summary>
    BadLengthByte,

    /// <summary>The length text held a non-digit.</summary>
    BadDigit,

    /// <summary>The announced payload exceeded the cap.</summary>
    TooLarge,

    /// <summary>The frame consumer asked to stop.</summary>
    Stopped,
}
