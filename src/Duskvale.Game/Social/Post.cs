using Duskvale.Engine;

namespace Duskvale.Game.Social;

/// <summary>One letter, also the letter's row in the mail panel.</summary>
public sealed class Post
{
    public string Name = string.Empty;

    /// <summary>The letter carries a reward not yet taken.</summary>
    public bool Reward;

    public string Message = string.Empty;

    /// <summary>0 blacksmith proceeds, 1 server message, 2 market sale, 3 guild action.</summary>
    public int Type;

    public bool Read;

    public int ID;

    /// <summary>The letter's data fields.</summary>
    public List<string> Obj = [];

    /// <summary>The letter's row.</summary>
    public GameObject? Call;
}
