using Duskvale.Content;
using Duskvale.Engine;

namespace Duskvale.Game.Skills;

/// <summary>
/// The skill keys of each class's book, in book order. The server gives a new character these skills;
/// the client gets them back with the save.
/// </summary>
public sealed class ClassSkills : Component
{
    public const string AssetPath = SkillPathRules.BooksAsset;

    public string[] Barbarian = [];

    public string[] Knight = [];

    public string[] Thief = [];

    public string[] Archer = [];

    /// <summary>The keys of class <paramref name="heroClass"/> (0 to 3); none for another number.</summary>
    public string[] Of(int heroClass) => heroClass switch
    {
        0 => Barbarian,
        1 => Knight,
        2 => Thief,
        3 => Archer,
        _ => [],
    };
}
