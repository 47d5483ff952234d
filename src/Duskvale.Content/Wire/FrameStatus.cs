namespace Duskvale.Content.Wire;

/// <summary>Outcome of looking for one frame at the start of the received bytes.</summary>
public enum FrameStatus
{
    /// <summary>A whole frame was taken.</summary>
    Complete,

    /// <summary>The bytes so far are a valid beginning; more are needed.</summary>
    Incomplete,

    /// <summary>The length byte is outside 1..10.</summary>
    BadLengthByte,

    /// <summary>The length text holds something other than ASCII digits.</summary>
    BadDigit,

    /// <summary>The announced payload is above the allowed size.</summary>
    TooLarge,
}
