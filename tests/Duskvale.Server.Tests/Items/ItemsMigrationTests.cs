/*
 * Runs the item migrations against a real database file that already holds rows. The file is first
 * opened with the migrations below version 30 and filled, then opened again with the full list,
 * which upgrades it in place. The remaining rows show how split stacks were joined, and a last
 * insert shows that the upgraded schema refuses a second stack.
 */
using System.Globalization;
using Duskvale.Server.Data;
using Microsoft.Data.Sqlite;

namespace Duskvale.Server.Tests.Items;

public sealed class ItemsMigrationTests
{
    [Fact]
    public void Split_stacks_of_an_older_database_are_joined_into_the_first_and_other_rows_are_kept()
    {
        var directory = TestServer.NewDirectory();
        var path = Path.Combine(directory, "old.db");
        var log = new MemoryServerLog();
        try
        {
            using (var db = Database.Open(path, Migrations.All.Where(m => m.Version < 30).ToArray(), log))
            {
                db.Execute("INSERT INTO accounts (id, login, login_key, password_hash, created_at) VALUES (1, 'a', 'a', 'x', 'now')");
                foreach (var id in new[] { 1, 2 })
                {
                    db.Execute(
                        """
                        INSERT INTO characters (id, account_id, slot, name, name_key, class, health, max_health, energy, location, revive_location, unit_id, created_at)
                        VALUES ($id, 1, $id, $n, $n, 0, 1, 1, 1, 'x', 'x', $id, 'now')
                        """,
                        ("$id", id), ("$n", "Hero" + id.ToString(CultureInfo.InvariantCulture)));
                }

                db.Execute("INSERT INTO item_ids (id, created_at) VALUES (7, 'now')");
                (int Character, int Place, int Position, string Key, long? Id, int Count)[] rows =
                [
                    (1, 0, 0, "ore", null, 2),
                    (1, 0, 1, "sword", 7, 1),
                    (1, 0, 2, "ore", null, 3),
                    (1, 0, 3, "ore", null, int.MaxValue),
                    (1, 0, 4, "fish", null, 1),
                    (1, 1, 0, "ore", null, 9),
                    (2, 0, 0, "ore", null, 4),
                ];
                foreach (var r in rows)
                {
                    db.Execute(
                        "INSERT INTO character_items (character_id, place, position, item_key, item_id, count) VALUES ($c, $p, $pos, $k, $id, $n)",
                        ("$c", r.Character), ("$p", r.Place), ("$pos", r.Position), ("$k", r.Key), ("$id", r.Id), ("$n", r.Count));
                }

                // The rows have to be committed before the connection closes, because the second
                // Open upgrades what is stored in the file.
                db.Commit();
            }

            // The same path with the full list: versions 30 and up are applied to the existing
            // rows.
            using (var db = Database.Open(path, Migrations.All, log))
            {
                using var command = db.Command("SELECT character_id, place, position, item_key, count FROM character_items ORDER BY character_id, place, position");
                using var read = command.ExecuteReader();
                var left = new List<string>();
                while (read.Read())
                {
                    left.Add(string.Join(' ', read.GetInt32(0), read.GetInt32(1), read.GetInt32(2), read.GetString(3), read.GetInt32(4)));
                }

                // Character 1 held 2 + 3 + 2147483647 ore in place 0, more than an int can hold,
                // so the joined stack stops at 2147483647 and keeps position 0. Fish stays at
                // position 4, as gaps are not closed. The ore in place 1 and that of character 2
                // stay apart: stacks join only within one character and place.
                Assert.Equal(["1 0 0 ore 2147483647", "1 0 1 sword 1", "1 0 4 fish 1", "1 1 0 ore 9", "2 0 0 ore 4"], left);

                // From now on a second stack of a kind cannot be stored.
                Assert.Throws<SqliteException>(() => db.Execute(
                    "INSERT INTO character_items (character_id, place, position, item_key, count) VALUES (2, 0, 5, 'ore', 1)"));
                db.Rollback();
            }
        }
        finally
        {
            // Pooled connections can keep the file open after disposal, and Windows refuses to
            // delete an open file.
            SqliteConnection.ClearAllPools();
            Directory.Delete(directory, recursive: true);
        }
    }
}
