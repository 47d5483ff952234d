using System.Globalization;
using Duskvale.Server.Content;
using Duskvale.Server.Data;
using Duskvale.Server.Items;
using Duskvale.Server.Logging;

namespace Duskvale.Server.Mail;

/// <summary>
/// A server message with rewards from the operator, to one character or to every character. It is written
/// straight into the database in one transaction (SQLite serialises it with the running server's own
/// units; the busy wait covers a unit in progress) and the running server tells the owners in the game on
/// its next look for undelivered letters.
/// </summary>
public static class OperatorLetter
{
    /// <summary>Enough for any message; a frame carries every letter of a save.</summary>
    public const int MaxTextLength = 1000;

    public const int MaxRewards = 20;

    /// <summary>Checks the letter and writes it; returns how many characters got it.</summary>
    /// <exception cref="ArgumentException">The text or a reward cannot travel in a letter.</exception>
    public static int Send(string databasePath, string contentRoot, string? characterName, string russian, string english, IReadOnlyList<string> rewards, IServerLog log, TimeProvider time) =>
        Send(databasePath, null, contentRoot, characterName, russian, english, rewards, log, time);

    /// <summary>As above, on PostgreSQL when <paramref name="postgres"/> names a database.</summary>
    public static int Send(string databasePath, string? postgres, string contentRoot, string? characterName, string russian, string english, IReadOnlyList<string> rewards, IServerLog log, TimeProvider time)
    {
        CheckText(russian, "Russian text");
        CheckText(english, "English text");
        if (rewards.Count > MaxRewards)
        {
            throw new ArgumentException($"At most {MaxRewards} rewards fit in one letter.");
        }

        var catalog = ItemCatalog.Load(contentRoot, log);
        var data = new List<string> { russian + "*" + english };
        foreach (var reward in rewards)
        {
            var star = reward.LastIndexOf('*');
            var key = star > 0 ? reward[..star] : string.Empty;
            if (star < 1 || !int.TryParse(reward.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                throw new ArgumentException($"Reward \"{reward}\" is not KEY*COUNT with a count of at least 1.");
            }

            var kind = catalog.Find(key) ?? throw new ArgumentException($"No item kind \"{key}\" in the content.");
            if (kind.InstantApplication && kind.Key != Inventory.SilverKey)
            {
                throw new ArgumentException($"\"{key}\" grants a currency this server does not keep.");
            }

            if (!kind.IsStacked && count > 100)
            {
                throw new ArgumentException($"At most 100 pieces of \"{key}\" fit in one reward.");
            }

            data.Add(key + "*" + count.ToString(CultureInfo.InvariantCulture));
        }

        using var db = Database.Open(databasePath, postgres, Migrations.All, log);
        var now = time.GetUtcNow();
        var owners = characterName is null
            ? Characters.CharacterStore.Rows(db, "SELECT id FROM characters WHERE $c = $c ORDER BY id", 0, r => r.GetInt64(0))
            : Characters.CharacterStore.Rows(db, "SELECT id FROM characters WHERE name = $name AND $c = $c", 0, r => r.GetInt64(0), ("$name", characterName));
        if (characterName is not null && owners.Count == 0)
        {
            db.Rollback();
            throw new ArgumentException($"No character is named \"{characterName}\".");
        }

        foreach (var owner in owners)
        {
            Letters.Insert(db, owner, Letters.ServerMessage, reward: rewards.Count > 0, data, now, delivered: false);
        }

        db.Commit();
        return owners.Count;
    }

    private static void CheckText(string text, string what)
    {
        if (text.Length == 0 || text.Length > MaxTextLength)
        {
            throw new ArgumentException($"The {what} must hold 1 to {MaxTextLength} characters.");
        }

        if (text.AsSpan().IndexOfAny("`|*") >= 0)
        {
            throw new ArgumentException($"The {what} may not hold '`', '|' or '*'.");
        }
    }
}
