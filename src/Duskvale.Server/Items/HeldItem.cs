namespace Duskvale.Server.Items;

/// <summary>
/// Items of one kind as a change or a bag holds them: a non-stacked item with its instance number
/// and count 1, or units of a stacked kind (no number).
/// </summary>
public sealed record HeldItem(string Key, long? Id, int? Improvement, int Count)
{
    /// <summary>The counted record the client reads.</summary>
    public ItemRecord ToRecord() => new(Key, Id, Improvement, Count);
}
