/*
 * Hands out throws in the order the test queued them, locking the queue around both ends.
 */
namespace Duskvale.EndToEnd.Tests.Shops;

/// <summary>Server dice whose throws the test names in advance.</summary>
internal sealed class LoadedDice : Random
{
    private readonly Queue<int> _throws = new();

    public void Next(params int[] throws)
    {
        lock (_throws)
        {
            foreach (var value in throws)
            {
                _throws.Enqueue(value);
            }
        }
    }

    public override int Next(int maxValue)
    {
        lock (_throws)
        {
            // A throw too big for the roll is capped: 99 under maxValue 10 gives 9.
            return _throws.Count > 0 ? Math.Min(_throws.Dequeue(), maxValue - 1) : throw new InvalidOperationException("The test named no throw for this roll.");
        }
    }
}
