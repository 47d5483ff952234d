/*
 * Exercises creating, listing and deleting characters, and their played time, through the text
 * requests of a signed-in account. A create request carries name and class split by a grave
 * accent; the list reply splits records with the same sign and their fields with asterisks. In a
 * record, field 0 is the name, 2 the class, 4 the hours played, 5 the creation day and 6 the id
 * that later requests use. CreateAsync, ListAsync and ReadListAsync wrap this format and also
 * serve the character loading tests.
 */
using System.Globalization;

namespace Duskvale.Server.Tests.Characters;

public sealed class CharacterListTests
{
    [Fact]
    public async Task Four_characters_are_created_and_listed_in_order_and_the_fifth_is_refused()
    {
        await using var server = CharacterServer.Start();
        using var client = await server.SignInAsync("olga");
        await client.SendAsync("GetDataAllHero|");
        // An empty list still ends in a bar, so the reply keeps its three fields.
        Assert.Equal("DataAllHero|0|", await client.ReadTextAsync());

        // Cyrillic, Latin, an underscore with a digit and a single inner space are all accepted in
        // names. The index doubles as the class, which covers 0 to 3.
        string[] names = ["Ратибор", "Gawain", "Vor_1", "Лучник Ян"];
        for (var i = 0; i < 4; i++)
        {
            await client.SendAsync($"CreateCharacters|{names[i]}`{i}");
            Assert.Equal("CreateCharactersDone|0", await client.ReadTextAsync());
        }

        // Name and class are valid, so only the number of characters can be the reason.
        await client.SendAsync("CreateCharacters|Пятый`1");
        Assert.Equal("ErrorServer|0|3", await client.ReadTextAsync());

        var list = await ListAsync(client);
        Assert.Equal(names, list.Select(c => c[0]));
        // The day comes from the server's test clock, not from the machine's date.
        var today = server.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(["1", i.ToString(CultureInfo.InvariantCulture), "0", "0", today], list[i][1..6]);
        }

        Assert.Equal(4, list.Select(c => c[6]).Distinct().Count());
    }

    /// <summary>
    /// Rows that break two rules fix the order of the checks: "I-a" is both too short and badly
    /// spelled and gets 5. The extra accent in "Iv`an`1" is treated as a bad character in the name,
    /// not as a bad class. A class too large for an int is refused like any other bad class.
    /// </summary>
    [Theory]
    [InlineData("Abc`1", 5)]
    [InlineData("`1", 5)]
    [InlineData("I-a`1", 5)] // too short comes first
    [InlineData("Seventeen_letters`1", 11)]
    [InlineData("Ivan-1`1", 12)]
    [InlineData("Iv*an`1", 12)]
    [InlineData("Iv#an`1", 12)]
    [InlineData("Iv$an`1", 12)]
    [InlineData("Iv|an`1", 12)]
    [InlineData("Iv`an`1", 12)]
    [InlineData("Iv\tan`1", 12)]
    [InlineData("Ivan😀x`1", 12)]
    [InlineData(" Ivan`1", 13)]
    [InlineData("Ivan `1", 13)]
    [InlineData("Ivan  Petrov`1", 13)]
    [InlineData("Ivan`4", 6)]
    [InlineData("Ivan`-1", 6)]
    [InlineData("Ivan`", 6)]
    [InlineData("Ivan", 6)]
    [InlineData("Ivan`1.0", 6)]
    [InlineData("Ivan`99999999999", 6)]
    public async Task Bad_names_and_classes_are_refused_with_their_code_and_store_nothing(string data, int code)
    {
        await using var server = CharacterServer.Start();
        using var client = await server.SignInAsync("olga");

        await client.SendAsync("CreateCharacters|" + data);
        Assert.Equal("ErrorServer|0|" + code.ToString(CultureInfo.InvariantCulture), await client.ReadTextAsync());
        Assert.Empty(await ListAsync(client));
    }

    [Fact]
    public async Task Names_are_unique_on_the_server_whatever_their_case()
    {
        await using var server = CharacterServer.Start();
        using var olga = await server.SignInAsync("olga");
        using var petr = await server.SignInAsync("petr");

        await olga.SendAsync("CreateCharacters|Олег Вещий`0");
        Assert.Equal("CreateCharactersDone|0", await olga.ReadTextAsync());
        // The classes differ from the first character's, so only the name can clash. Both rows are
        // Cyrillic, which a comparison folding only ASCII case would let through.
        foreach (var taken in new[] { "ОЛЕГ ВЕЩИЙ`1", "олег вещий`2" })
        {
            await petr.SendAsync("CreateCharacters|" + taken);
            Assert.Equal("ErrorServer|0|4", await petr.ReadTextAsync());
        }

        Assert.Empty(await ListAsync(petr));
    }

    [Fact]
    public async Task Deleting_removes_only_the_accounts_own_character_and_frees_its_name()
    {
        await using var server = CharacterServer.Start();
        using var olga = await server.SignInAsync("olga");
        using var petr = await server.SignInAsync("petr");
        await CreateAsync(olga, "Первый`0");
        await CreateAsync(olga, "Второй`1");
        await CreateAsync(petr, "Чужой`2");
        var first = (await ListAsync(olga))[0][6];
        var foreign = (await ListAsync(petr))[0][6];

        // Someone else's character, an unknown one and rubbish: the list comes back unchanged.
        foreach (var id in new[] { foreign, "999999", "abc", string.Empty })
        {
            await olga.SendAsync("DeleteHero|" + id);
            // The reply to a delete is the list itself, so it is read without asking for it.
            Assert.Equal(["Первый", "Второй"], (await ReadListAsync(olga)).Select(c => c[0]));
        }

        await olga.SendAsync("DeleteHero|" + first);
        Assert.Equal(["Второй"], (await ReadListAsync(olga)).Select(c => c[0]));
        Assert.Equal(["Чужой"], (await ListAsync(petr)).Select(c => c[0]));

        // A different account takes the freed name, and in other letter case, so no trace of the
        // deleted one still blocks it.
        await CreateAsync(petr, "первый`3");
    }

    [Fact]
    public async Task Time_played_while_selected_counts_in_whole_hours_across_sessions()
    {
        await using var server = CharacterServer.Start();
        // Not in a using statement, because closing this connection is a step of the test.
        var client = await server.SignInAsync("olga");
        await CreateAsync(client, "Путник`3");
        var id = (await ListAsync(client))[0][6];
        await client.SendAsync("SelectCharacter|" + id);
        Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());

        // The two stretches add up to 130 minutes, which is 2 whole hours. Rounding each one down
        // separately would give 1 + 0, so the minutes left over have to be kept.
        server.Clock.Advance(TimeSpan.FromMinutes(100));
        await client.SendAsync("MyHealth|10");
        server.Clock.Advance(TimeSpan.FromMinutes(30));
        client.Dispose();
        // The next login waits until the server has noticed the disconnect, which ends the time
        // being counted.
        await server.Log.WaitForAsync("disconnected");

        using var again = await server.SignInAsync("olga");
        Assert.Equal("2", (await ListAsync(again))[0][4]);
    }

    internal static async Task CreateAsync(TestClient client, string data)
    {
        await client.SendAsync("CreateCharacters|" + data);
        Assert.Equal("CreateCharactersDone|0", await client.ReadTextAsync());
    }

    internal static async Task<List<string[]>> ListAsync(TestClient client)
    {
        await client.SendAsync("GetDataAllHero|");
        return await ReadListAsync(client);
    }

    internal static async Task<List<string[]>> ReadListAsync(TestClient client)
    {
        var fields = (await client.ReadTextAsync()).Split('|');
        Assert.Equal(["DataAllHero", "0"], fields[..2]);
        // A stray bar in a name would add a field and shift the data, so the number is checked
        // exactly.
        Assert.Equal(3, fields.Length);
        // Empty records are dropped, so an empty list gives no entries instead of one blank one.
        // Empty fields inside a record are kept, which keeps the indexes steady.
        return fields[2].Split('`', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split('*')).ToList();
    }
}
