/*
 * Tests item improvement, chest items and world chests by sending the client's own requests and
 * comparing the bag, silver and opened chests before and after. StepAsync reads stored state by
 * step number: 1 is the bag, 2 the character's record, 3 the silver and 9 the opened world chests.
 * Random results are fixed by queuing throws in server.Dice before the request that uses them.
 * Items travel as records of key, number, improvement and count joined by hyphens and closed by
 * '#'; plain goods leave the middle two empty, as in key---2#.
 */
using System.Globalization;

namespace Duskvale.Server.Tests.Shops;

/// <summary>Improvement rolls and chest openings decided by the server, each used up once and refused without a change.</summary>
public sealed class ImprovementAndChestTests
{
    private const string Sword = ShopServer.Sword;
    private const string Stone = ShopServer.Stone;
    private const string Scroll = ShopServer.Scroll;

    /// <summary>
    /// The bonus is added to the level's own chance without a cap at 100: level 2 with a bonus of
    /// 20 gives 107, so 87 comes from the level.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(2, 20, 107)]
    [InlineData(6, 0, 61)]
    [InlineData(1, 0, 94)]
    public void The_chance_is_the_one_the_client_shows(int level, int bonus, int chance) =>
        Assert.Equal(chance, Duskvale.Server.Shops.ImprovementModule.Chance(level, bonus));

    [Theory]

    // The throw is out of 100: below the chance raises the sword, at the chance loses it. Level 6 gives 61, 81 with the scroll.
    [InlineData(6, false, 60, "1")]
    [InlineData(6, false, 61, "2")]
    [InlineData(6, true, 80, "1")]
    [InlineData(6, true, 81, "2")]
    [InlineData(0, false, 99, "1")]
    public async Task A_roll_below_the_chance_raises_the_piece_and_any_other_destroys_it(int level, bool scroll, int roll, string outcome)
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // The sword has to be named first, because Short keeps only the first record of what
            // was given.
            var sword = Short(await ShopServer.SetUpAsync(client, 0, (Sword, 1, level), (Stone, 2, 0), (Scroll, 1, 0)));
            // On a LoadedDice this queues a throw and does not draw one: C# prefers the params
            // overload declared in that class to the Next(int) it overrides from Random. A queued
            // value must be below the maximum the server asks for, or the roll throws.
            server.Dice.Next(roll);
            // The order is piece, stone, then scroll; without a scroll the third record is left
            // out altogether.
            await client.SendAsync($"GetResult_Improvement|{sword}0#{Stone}---0#" + (scroll ? $"{Scroll}---0#" : string.Empty));
            Assert.Equal("Result_Improvement|0|" + outcome, await client.ReadTextAsync());

            var bag = (await ShopServer.StepAsync(client, 1))[0];
            // The item's number is the second field, which holds only while the key itself has no
            // hyphen.
            var number = sword.Split('-')[1];
            // With level 6 and a throw of 60 the same number must come back at level 7. With 61 it
            // is found neither at level 7 nor, by the next check, at level 6, so the sword is
            // gone.
            Assert.Equal(outcome == "1", bag.Contains($"{Sword}-{number}-{level + 1}-1#", StringComparison.Ordinal));
            Assert.DoesNotContain($"{Sword}-{number}-{level}-1#", bag, StringComparison.Ordinal);
            // One of the two stones is used up whether the roll succeeds or not, and the scroll
            // goes only if it was sent.
            Assert.Contains($"{Stone}---1#", bag, StringComparison.Ordinal);
            Assert.Equal(!scroll, bag.Contains($"{Scroll}---1#", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The words in braces are filled in from the items the test really holds, since sword numbers
    /// are known only at run time. The last row sends a record with neither count nor closing '#'.
    /// </summary>
    [Theory]
    [InlineData("{sword}0#", "no stone")]
    [InlineData("{sword}0#{scroll}0#", "a scroll in the stone's place")]
    [InlineData("{sword}0#{stone}0#{stone}0#", "a stone in the scroll's place")]
    [InlineData("{claimed}0#{stone}0#", "another level than stored")]
    [InlineData("{top}0#{stone}0#", "level 7")]
    [InlineData("{worn}0#{stone}0#", "a worn piece")]
    [InlineData("{potion}0#{stone}0#", "not equipment")]
    [InlineData("{sword}0#{stone}0#", "no stone held")]
    [InlineData("{sword}", "a broken list")]
    public async Task An_improvement_that_cannot_be_made_is_refused_with_nothing_used(string list, string why)
    {
        // No throw is queued in this test, so a roll made before the checks would find the dice
        // empty and throw.
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            // The stone is given in a separate call so that one case can go without it: its
            // request is well formed and fails only because the bag holds no stone.
            var given = (await ShopServer.SetUpAsync(client, 0, (Sword, 1, 2), (Sword, 1, 7), (Sword, 1, 0), (Scroll, 1, 0))
                + (why == "no stone held" ? string.Empty : await ShopServer.SetUpAsync(client, 0, (Stone, 1, 0)))).Split('#');
            // The swords are picked by the order they were given in: index 0 is level 2, 1 is
            // level 7 and 2 is level 0. Each is cut after its last hyphen, ready for a count to be
            // added.
            var swords = given.Where(g => g.StartsWith(Sword, StringComparison.Ordinal)).Select(g => g[..(g.LastIndexOf('-') + 1)]).ToArray();
            await client.SendAsync($"EquipItem|{swords[2]}#");
            // The bag is read after the third sword is put on, so that change is not mistaken for
            // an effect of the refused request.
            var bag = await ShopServer.StepAsync(client, 1);

            var data = list.Replace("{sword}", swords[0], StringComparison.Ordinal)
                .Replace("{claimed}", swords[0].Replace("-2-", "-3-", StringComparison.Ordinal), StringComparison.Ordinal)
                .Replace("{top}", swords[1], StringComparison.Ordinal)
                .Replace("{worn}", swords[2], StringComparison.Ordinal)
                .Replace("{potion}", ShopServer.Potion + "---", StringComparison.Ordinal)
                .Replace("{stone}", Stone + "---", StringComparison.Ordinal)
                .Replace("{scroll}", Scroll + "---", StringComparison.Ordinal);
            await client.SendAsync("GetResult_Improvement|" + data);
            Assert.Equal("ErrorServer|0|ErrorWait", await client.ReadTextAsync());
            Assert.Equal(bag, await ShopServer.StepAsync(client, 1));
        }
    }

    [Fact]
    public async Task A_chest_item_shows_its_contents_and_gives_the_one_rolled_once_per_chest()
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await client.SendAsync("GetDataChest|" + ShopServer.Chest);
            var contents = (await client.ReadTextAsync()).Split('|');
            Assert.Equal(["RewardChest", "0", "Items"], contents[..3]);
            // The list shows the sword with number 0, as nobody owns it yet; the one handed out
            // below must have a number of 1 or more.
            Assert.Equal($"{ShopServer.Chest}#3#100#{ShopServer.Potion}---3#{Sword}-0-0-1#[IT]Silver---50#", contents[3]);

            await ShopServer.SetUpAsync(client, 10, (ShopServer.Chest, 2, 0));
            var before = (await ShopServer.StepAsync(client, 1))[0];

            // Weights 50, 30, 20 out of 100: 79 is the sword, 80 the silver.
            server.Dice.Next(79, 80);
            await client.SendAsync($"OpenChest|{ShopServer.Chest}---0#");
            var sword = (await client.ReadTextAsync()).Split('|');
            Assert.Equal(["RewardChest", "0", "Drop"], sword[..3]);
            Assert.Matches($@"^\[М\]ITEM Учебный меч-[1-9][0-9]*-0-1#$", sword[3]);
            await client.SendAsync($"OpenChest|{ShopServer.Chest}---0#");
            Assert.Equal("RewardChest|0|Drop|[IT]Silver---50#", await client.ReadTextAsync());

            var (bag, silver) = await ShopServer.StateAsync(client);
            // The 10 silver set at the start and the 50 from the second chest make 60.
            Assert.Equal("60", silver);
            Assert.Contains(sword[3], bag, StringComparison.Ordinal);
            Assert.DoesNotContain(ShopServer.Chest, bag, StringComparison.Ordinal);
            Assert.Contains($"{ShopServer.Chest}---2#", before, StringComparison.Ordinal);

            // No chest is left: the third opening changes nothing.
            await client.SendAsync($"OpenChest|{ShopServer.Chest}---0#");
            Assert.Equal("ErrorServer|0|ErrorWait", await client.ReadTextAsync());
            Assert.Equal((bag, silver), await ShopServer.StateAsync(client));
        }
    }

    /// <summary>
    /// The rows name a potion, two chests at once, no record at all, and keys that belong to no
    /// chest. Two real chests are held, so a wrong opening would show in the bag.
    /// </summary>
    [Theory]
    [InlineData("OpenChest|[З]Малое зелье---0#")]
    [InlineData("OpenChest|[CH]Сундук новичка---0#[CH]Сундук новичка---0#")]
    [InlineData("OpenChest|nonsense")]
    [InlineData("GetDataChest|[З]Малое зелье")]
    [InlineData("GetDataChest|../_item/x")]
    public async Task What_is_no_chest_opens_nothing(string request)
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await ShopServer.SetUpAsync(client, 10, (ShopServer.Chest, 2, 0));
            var state = await ShopServer.StateAsync(client);
            await client.SendAsync(request);
            Assert.Equal("ErrorServer|0|ErrorWait", await client.ReadTextAsync());
            Assert.Equal(state, await ShopServer.StateAsync(client));
        }
    }

    [Fact]
    public async Task A_world_chest_opens_once_per_character_and_stays_open_after_a_restart()
    {
        await using var server = ShopServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        var location = (await ShopServer.StepAsync(client, 2))[0].Split('`')[8];
        Assert.Equal(ShopServer.Town, location);
        using (client)
        {
            var before = (await ShopServer.StepAsync(client, 1))[0];
            await client.SendAsync("IdChestOpen|7");
            Assert.Equal($"AddItem|0|{ShopServer.Ore}---4#|True", await client.ReadTextAsync());
            await client.SendAsync("IdChestOpen|8");

            // Opened before, standing elsewhere, or not standing anywhere: nothing is stored or given.
            foreach (var again in new[] { "7", "9", "10", "-1", "x" })
            {
                // No answer is read for these; the stored list, the bag and the log show what
                // became of them.
                await client.SendAsync("IdChestOpen|" + again);
            }

            // Chest 8 is stored as opened, yet the bag gains only the 4 ore from chest 7.
            Assert.Equal(["7`8"], await ShopServer.StepAsync(client, 9));
            Assert.Equal(before + $"{ShopServer.Ore}---4#", (await ShopServer.StepAsync(client, 1))[0]);
            // One refusal is expected for each of the five values in the loop.
            Assert.Equal(5, server.Log.Lines.Count(l => l.Contains("\"IdChestOpen\"", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal)));
        }

        await server.RestartAsync();
        var (again2, _) = await server.PlayAsync("olga", "Ратибор");
        using (again2)
        {
            Assert.Equal(["7`8"], await ShopServer.StepAsync(again2, 9));
            // Asking for chest 7 again must not add it to the stored list a second time.
            await again2.SendAsync("IdChestOpen|7");
            Assert.Equal(["7`8"], await ShopServer.StepAsync(again2, 9));
        }
    }

    // The short record of the only item given: key-number-improvement-
    private static string Short(string given)
    {
        // For example, key-12-6-1#other---2# gives key-12-6-, to which the caller adds the count
        // and '#'.
        var first = given.Split('#')[0];
        return first[..(first.LastIndexOf('-') + 1)];
    }

}
