using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// Every hero skin seated on every mount of the content: the mount and its rider in one frame, so an avatar with a
/// single animator shows both. Sheets art/riders/&lt;class&gt;_&lt;skin&gt;_&lt;mount art&gt;; sets
/// Skin/_Horses/&lt;class&gt;/&lt;skin&gt;/&lt;mount key&gt;.
/// </summary>
public sealed class RiderFamily : IArtFamily
{
    // Room above the mount for the rider's head.
    private const int Top = 24, W = MountFamily.W, H = MountFamily.H + Top;

    public string Name => "riders";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        var files = new List<string>();
        var keys = MountKeys(contentDir);
        string artDir = Path.Combine(contentDir, "art", "riders");
        for (int cls = 0; cls < 4; cls++)
        {
            for (int skin = 0; skin < 2; skin++)
            {
                var look = CharacterFamily.Look(cls, skin);
                string name = $"{cls}_{skin}_horse";
                WriteSheet(look, artDir, name);
                files.Add(Path.Combine(artDir, name + ".png"));
                files.Add(Path.Combine(artDir, name + ".sheet.yaml"));
                foreach (var key in keys)
                {
                    string path = Path.Combine(contentDir, "Skin", "_Horses", $"{cls}", $"{skin}", key + ".anim.yaml");
                    files.Add(WriteSet($"art/riders/{name}", path, $"riders/{cls}_{skin}/{key}", $"{CharacterFamily.ClassNames[cls]}, skin {skin}, on {key}"));
                }
            }
        }

        return files;
    }

    /// <summary>The items worn in the mount slot: every item file with a mount part, by its key.</summary>
    public static IReadOnlyList<string> MountKeys(string contentDir)
    {
        string items = Path.Combine(contentDir, "_item");
        if (!Directory.Exists(items)) return [];
        return Directory.EnumerateFiles(items, "*.yaml", SearchOption.AllDirectories)
            .Where(f => File.ReadLines(f).Any(l => l.TrimStart().StartsWith("horse:", StringComparison.Ordinal)))
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private static void WriteSheet(HumanLook look, string dir, string name)
    {
        var sheet = new SheetBuilder(W * 4 + 5)
        {
            Comment = "Rider on a horse, 64x80 frames, 100 pixels per unit; pivot at the hooves. Side frames face LEFT (mirror to face right).",
        };
        float pivot = (MountFamily.H - MountFamily.Ground) / (float)H;
        for (int f = 0; f < 2; f++) sheet.Add($"idle_{f}", Side(look, 0, false, f), 0.5f, pivot);
        sheet.NewRow();
        for (int f = 0; f < 4; f++) sheet.Add($"walkAside_{f}", Side(look, f, true, 0), 0.5f, pivot);
        sheet.NewRow();
        for (int f = 0; f < 4; f++) sheet.Add($"walkBot_{f}", FrontBack(look, f, front: true), 0.5f, pivot);
        sheet.NewRow();
        for (int f = 0; f < 4; f++) sheet.Add($"walkTop_{f}", FrontBack(look, f, front: false), 0.5f, pivot);
        sheet.Write(dir, name);
    }

    private static string WriteSet(string sheet, string path, string setName, string what)
    {
        static IEnumerable<string> F(string p, int n) => Enumerable.Range(0, n).Select(i => $"{p}_{i}");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return new AnimSetWriter(setName, "idle")
            .State("idle", sheet, F("idle", 2), 2f, true)
            .State("walkAside", sheet, F("walkAside", 4), 8f, true)
            .State("walkBot", sheet, F("walkBot", 4), 8f, true)
            .State("walkTop", sheet, F("walkTop", 4), 8f, true)
            .When("walkAside", ("walkAside", true))
            .When("walkBot", ("walkBot", true))
            .When("walkTop", ("walkTop", true))
            .Write(path, $"Rider set: {what}. The mount is drawn with its rider; the hero's walking flags drive it.");
    }

    private static Canvas Side(HumanLook look, int phase, bool walking, int breath)
    {
        var c = new Canvas(W, H);
        c.Draw(MountFamily.Side(phase, walking, breath), 0, Top);
        // The saddle of the side view: centre a little behind the horse's middle, top at its back.
        float bob = walking && phase % 2 == 1 ? -1f : 0f;
        float saddleX = W / 2f + 2f - 0.5f, saddleY = Top + MountFamily.Ground - 23f - 7f + bob;
        var pose = HumanMotion.Rest(look, Facing.Aside);
        // Near leg bent forward along the flank, the far one hidden by the horse.
        pose.FootAX = -3f; pose.FootAY = -1f;
        pose.FootBX = -3f; pose.FootBY = -1f;
        pose.Blink = !walking && breath == 1;
        new HumanPainter().Draw(c, saddleX, saddleY + 10f, 1f, look, pose, shadow: false);
        return c;
    }

    private static Canvas FrontBack(HumanLook look, int phase, bool front)
    {
        var c = new Canvas(W, H);
        var horse = MountFamily.FrontBack(phase, front);
        c.Draw(horse, 0, Top);
        float bob = phase % 2 == 1 ? -1f : 0f;
        float by = Top + MountFamily.Ground - 22f + bob;
        var pose = HumanMotion.Rest(look, front ? Facing.Bot : Facing.Top);
        // Legs astride, one down each flank.
        pose.FootAX = -4f; pose.FootAY = -2f;
        pose.FootBX = 4f; pose.FootBY = -2f;
        new HumanPainter().Draw(c, W / 2f, by - 9f + 10f, 1f, look, pose, shadow: false);
        if (front)
        {
            // Coming toward the viewer the horse's neck and head are in front of the rider.
            int neck = (int)(by - 8f) - Top;
            for (int y = 0; y < neck; y++)
                for (int x = W / 2 - 7; x <= W / 2 + 7; x++)
                    if (horse.Get(x, y).A > 0) c.Set(x, y + Top, horse.Get(x, y));
        }

        return c;
    }
}
