namespace Duskvale.Game.Content;

/// <summary>A content key that names no usable asset, or a key refused because it could reach outside its folder.</summary>
public sealed class MissingContentException : Exception
{
    public MissingContentException(string message)
        : base(message)
    {
    }

    public MissingContentException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public MissingContentException()
    {
    }
}
