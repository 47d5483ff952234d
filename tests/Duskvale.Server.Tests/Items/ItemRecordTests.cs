/*
 * Pins the text form of item records and item lists: a record is key, id, improvement and count
 * joined by dashes, and a list closes each record with a hash. The single-record tests drive
 * ItemRecord.TryParse and ToString, the list tests ItemList.TryParse and Write. With a null
 * catalog only the syntax counts; with a catalog loaded from a temporary folder a record must also
 * fit the kind of its item. Accepted text is written back and compared, which holds reader and
 * writer to one form.
 */
using Duskvale.Server.Content;
using Duskvale.Server.Items;
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Items;

public sealed class ItemRecordTests
{
    /// <summary>
    /// An empty field reads as null, not as zero: key-1234-2- has no count, while key-77-0-0 has
    /// improvement 0 and count 0.
    /// </summary>
    [Theory]
    [InlineData("[Ore]Железная руда---5", "[Ore]Железная руда", null, null, 5)]
    [InlineData("key-1234-2-1", "key", 1234L, 2, 1)]
    [InlineData("key-1234-2-", "key", 1234L, 2, null)]
    [InlineData("key---", "key", null, null, null)]
    [InlineData("key-77-0-0", "key", 77L, 0, 0)]
    [InlineData("key-2147483647--2147483647", "key", 2147483647L, null, 2147483647)]
    public void Well_formed_records_are_read_field_by_field(string text, string key, long? id, int? improvement, int? count)
    {
        Assert.True(ItemRecord.TryParse(text, out var record, out var error), error);
        Assert.Equal(new ItemRecord(key, id, improvement, count), record);
        // TryParse takes a record without its closing hash, but ToString adds it.
        Assert.Equal(text + "#", record.ToString());
    }

    /// <summary>
    /// Three dashes are required, so key-- is too short and key---5- too long. Numbers are plain
    /// ASCII digits without sign, space or fraction; an id of 0 is refused although improvement 0
    /// is valid, and 2147483648 is one above the int range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("key--")]
    [InlineData("key---5-")]
    [InlineData("-1-0-1")]
    [InlineData("key-0-0-1")]
    [InlineData("key--1-0-1")]
    [InlineData("key-+5-0-1")]
    [InlineData("key- 5-0-1")]
    [InlineData("key-5-0-1.0")]
    [InlineData("key-5--1-1")]
    [InlineData("key-5-x-1")]
    [InlineData("key---2147483648")]
    [InlineData("key---١٢")]
    [InlineData("ke|y---1")]
    [InlineData("../x---1")]
    public void Anything_else_is_refused_with_a_reason(string text)
    {
        Assert.False(ItemRecord.TryParse(text, out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// An expected value of -1 marks a refusal; otherwise it is the number of records.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("A---1#", 1)]
    [InlineData("A---1#B-5-0-#", 2)]
    [InlineData("A---1", -1)]
    [InlineData("A---1##", -1)]
    [InlineData("#", -1)]
    [InlineData("A---1#B", -1)]
    [InlineData("A---1#B-x-0-1#", -1)]
    public void Lists_are_records_each_closed_by_a_hash_and_a_bad_one_refuses_the_whole_list(string text, int expected)
    {
        var read = ItemList.TryParse(text, null, out var records, out var error);
        Assert.Equal(expected >= 0, read);
        // A refused list yields no records at all, not even the good A---1 read before the bad
        // B-x-0-1.
        Assert.Equal(Math.Max(expected, 0), records.Count);
        Assert.Equal(read, error.Length == 0);
        if (read)
        {
            Assert.Equal(text, ItemList.Write(records));
        }
    }

    [Fact]
    public void A_list_longer_than_any_request_needs_is_refused()
    {
        var list = string.Concat(Enumerable.Repeat("A---1#", ItemList.MaxRecords));
        Assert.True(ItemList.TryParse(list, null, out _, out _));
        Assert.False(ItemList.TryParse(list + "A---1#", null, out var records, out var error));
        Assert.Empty(records);
        Assert.Contains("more than", error);
    }

    [Theory]
    [InlineData($"{ItemFixture.Potion}---3#", null)]
    [InlineData($"{ItemFixture.Sword}-12-0-1#", null)]
    [InlineData($"{ItemFixture.Sword}-12-0-#{ItemFixture.Potion}---#", null)]
    [InlineData("[З]Нет такого---3#", "no item of this key")]
    [InlineData($"{ItemFixture.Potion}-12--3#", "a stacked item carries no instance number")]
    [InlineData($"{ItemFixture.Potion}--0-3#", "an item without statistics carries no improvement")]
    [InlineData($"{ItemFixture.Sword}--0-1#", "a non-stacked item needs its instance number")]
    [InlineData($"{ItemFixture.Sword}-12--1#", "an item with statistics needs its improvement")]
    public void With_the_catalog_each_record_must_fit_its_kind(string list, string? reason)
    {
        var directory = TestServer.NewDirectory();
        try
        {
            var catalog = ItemCatalog.Load(ItemFixture.Write(directory), new MemoryServerLog());
            var read = ItemList.TryParse(list, catalog, out _, out var error);
            Assert.Equal(reason is null, read);
            Assert.Equal(reason is null ? string.Empty : "record 1: " + reason, error);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void A_key_that_cannot_travel_is_never_written()
    {
        // A dash inside the key would shift the fields on reading and a hash would end the record
        // early. Assert.Throws matches the exact exception type, and the two cases differ in it.
        Assert.Throws<InvalidOperationException>(() => new ItemRecord("a-b", null, null, null).ToString());
        Assert.Throws<ArgumentException>(() => new ItemRecord("a#b", null, null, 1).ToString());
    }
}
