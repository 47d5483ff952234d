/*
 * Tests fishing at the pond of GatheringFixture, where the client says whether its attempt
 * succeeded and the server decides what that is worth. A valid attempt spends one bait and gives
 * ten experience, and a reported catch adds the fish. Only a catch is answered: failed and refused
 * attempts are silent, so the tests check that nothing is pending and then look at the log, the
 * bag and the professions.
 */
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;
using static Duskvale.Server.Tests.World.WorldPlayers;

namespace Duskvale.Server.Tests.Professions;

public sealed class FishingTests
{
    /// <summary>
    /// Four pairs of level and experience, fishing first, as a new hero has them: level 1 with
    /// nothing earned.
    /// </summary>
    private const string NoProfessions = "1|0|1|0|1|0|1|0";

    private static CharacterServer StartServer() => CharacterServer.Start(GatheringFixture.Write(TestServer.NewDirectory()));

    private static async Task<string> BagAsync(TestClient client) => (await InventoryServer.StepAsync(client, 1))[0];

    private static async Task<string> ProfessionsAsync(TestClient client) => string.Join('|', await InventoryServer.StepAsync(client, 15));

    [Fact]
    public async Task Every_attempt_spends_a_bait_for_ten_experience_and_a_catch_brings_the_fish()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, GatheringFixture.Mine);
        Assert.Contains($"{GatheringFixture.Bait}---10#", await BagAsync(a));

        // The bait leaves the bag without a word: the client took its own already.
        await a.SendAsync("Fishing|true|" + GatheringFixture.Perch);
        var added = await a.ReadTextAsync();
        Assert.StartsWith("AddItem|", added);
        Assert.Contains(GatheringFixture.Perch, added);
        // A failed attempt names no fish and still costs its bait.
        await a.SendAsync("Fishing|false");
        await AssertNothingPendingAsync(a);

        var bag = await BagAsync(a);
        // Two attempts took two of the ten bait and gave 2 × 10 experience, but only one brought a
        // perch.
        Assert.Contains($"{GatheringFixture.Bait}---8#", bag);
        Assert.Contains($"{GatheringFixture.Perch}---1#", bag);
        Assert.Equal("1|20|1|0|1|0|1|0", await ProfessionsAsync(a));
    }

    /// <summary>
    /// Pike bite from level 5 and the hero is at level 1; ore is not a fish of any spot. The others
    /// break the format: an empty or absent fish, a word other than true or false, and a field too
    /// many after false.
    /// </summary>
    [Theory]
    [InlineData("Fishing|true|" + GatheringFixture.Pike, "does not bite at a spot")]
    [InlineData("Fishing|true|" + InventoryServer.Ore, "does not bite at a spot")]
    [InlineData("Fishing|true|", "expected")]
    [InlineData("Fishing|true", "expected")]
    [InlineData("Fishing|maybe", "expected")]
    [InlineData("Fishing|false|x", "expected")]
    public async Task A_refused_attempt_changes_nothing(string text, string reason)
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        await EnterAsync(a, GatheringFixture.Mine);

        await a.SendAsync(text);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // A refused attempt costs no bait, unlike a failed one.
        Assert.Contains($"{GatheringFixture.Bait}---10#", await BagAsync(a));
        Assert.Equal(NoProfessions, await ProfessionsAsync(a));
    }

    [Fact]
    public async Task Away_from_any_spot_or_without_bait_nothing_is_caught()
    {
        await using var server = StartServer();
        var (a, _) = await PlayAsync(server, "anna", "Ивана");
        // The knight is still in the start town, which has no fishing spot.
        await a.SendAsync("Fishing|true|" + GatheringFixture.Perch);
        await AssertNothingPendingAsync(a);
        Assert.Equal(NoProfessions, await ProfessionsAsync(a));

        await EnterAsync(a, GatheringFixture.Mine);
        // Uses up the ten bait a new hero carries; there is no answer to read in between.
        for (var i = 0; i < 10; i++)
        {
            await a.SendAsync("Fishing|false");
        }

        // The last bait went on the tenth attempt.
        await a.SendAsync("Fishing|true|" + GatheringFixture.Perch);
        await AssertNothingPendingAsync(a);
        Assert.Contains(server.Log.Lines, l => l.Contains("the hero has no bait", StringComparison.Ordinal));
        Assert.DoesNotContain(GatheringFixture.Perch, await BagAsync(a));
        // Ten attempts at ten experience each: neither the try in the town nor the one without
        // bait added anything.
        Assert.Equal("1|100|1|0|1|0|1|0", await ProfessionsAsync(a));
    }
}
