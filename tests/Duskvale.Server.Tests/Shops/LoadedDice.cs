namespace Duskvale.Server.Tests.Shops;

/// <summary>Dice whose throws the test names in advance; a throw past the list fails the request loudly.</summary>
public sealed class LoadedDice : Random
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
            var value = _throws.Count > 0 ? _throws.Dequeue() : throw new InvalidOperationException("The test named no throw for this roll.");
            return value < maxValue ? value : throw new InvalidOperationException($"Throw {value} is not below {maxValue}.");
        }
    }
}
