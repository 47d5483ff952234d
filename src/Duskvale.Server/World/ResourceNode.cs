using Duskvale.Content.Yaml;
using YamlDotNet.RepresentationModel;

namespace Duskvale.Server.World;

/// <summary>A gathering node (tree or ore vein) as its scene authors it: what it yields and what it asks of the hero.</summary>
/// <param name="Id">Its number in the location, from 1 in the order of the resource holder's children.</param>
/// <param name="Item">The key of the item gathered; null yields nothing.</param>
/// <param name="Num">Units gathered at once.</param>
/// <param name="Respawn">How long the node stays gathered.</param>
/// <param name="ReqLevel">Mining level required.</param>
/// <param name="ReqEnergy">Energy spent; the hero must have more than this.</param>
/// <param name="AddExp">Mining experience gained.</param>
public sealed record ResourceNode(int Id, string? Item, int Num, TimeSpan Respawn, int ReqLevel, int ReqEnergy, int AddExp)
{
    public static readonly TimeSpan DefaultRespawn = TimeSpan.FromSeconds(60);

    public static ResourceNode Read(int id, YamlMappingNode fields, List<string> problems)
    {
        int Number(string name, int fallback, int min)
        {
            int? value;
            try
            {
                value = YamlFields.Int(YamlFields.Child(fields, name), $"resource {id} {name}");
            }
            catch (InvalidDataException e)
            {
                problems.Add(e.Message);
                return fallback;
            }

            if (value is { } v && v < min)
            {
                problems.Add($"resource {id} {name} {v} is below {min}");
                return fallback;
            }

            return value ?? fallback;
        }

        var item = YamlFields.Text(YamlFields.Child(fields, "Item"));
        var respawn = Number("TimeRespawn", (int)DefaultRespawn.TotalSeconds, 1);
        return new ResourceNode(
            id,
            string.IsNullOrEmpty(item) ? null : item,
            Number("Num", 1, 1),
            TimeSpan.FromSeconds(respawn),
            Number("ReqLevel", 0, 0),
            Number("ReqEnergy", 0, 0),
            Number("AddExp", 0, 0));
    }
}
