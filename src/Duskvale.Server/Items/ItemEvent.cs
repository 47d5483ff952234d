namespace Duskvale.Server.Items;

/// <summary>How the owner's client learns of a change to its bag.</summary>
public enum ItemEvent
{
    /// <summary>"AddItem"/"RemoveItem" with a notice per record.</summary>
    Notice,

    /// <summary>"AddItem"/"RemoveItem" without notices.</summary>
    Quiet,

    /// <summary>
    /// Nothing is sent: the client applies the change itself (buff use, an opened chest, an NPC sale)
    /// or reads it from the answer of the request that made it. Sending as well would count it twice.
    /// </summary>
    None,
}
