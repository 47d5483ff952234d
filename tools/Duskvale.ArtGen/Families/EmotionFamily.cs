/*
 * Draws the chat emotions as pairs of frames and writes one looping state for each. Generate holds
 * a table from emotion name to a function of the frame number, calls it with 0 and 1, and uses the
 * same names for the sprites and the states. Face and Sign supply a shared base and take a
 * callback for what goes on it, while Heart and Sleep draw their whole picture. Painters finish
 * with the ink outline, so it surrounds the combined shape.
 */
using Duskvale.ArtGen.Drawing;
using Duskvale.ArtGen.Sheets;
using static Duskvale.ArtGen.Drawing.Palette;

namespace Duskvale.ArtGen.Families;

/// <summary>
/// The chat's emotions: 32x32 faces and signs, two frames each, that bob, beat or drip above a head.
/// The sheet ui/chat/emotions (with the chat button's bubble) and one looping state per emotion in ui/chat/emotions.anim.yaml.
/// </summary>
public sealed class EmotionFamily : IArtFamily
{
    private const int Size = 32;
    /// <summary>
    /// The path the states use to reach the sheet. It must match the directory and file name that
    /// Generate passes to sheet.Write.
    /// </summary>
    private const string Sheet = "ui/chat/emotions";

    public string Name => "emotions";

    public IReadOnlyList<string> Generate(string contentDir)
    {
        (string Name, Func<int, Canvas> Frame)[] emotions =
        [
            ("smile", f => Face(f, bob: f, Smile)),
            ("laugh", f => Face(f, bob: f, c => Laugh(c, f))),
            ("sad", f => Face(f, bob: 0, c => Sad(c, f))),
            ("angry", f => Face(f, bob: 0, c => Angry(c, f), Blood2)),
            ("love", Heart),
            ("surprise", f => Sign(f, Exclamation)),
            ("question", f => Sign(f, Question)),
            ("sleep", Sleep),
        ];
        // Eight 32-pixel cells make a row 256 wide without padding, so the sixteen emotion frames
        // fill two rows. Another emotion would start a third.
        var sheet = new SheetBuilder(Size * 8, padding: 0) { Comment = "Chat emotions, 32x32, two frames each, drawn by the emotions family." };
        // The first table entry is the set's initial state, so reordering the table can change it.
        var set = new AnimSetWriter("chat/emotions", emotions[0].Name);
        foreach (var (name, frame) in emotions)
        {
            sheet.Add(name + "_0", frame(0));
            sheet.Add(name + "_1", frame(1));
            set.State(name, Sheet, [name + "_0", name + "_1"], frameRate: 3f, loop: true);
        }

        sheet.NewRow();
        // The button picture shares the sheet but gets no state, as it is not animated.
        sheet.Add("chat", Bubble());
        string dir = Path.Combine(contentDir, "ui", "chat");
        sheet.Write(dir, "emotions");
        string anim = set.Write(Path.Combine(dir, "emotions.anim.yaml"), "The chat's emotions: each loops its two frames above a head until it is removed.");
        return [Path.Combine(dir, "emotions.png"), Path.Combine(dir, "emotions.sheet.yaml"), anim];
    }

    /// <summary>A round face lifted by <paramref name="bob"/> pixels, with its features drawn over it.</summary>
    private static Canvas Face(int frame, int bob, Action<Canvas> features, Rgba? tint = null)
    {
        // The frame number has no effect here. Movement comes from bob and from the frame captured
        // in the features callback.
        _ = frame;
        var c = new Canvas(Size, Size);
        var skin = new Canvas(Size, Size);
        float cy = 16.5f - bob;
        // Without a tint the face stays amber. With one, the base takes 45 percent of it and the
        // highlight 40 percent, which turns the angry face reddish.
        skin.FillCircle(15.5f, cy, 12.5f, tint is { } t ? Rgba.Lerp(Amber2, t, 0.45f) : Amber2);
        skin.FillCircle(13.5f, cy - 2f, 8f, (tint is { } t2 ? Rgba.Lerp(Amber3, t2, 0.4f) : Amber3).WithAlpha(0.6f));
        // Only the skin is bevelled. The features are added afterwards from their own canvas, so
        // eyes and mouth stay flat.
        skin.Bevel(0.35f, 0.45f);
        c.Draw(skin, 0, 0);
        var front = new Canvas(Size, Size);
        features(front);
        // Features are drawn at their resting place and the whole layer is moved up with the face,
        // so the callbacks need not know about bob.
        c.Draw(front, 0, -bob);
        c.Outline(Ink);
        return c;
    }

    private static void Eyes(Canvas c, float y = 13f)
    {
        c.FillEllipse(11.5f, y, 1.6f, 2.2f, Ink);
        c.FillEllipse(19.5f, y, 1.6f, 2.2f, Ink);
    }

    /// <summary>An arc of the circle round (cx, cy) from angle a0 to a1 (radians, y down).</summary>
    private static void Arc(Canvas c, float cx, float cy, float r, float a0, float a1, float width, Rgba color)
    {
        const int steps = 10;
        // Ten straight strokes approximate the curve, each starting where the previous one ended.
        // With y growing downward, angles from 0 to pi trace the lower half, as in a smile, and
        // from pi to 2 pi the upper half, as in a frown or a shut eye.
        for (int i = 0; i < steps; i++)
        {
            float t0 = a0 + (a1 - a0) * i / steps;
            float t1 = a0 + (a1 - a0) * (i + 1) / steps;
            c.FillSegment(cx + r * MathF.Cos(t0), cy + r * MathF.Sin(t0), cx + r * MathF.Cos(t1), cy + r * MathF.Sin(t1), width, color);
        }
    }

    private static void Smile(Canvas c)
    {
        Eyes(c);
        Arc(c, 15.5f, 15f, 6.5f, 0.5f, MathF.PI - 0.5f, 0.9f, Ink);
        c.FillCircle(8.5f, 19f, 1.8f, Blood2.WithAlpha(0.55f));
        c.FillCircle(22.5f, 19f, 1.8f, Blood2.WithAlpha(0.55f));
    }

    private static void Laugh(Canvas c, int frame)
    {
        // Eyes shut tight.
        Arc(c, 11.5f, 14.5f, 2.4f, MathF.PI, 2f * MathF.PI, 0.8f, Ink);
        Arc(c, 19.5f, 14.5f, 2.4f, MathF.PI, 2f * MathF.PI, 0.8f, Ink);
        // The mouth opens to y = 23 and then to 24.5. Its lower edge and the tongue are both
        // placed from this value, so they move together.
        float open = frame == 0 ? 5f : 6.5f;
        c.FillPolygon(Blood0, 9.5f, 18f, 21.5f, 18f, 19f, 18f + open, 12f, 18f + open);
        c.FillRect(11, 18, 9, 1, Bone);
        c.FillEllipse(15.5f, 17.5f + open, 2.5f, 1f, Blood2);
    }

    private static void Sad(Canvas c, int frame)
    {
        Eyes(c, 13.5f);
        c.FillSegment(9f, 10f, 13f, 9f, 0.6f, Ink);
        c.FillSegment(18f, 9f, 22f, 10f, 0.6f, Ink);
        // The circle's centre lies low, at y = 25, so only its top shows: the mouth peaks at 19.5
        // and its corners droop.
        Arc(c, 15.5f, 25f, 5.5f, MathF.PI + 0.6f, 2f * MathF.PI - 0.6f, 0.9f, Ink);
        // The tear runs down the cheek.
        float y = frame == 0 ? 17f : 21f;
        c.FillPolygon(Mana3, 9.5f, y - 3f, 11f, y, 8f, y);
        c.FillCircle(9.5f, y + 0.5f, 1.7f, Mana3);
        c.Set(9, (int)y, Bone);
    }

    private static void Angry(Canvas c, int frame)
    {
        Eyes(c, 14f);
        c.FillSegment(8f, 9f, 13.5f, 11.5f, 0.9f, Ink);
        c.FillSegment(17.5f, 11.5f, 23f, 9f, 0.9f, Ink);
        Arc(c, 15.5f, 24.5f, 5f, MathF.PI + 0.5f, 2f * MathF.PI - 0.5f, 0.9f, Ink);
        // The angry face does not bob, so this mark is the only difference between its two frames.
        if (frame == 1)
        {
            // The throbbing vein.
            c.FillSegment(22f, 3f, 25f, 6f, 0.7f, Blood1);
            c.FillSegment(25f, 3f, 22f, 6f, 0.7f, Blood1);
            c.FillSegment(27f, 5f, 29f, 7f, 0.6f, Blood1);
        }
    }

    private static Canvas Heart(int frame)
    {
        var c = new Canvas(Size, Size);
        // The beat shrinks the heart to 80 percent about x = 15.5. The tops stay anchored by fixed
        // y values while the tip moves from 26.5 up to 23.9. The discs and the triangle must use
        // the same factor to stay joined.
        float s = frame == 0 ? 1f : 0.8f;
        var h = new Canvas(Size, Size);
        h.FillCircle(15.5f - 5f * s, 12f, 6.2f * s, Blood2);
        h.FillCircle(15.5f + 5f * s, 12f, 6.2f * s, Blood2);
        h.FillPolygon(Blood2, 15.5f - 10.8f * s, 13.5f, 15.5f + 10.8f * s, 13.5f, 15.5f, 13.5f + 13f * s);
        h.FillCircle(15.5f - 6f * s, 10.5f, 2f * s, Blood3);
        h.Bevel(0.4f, 0.45f);
        c.Draw(h, 0, 0);
        c.Outline(Ink);
        return c;
    }

    /// <summary>A speech bubble holding a sign, hopping on the second frame.</summary>
    private static Canvas Sign(int frame, Action<Canvas> sign)
    {
        var c = new Canvas(Size, Size);
        var bubble = new Canvas(Size, Size);
        // The frame number doubles as the hop in pixels. The bubble is drawn already lifted and
        // the sign's layer is shifted by the same amount, so the sign stays centred.
        int lift = frame;
        bubble.FillCircle(15.5f, 13.5f - lift, 11.5f, Parchment4);
        bubble.FillPolygon(Parchment4, 11f, 22f - lift, 17f, 22f - lift, 9f, 30f - lift);
        bubble.Bevel(0.3f, 0.35f);
        c.Draw(bubble, 0, 0);
        var front = new Canvas(Size, Size);
        sign(front);
        c.Draw(front, 0, -lift);
        c.Outline(Ink);
        return c;
    }

    /// <summary>The chat button: a speech bubble with three dots.</summary>
    private static Canvas Bubble()
    {
        var c = new Canvas(Size, Size);
        var b = new Canvas(Size, Size);
        b.FillEllipse(16f, 13.5f, 13f, 10f, Parchment4);
        b.FillPolygon(Parchment4, 8f, 20f, 14f, 22f, 5f, 29f);
        b.Bevel(0.3f, 0.35f);
        c.Draw(b, 0, 0);
        foreach (float x in (float[])[10f, 16f, 22f])
            c.FillCircle(x, 13.5f, 1.8f, Mana1);
        c.Outline(Ink);
        return c;
    }

    private static void Exclamation(Canvas c)
    {
        c.FillPolygon(Blood1, 13.5f, 5f, 17.5f, 5f, 16.5f, 16f, 14.5f, 16f);
        c.FillCircle(15.5f, 19.5f, 2f, Blood1);
    }

    private static void Question(Canvas c)
    {
        // Sweeps about 249 degrees from the left, over the top and down the right side. The end
        // angle goes past 2 pi so that the stroke continues clockwise; it stops near (16.3, 14.4),
        // where the short stem takes over.
        Arc(c, 15.5f, 10f, 4.5f, MathF.PI + 0.2f, 2f * MathF.PI + 1.4f, 1.4f, Mana1);
        c.FillSegment(16.5f, 14f, 15.5f, 16.5f, 1.4f, Mana1);
        c.FillCircle(15.5f, 20f, 1.8f, Mana1);
    }

    private static Canvas Sleep(int frame)
    {
        var c = new Canvas(Size, Size);
        var front = new Canvas(Size, Size);
        // From the first to the second frame the lowest letter shrinks from 6 to 5, the middle one
        // rises 2 pixels and a third appears at the top, so the letters seem to drift upward.
        Z(front, 5f, 22f, 6f - frame, Mana2);
        Z(front, 13f, 14f - 2f * frame, 8f, Mana3);
        if (frame == 1)
        {
            Z(front, 21f, 4f, 8f, Bone);
        }

        c.Draw(front, 0, 0);
        c.Outline(Ink);
        return c;
    }

    /// <summary>
    /// The point (x, y) is the top left corner and s is both width and height. Strokes are centred
    /// on that square's edges, so the letter comes out slightly larger than s.
    /// </summary>
    private static void Z(Canvas c, float x, float y, float s, Rgba color)
    {
        c.FillSegment(x, y, x + s, y, 0.9f, color);
        c.FillSegment(x + s, y, x, y + s, 0.9f, color);
        c.FillSegment(x, y + s, x + s, y + s, 0.9f, color);
    }
}
