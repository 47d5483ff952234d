namespace Duskvale.Game.Net;

/// <summary>One complete incoming event: its text, its name (field 0) and its key (field 1, already parsed).</summary>
public readonly struct IncomingEvent(string text, string name, int key)
{
    public string Text { get; } = text;

    public string Name { get; } = name;

    public int Key { get; } = key;

    /// <summary>The whole text split on every '|', field 0 included, empty fields kept.</summary>
    public string[] Fields() => WireText.Split(Text);

    /// <summary>Everything after field 1 (fields 2 and later with their separators), empty when there are none.</summary>
    public ReadOnlySpan<char> Payload
    {
        get
        {
            var span = Text.AsSpan();
            int first = span.IndexOf(WireText.Separator);
            if (first < 0)
            {
                return [];
            }

            var rest = span[(first + 1)..];
            int second = rest.IndexOf(WireText.Separator);
            return second < 0 ? [] : rest[(second + 1)..];
        }
    }
}
