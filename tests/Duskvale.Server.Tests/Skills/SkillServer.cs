using System.Globalization;
using Duskvale.Server.Game;
using Duskvale.Server.Tests.Characters;
using Duskvale.Server.Tests.Items;

namespace Duskvale.Server.Tests.Skills;

/// <summary>
/// A real server over the item fixture and a small skill folder: the knight's book holds a passive skill,
/// a two-level bash and the shared heal; the barbarian's a strike. Test requests set the hero's level and silver.
/// </summary>
public sealed class SkillServer : PlayServer
{
    public const string Steadfast = "[П]Стойкость";
    public const string Bash = "Удар щитом";
    public const string Heal = "Лечение";
    public const string Strike = "Сильный удар";

    private SkillServer(string directory)
        : base(directory, InventoryServer.WriteContent(directory))
    {
        WriteSkills(Content);
        Boot();
    }

    public static SkillServer Start() => new(TestServer.NewDirectory());

    public static void WriteSkills(string content)
    {
        ItemFixture.File(content, "_skills/ClassSkills", $$"""
            components:
              - ClassSkills:
                  Barbarian: ["{{Strike}}"]
                  Knight: ["{{Steadfast}}", "{{Bash}}", "{{Heal}}"]
            """);
        Skill(content, "_skills/_Рыцарь/_Пасивные/" + Steadfast, "Стойкость", 7, active: false);
        Skill(content, "_skills/_Рыцарь/" + Bash, Bash, 2, active: true);
        Skill(content, "_skills/" + Heal, Heal, 7, active: true);
        Skill(content, "_skills/_Варвар/" + Strike, Strike, 7, active: true);
    }

    public static void Skill(string content, string path, string name, int max, bool active) => ItemFixture.File(content, path, $$"""
        components:
          - Skill:
              MaxLvl: {{max}}
              IsAvtive: {{(active ? "true" : "false")}}
              LanguageName: ["{{name}}", "x"]
        """);

    /// <summary>Sets the hero's level and silver behind the game's back.</summary>
    public static async Task SetAsync(TestClient client, int level, long silver)
    {
        await client.SendAsync($"TSet|{level}`{silver}");
        Assert.Equal("TSet|0", await client.ReadTextAsync());
    }

    private static TestModule Driver() => new(h => h.On("TSet", r =>
    {
        var a = r.Data.Split('`');
        var id = r.Session.CharacterId!.Value;
        r.Game.Db.Execute("UPDATE characters SET level = $l, silver = $s WHERE id = $id",
            ("$l", int.Parse(a[0], CultureInfo.InvariantCulture)), ("$s", long.Parse(a[1], CultureInfo.InvariantCulture)), ("$id", id));
        r.Reply("TSet", 0);
    }, RequestAccess.WithCharacter));

    protected override GameServerOptions Options() => Options(Driver());
}
