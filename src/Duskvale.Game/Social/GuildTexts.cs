/*
 * Holds the guild panel's wording as pairs, Russian at index 0 and English at index 1, the shape
 * NotificationControll hands to Extension.InLanguage for its own texts. Nothing is formatted here:
 * labels carry their own spaces, so a value can be joined on directly. The tables of ranks,
 * creation errors and refusals are indexed by number first and language second, so inserting or
 * reordering a row changes what a number says. Only the array references are readonly; writing to
 * an element would change the text for every reader.
 */
namespace Duskvale.Game.Social;

/// <summary>The guild panel's texts, Russian first. Guild and player names go next to them literally, so none holds markup.</summary>
public static class GuildTexts
{
    /// <summary>
    /// The trailing space separates the label from the count, as in "number of players: 12".
    /// </summary>
    public static readonly string[] Players = ["количество игроков: ", "number of players: "];
    public static readonly string[] EntryOpen = ["вход: открытый", "entrance: open"];
    public static readonly string[] EntryClosed = ["вход: закрытый", "entrance: closed"];
    public static readonly string[] EntryLevel = ["вход: по уровню", "entrance: by level"];
    /// <summary>
    /// First half of a phrase that EntryFromEnd closes: with 10 between them it reads "entrance:
    /// with 10 level, and higher".
    /// </summary>
    public static readonly string[] EntryFrom = ["вход: с ", "entrance: with "];
    public static readonly string[] EntryFromEnd = [" уровня, и выше", " level, and higher"];
    public static readonly string[] Title = ["название: ", "title: "];
    public static readonly string[] Number = ["номер гильдии: ", "guild number: "];
    public static readonly string[] Level = ["уровень: ", "level: "];
    public static readonly string[] Owner = ["владелец: ", "owner: "];
    /// <summary>
    /// Starts with a space because it is a suffix, to be joined on after other text.
    /// </summary>
    public static readonly string[] NoPlaces = [" (нет мест)", " (no places)"];
    public static readonly string[] Message = ["сообщение: ", "message: "];
    public static readonly string[] Rank = ["должность: ", "rank: "];
    public static readonly string[] PlayerLevel = ["уровень игрока: ", "player level: "];
    public static readonly string[] LastSeen = ["последний раз был в игре: ", "last time in the game: "];
    public static readonly string[] BossReady = ["босс гильдии готов к бою", "the guild boss is ready to fight"];
    /// <summary>
    /// The text itself names minutes as the unit, so a time held in seconds has to be converted
    /// before it is joined on.
    /// </summary>
    public static readonly string[] BossWait = ["босс гильдии будет готов через (мин.): ", "the guild boss is ready in (min.): "];
    public static readonly string[] AttackStarted = ["Вы начали атаку на босса!", "You have started the attack on the boss!"];
    public static readonly string[] RequestSent = ["Заявка отправлена главе гильдии", "Your request went to the guild's head"];
    public static readonly string[] Admitted = ["Вас приняли в гильдию", "You were accepted into the guild"];
    public static readonly string[] NoRequests = ["заявок нет", "no requests"];
    /// <summary>
    /// Begins with a line break, unlike Level, so it opens a new line under the text before it.
    /// </summary>
    public static readonly string[] SkillLevel = ["\nуровень: ", "\nlevel: "];

    /// <summary>Rank names by rank number; other numbers have none.</summary>
    public static readonly string[][] Ranks =
    [
        ["участник", "member"],
        ["глава", "head"],
        ["заместитель", "deputy"],
        ["помощник", "assistant"],
    ];

    /// <summary>The create panel's errors by the server's index.</summary>
    public static readonly string[][] CreateErrors =
    [
        ["недостаточно средств", "insufficient funds"],
        ["название занято", "name is taken"],
        ["у вас уже есть гильдия", "you already have a guild"],
        ["недопустимое название: 4-16 букв, цифр, пробелов или _", "name not allowed: 4-16 letters, digits, spaces or _"],
    ];

    /// <summary>The reasons of a refused guild request by the server's index.</summary>
    public static readonly string[][] Refusals =
    [
        ["в гильдии нет мест", "the guild is full"],
        ["гильдия закрыта", "the guild is closed"],
        ["ваш уровень слишком мал", "your level is too low"],
        ["у вас уже есть гильдия", "you already have a guild"],
        ["недостаточно прав", "your rank does not allow it"],
        ["гильдия не найдена", "no such guild"],
        ["игрок не найден", "no such player"],
        ["время на ответ истекло", "the time to answer is over"],
        ["босс ещё не готов", "the boss is not ready yet"],
        ["запрос отклонён", "request refused"],
    ];
}
