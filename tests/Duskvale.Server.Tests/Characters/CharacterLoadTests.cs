/*
 * Follows a character from selection through the sixteen LoadSave steps and checks the items and
 * health the server hands out and stores. A test creates a character with the CharacterListTests
 * helpers, takes its id from the list and selects it; loading and health reports are refused
 * before that. Replies are nested text: bars split the fields, grave accents the hero record, and
 * number signs and hyphens the item lists. Items unpacks the last kind, while WeaponNumberAsync
 * and HealthAsync fetch single values from the steps.
 */
using System.Globalization;

namespace Duskvale.Server.Tests.Characters;

public sealed class CharacterLoadTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task A_new_character_loads_in_sixteen_steps_from_its_starting_save(int heroClass)
    {
        await using var server = CharacterServer.Start();
        using var client = await server.SignInAsync("olga");
        await CharacterListTests.CreateAsync(client, "Новичок`" + heroClass.ToString(CultureInfo.InvariantCulture));
        var id = (await CharacterListTests.ListAsync(client))[0][6];
        await client.SendAsync("SelectCharacter|" + id);
        Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());

        // Keyed by step number, so the checks below can name the step they mean.
        var steps = new Dictionary<int, string[]>();
        for (var step = 1; step <= 16; step++)
        {
            await client.SendAsync("LoadSave|" + step.ToString(CultureInfo.InvariantCulture));
            if (step == 16)
            {
                // The chat backlog (empty here) comes before the last step's answer.
                Assert.Equal("Synchronization_Chat|0|", await client.ReadTextAsync());
            }

            var fields = (await client.ReadTextAsync()).Split('|');
            Assert.Equal("LoadSave", fields[0]);
            Assert.Equal(step, int.Parse(fields[1], CultureInfo.InvariantCulture));
            // The command and the step number are cut off, so steps[n][0] is the first data field
            // of step n.
            steps[step] = fields[2..];
        }

        var bag = Items(steps[1][0]);
        // Stacked goods carry no number and no improvement, only a count, so a record reads as the
        // key, three hyphens and 5.
        Assert.Equal([(ItemFixture.Potion, "", "", "5"), (ItemFixture.Food, "", "", "5")], bag);

        var hero = steps[2][0].Split('`');
        Assert.Equal(14, hero.Length);
        Assert.Equal(["1", "0"], hero[..2]);
        Assert.True(int.Parse(hero[2], CultureInfo.InvariantCulture) > 0);
        Assert.True(int.Parse(hero[3], CultureInfo.InvariantCulture) > 0);
        Assert.Equal(heroClass.ToString(CultureInfo.InvariantCulture), hero[4]);
        // Compared as numbers, so the test does not depend on how a zero is written.
        Assert.Equal(0f, float.Parse(hero[5], CultureInfo.InvariantCulture));
        Assert.Equal(0f, float.Parse(hero[6], CultureInfo.InvariantCulture));
        Assert.Equal(["False", "Город Вальтемир", "Город Вальтемир", "Новичок", "0", id, "False"], hero[7..]);

        Assert.Equal(["0", "0"], steps[3]);

        // Unlike the stacks in the bag, the worn weapon has a number of its own, and its kind
        // depends on the class.
        var worn = Assert.Single(Items(steps[4][0]));
        Assert.Equal(ItemFixture.Weapons[heroClass], worn.Key);
        Assert.True(int.Parse(worn.Id, CultureInfo.InvariantCulture) > 0);
        Assert.Equal(("0", "1"), (worn.Improvement, worn.Count));

        // A step with nothing to send still has its data field, which is empty; a missing field
        // would fail here.
        foreach (var emptyList in new[] { 5, 7, 8, 9, 10, 11, 16 })
        {
            Assert.Equal([string.Empty], steps[emptyList]);
        }

        Assert.Equal(7, Assert.Single(steps[6]).Split('`').Length);
        Assert.Equal(["False`0`0", "False`0`0"], steps[12]);
        Assert.Equal(["0"], steps[13]);
        Assert.Equal(["0", "0"], steps[14]);
        Assert.Equal(["1", "0", "1", "0", "1", "0", "1", "0"], steps[15]);
    }

    [Fact]
    public async Task Item_numbers_are_never_given_twice_even_after_a_deletion()
    {
        await using var server = CharacterServer.Start();
        using var client = await server.SignInAsync("olga");
        await CharacterListTests.CreateAsync(client, "Первый`1");
        await CharacterListTests.CreateAsync(client, "Второй`1");
        // The characters share a class and so start with the same weapon, which leaves the number
        // as the only thing to tell the weapons apart.
        var numbers = new List<string>();
        foreach (var character in await CharacterListTests.ListAsync(client))
        {
            numbers.Add(await WeaponNumberAsync(client, character[6]));
        }

        // Removes the newer character, the one still selected. Its weapon was numbered last, so a
        // scheme that takes the highest number in use plus one would give the same number again.
        await client.SendAsync("DeleteHero|" + (await CharacterListTests.ListAsync(client))[1][6]);
        // The delete is answered with the list; left unread, it would be taken for the reply to
        // the next request.
        await client.ReadTextAsync();
        await CharacterListTests.CreateAsync(client, "Третий`1");
        // The list is in creation order, so index 1 now holds the new character. Had the deletion
        // failed, the old weapon would be read again and the count of distinct numbers would drop
        // to 2.
        numbers.Add(await WeaponNumberAsync(client, (await CharacterListTests.ListAsync(client))[1][6]));

        Assert.Equal(3, numbers.Distinct().Count());
    }

    [Fact]
    public async Task Loading_needs_a_selected_character_of_ones_own_account()
    {
        await using var server = CharacterServer.Start();
        using var olga = await server.SignInAsync("olga");
        using var petr = await server.SignInAsync("petr");
        await CharacterListTests.CreateAsync(petr, "Чужой`2");
        var foreign = (await CharacterListTests.ListAsync(petr))[0][6];

        // The foreign id exists, so it is refused for its owner. LoadSave is tried again after the
        // failed selections to show that they left nothing selected.
        foreach (var request in new[] { "LoadSave|1", "SelectCharacter|" + foreign, "SelectCharacter|x", "LoadSave|1", "MyHealth|5" })
        {
            await olga.SendAsync(request);
            Assert.Equal("ErrorServer|0|-1", await olga.ReadTextAsync());
        }

        // A second login of the same account closes the first connection, which frees the character.
        await petr.SendAsync("SelectCharacter|" + foreign);
        Assert.Equal("SelectCharacter|0", await petr.ReadTextAsync());
        using var petrAgain = await server.SignInAsync("petr");
        Assert.True(await petr.WaitClosedAsync());
        await petrAgain.SendAsync("SelectCharacter|" + foreign);
        Assert.Equal("SelectCharacter|0", await petrAgain.ReadTextAsync());

        // Steps that do not exist are dropped; the next real one is answered.
        foreach (var step in new[] { "0", "17", "-1", "1 ", "x", string.Empty })
        {
            await petrAgain.SendAsync("LoadSave|" + step);
        }

        // Requests are answered in order, so a reply to any of the dropped steps would be read
        // here first and fail the comparison.
        await petrAgain.SendAsync("LoadSave|3");
        Assert.Equal("LoadSave|3|0|0", await petrAgain.ReadTextAsync());
    }

    [Fact]
    public async Task Reported_health_and_maximum_survive_a_server_restart()
    {
        await using var server = CharacterServer.Start();
        // Closed by hand further down, because the connection has to end before the restart.
        var client = await server.SignInAsync("olga");
        await CharacterListTests.CreateAsync(client, "Живучий`1");
        var id = (await CharacterListTests.ListAsync(client))[0][6];
        await client.SendAsync("SelectCharacter|" + id);
        Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());

        // Rubbish is dropped; health above the maximum is held at it.
        foreach (var request in new[] { "MaxHealth|200", "MyHealth|900", "MaxHealth|0", "MaxHealth|abc", "MyHealth|", "MyHealth|1e3", "MyHealth|99999999999" })
        {
            await client.SendAsync(request);
        }

        Assert.Equal(["200", "200"], await HealthAsync(client));
        // Lowering the maximum pulls current health down with it, from 200 to 180.
        await client.SendAsync("MaxHealth|180");
        Assert.Equal(["180", "180"], await HealthAsync(client));
        await client.SendAsync("MyHealth|133");

        // The answer to a later request shows the report was handled before the stop.
        await client.SendAsync("CheckConnect|");
        Assert.Equal("ConnectedActive|0", await client.ReadTextAsync());
        client.Dispose();

        await server.RestartAsync();
        using var again = await server.SignInAsync("olga");
        await again.SendAsync("SelectCharacter|" + id);
        Assert.Equal("SelectCharacter|0", await again.ReadTextAsync());
        // Both values differ from a new character's, so they can only have come from storage.
        Assert.Equal(["133", "180"], await HealthAsync(again));
    }

    // A first-level knight starts with 3 + 13 + 150 health (strength 1); the best vitality adds 70 more. With it, a
    // sword adding 30 health counts 7 times that, and the buffs that can run together add 50 and 60.
    [Theory]
    [InlineData(false, "MaxHealth|100000000", 166, 236)]
    [InlineData(true, "MaxHealth|100000000", 166, 236 + 210 + 50 + 60)]
    [InlineData(true, "MaxHealth|300", 166, 300)]
    [InlineData(false, "MaxHealth|150", 150, 150)]
    [InlineData(false, "MyHealth|-100000000", 0, 166)]
    [InlineData(false, "MyHealth|-1", 0, 166)]
    [InlineData(false, "MyHealth|100000000", 166, 166)]
    public async Task Health_reports_stay_within_what_the_level_and_gear_allow(bool healthySword, string report, int health, int max)
    {
        // Without the extra gear the ceiling is 166 + 70 = 236; with it, 236 + 210 + 50 + 60 =
        // 556. A maximum above the ceiling is held at it, while 300 lies below 556 and is kept as
        // sent. Raising the maximum leaves current health at 166, but lowering it to 150 takes
        // health along. Negative health is stored as 0 rather than dropped.
        var content = ItemFixture.Write(TestServer.NewDirectory());
        if (healthySword)
        {
            // The starting sword with health, and three buffs: two share a picture and never run together.
            ItemFixture.File(content, "_item/All Item/Мечи/" + ItemFixture.Sword, """
                components:
                  - Item:
                      TypeItem: оружие
                      Equip: true
                      StatsItem:
                        isWeapon: true
                        s: {ReqLevel: 1, Damage: 4, AddHealth: 30, Type: 1, Value: [0, 12]}
                """);
            // Kinds and values pair up by position, so the pie gives 50 health and 3 damage, and
            // only the 50 counts here.
            Buff(content, "[FOOD]Пирог", "icons:pie", "[AddHealth, AddDamage]", "[50, 3]");
            // The soup's 40 shares a picture with the 60 below, so the three buffs together give
            // 50 + 60 = 110, not 150.
            Buff(content, "[FOOD]Суп", "icons:soup", "[AddHealth]", "[40]");

            // A buff given on its own, not eaten, with the soup's picture: only the stronger of the two counts.
            ItemFixture.File(content, "_baff/[BAFF]Отвар", """
                components:
                  - Baff: {img: "icons:soup", duration: [0, 0, 30, 0], type: [AddHealth], value: [60]}
                """);
        }

        await using var server = CharacterServer.Start(content);
        using var client = await server.SignInAsync("olga");
        await CharacterListTests.CreateAsync(client, "Живучий`1");
        await client.SendAsync("SelectCharacter|" + (await CharacterListTests.ListAsync(client))[0][6]);
        Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());

        // An accepted report gets no reply, so the next text read belongs to HealthAsync. Requests
        // are handled in order, so the report has taken effect by then.
        await client.SendAsync(report);
        Assert.Equal([health.ToString(CultureInfo.InvariantCulture), max.ToString(CultureInfo.InvariantCulture)], await HealthAsync(client));
    }

    /// <summary>Current health from the hero record and the stored maximum.</summary>
    private static async Task<string[]> HealthAsync(TestClient client)
    {
        await client.SendAsync("LoadSave|2");
        // The third bar field of the reply is the hero record, and the third field inside that is
        // current health.
        var health = (await client.ReadTextAsync()).Split('|')[2].Split('`')[2];
        await client.SendAsync("TestMaxHealth|");
        return [health, (await client.ReadTextAsync()).Split('|')[2]];
    }

    /// <summary>
    /// The raw string starts with two dollar signs, so single braces stay YAML and only double
    /// braces insert a value. The kinds and values arguments are YAML lists and need equal length,
    /// as their entries belong together by position.
    /// </summary>
    private static void Buff(string content, string key, string picture, string kinds, string values) => ItemFixture.File(content, "_item/Еда/" + key, $$"""
        components:
          - Item: {TypeItem: еда, IsStacked: true, Use: true, BaseStatsItem: {Value: [0, 5]}, baff: .}
          - Baff: {img: "{{picture}}", duration: [0, 0, 30, 0], type: {{kinds}}, value: {{values}}}
        """);

    /// <summary>
    /// Uses step 4, the worn items, because the stacks in the bag carry no number. The character
    /// stays selected afterwards.
    /// </summary>
    private static async Task<string> WeaponNumberAsync(TestClient client, string characterId)
    {
        await client.SendAsync("SelectCharacter|" + characterId);
        Assert.Equal("SelectCharacter|0", await client.ReadTextAsync());
        await client.SendAsync("LoadSave|4");
        return Items((await client.ReadTextAsync()).Split('|')[2])[0].Id;
    }

    /// <summary>
    /// Dropping empty records makes an empty list give no items. Inside a record empty parts are
    /// kept, so a stack without a number still splits into four.
    /// </summary>
    private static List<(string Key, string Id, string Improvement, string Count)> Items(string list) =>
        list.Split('#', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split('-'))
            .Select(f =>
            {
                // A hyphen inside a key would give a fifth part and shift the others, so the
                // number of parts is checked first.
                Assert.Equal(4, f.Length);
                return (f[0], f[1], f[2], f[3]);
            })
            .ToList();
}
