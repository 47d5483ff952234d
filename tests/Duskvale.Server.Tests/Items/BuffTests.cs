/*
 * Checks how long item buffs last, which ones replace each other and which uses are refused. A
 * test uses an item with AddBaff and then reads save step 10, where each running buff appears as
 * item*seconds left. BuffServer supplies items with known durations and a clock that only the test
 * moves, so the remaining seconds can be compared exactly. AddBaff sends no answer of its own, and
 * the save step that follows also confirms that it was handled.
 */
using Duskvale.Server.Tests.Characters;

namespace Duskvale.Server.Tests.Items;

/// <summary>Buffs started by eating or drinking come back with the character, with the time they have left.</summary>
public sealed class BuffTests
{
    private const string Potion = ItemFixture.Potion;
    private const string Food = ItemFixture.Food;

    [Fact]
    public async Task A_buff_keeps_running_across_a_new_login_and_a_restart_and_is_forgotten_at_its_end()
    {
        await using var server = BuffServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            Assert.Equal([""], await InventoryServer.StepAsync(client, 10));
            await client.SendAsync($"AddBaff|{Potion}|{Potion}---#");
            // The potion's duration entry holds 10 in the minutes place, which makes 600 seconds.
            Assert.Equal([$"{Potion}*600"], await InventoryServer.StepAsync(client, 10));
            server.Clock.Advance(TimeSpan.FromSeconds(100));
            Assert.Equal([$"{Potion}*500"], await InventoryServer.StepAsync(client, 10));
        }

        await server.RestartAsync();
        // These 200 seconds pass while the character is offline and still count: 500 left before
        // the restart become 300 after the new login.
        server.Clock.Advance(TimeSpan.FromSeconds(200));
        (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            Assert.Equal([$"{Potion}*300"], await InventoryServer.StepAsync(client, 10));
            server.Clock.Advance(TimeSpan.FromSeconds(300));
            // Exactly the remaining 300 seconds have passed, so a buff with zero left is already
            // gone and not listed as 0.
            Assert.Equal([""], await InventoryServer.StepAsync(client, 10));
        }
    }

    [Fact]
    public async Task A_buff_of_the_same_picture_replaces_the_running_one_and_others_run_beside_it()
    {
        await using var server = BuffServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await client.SendAsync($"AddBaff|{Potion}|{Potion}---#");
            // The result is not needed, but waiting for it makes sure the potion was used before
            // the clock moves. Otherwise the 540 below could come out as 600.
            await InventoryServer.StepAsync(client, 10);
            server.Clock.Advance(TimeSpan.FromSeconds(60));
            await client.SendAsync($"AddBaff|{Food}|{Food}---#");
            Assert.Equal([$"{Potion}*540`{Food}*3600"], await InventoryServer.StepAsync(client, 10));

            server.Clock.Advance(TimeSpan.FromSeconds(40));
            await client.SendAsync($"AddBaff|{Potion}|{Potion}---#");
            // The second potion starts again at 600 instead of adding to the 500 left, and its
            // entry moves behind the bread, which has run 40 of its 3600 seconds.
            Assert.Equal([$"{Food}*3560`{Potion}*600"], await InventoryServer.StepAsync(client, 10));
            // Step 1 lists the bag, after two potions and one bread have been used.
            Assert.Equal([$"{Potion}---3#{Food}---4#"], await InventoryServer.StepAsync(client, 1));
        }
    }

    [Theory]
    [InlineData($"AddBaff|{Potion}|{Food}---#")] // names another item
    [InlineData($"AddBaff|[З]Большое зелье|[З]Большое зелье---#")] // not in the bag
    public async Task A_refused_use_starts_no_buff(string request)
    {
        await using var server = BuffServer.Start();
        var (client, _) = await server.PlayAsync("olga", "Ратибор");
        using (client)
        {
            await client.SendAsync(request);
            // StepAsync insists that the next message is the save step, so this also shows that a
            // refused use is not answered.
            Assert.Equal([""], await InventoryServer.StepAsync(client, 10));
        }
    }

    /// <summary>The inventory server's items, the potion and the bread with buffs, on a clock the test moves.</summary>
    private sealed class BuffServer : PlayServer
    {
        private BuffServer(string directory)
            : base(directory, WriteContent(directory))
        {
            Boot();
        }

        /// <summary>
        /// The initializer runs before the constructor bodies, so the clock exists by the time
        /// Options reads it. The fixed start keeps the runs alike.
        /// </summary>
        public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));

        public static BuffServer Start() => new(TestServer.NewDirectory());

        /// <summary>
        /// The empty module list leaves out the inventory server's test requests, as these tests
        /// need only the game's own.
        /// </summary>
        protected override GameServerOptions Options() => Options(Array.Empty<Duskvale.Server.Game.IServerModule>()) with
        {
            Time = Clock,

            // The test moves the clock by minutes; the connection must outlast it.
            IdleTimeout = TimeSpan.FromDays(1),
        };

        private static string WriteContent(string directory)
        {
            var content = InventoryServer.WriteContent(directory);
            // Both potions share the heart picture and the bread has its own, and the picture
            // decides whether a new buff replaces a running one. The large potion has a buff too,
            // so its refusal above comes from its absence in the bag and not from missing content.
            Buffed(content, "_item/Зелья", Potion, "icons/icons:heart", "[0, 0, 10, 0]", 5);
            Buffed(content, "_item/Зелья", "[З]Большое зелье", "icons/icons:heart", "[0, 0, 20, 0]", 50);
            Buffed(content, "_item/Еда", Food, "icons/icons:bread", "[0, 1, 0, 0]", 2);
            return content;
        }

        /// <summary>
        /// The doubled dollar sign makes only double braces insert values, so the single braces
        /// stay as YAML. The item type is chosen by the end of the folder name, and a folder other
        /// than the food one yields a potion.
        /// </summary>
        private static void Buffed(string root, string folder, string key, string picture, string duration, int value) => ItemFixture.File(
            root,
            $"{folder}/{key}",
            $$"""
            components:
              - Item:
                  TypeItem: {{(folder.EndsWith("Еда", StringComparison.Ordinal) ? "еда" : "зелье")}}
                  IsStacked: true
                  LanguageName: [Предмет, Item]
                  BaseStatsItem: {Value: [0, {{value}}]}
                  baff: .
              - Baff:
                  img: "{{picture}}"
                  duration: {{duration}}
                  type: [AddHealth]
                  value: [20]
                  meItem: .
            """);
    }
}
