/*
 * Draws the game's icons, the two menu faces and the splash picture from plain shapes. Each public
 * property reads a lazy field, whose first read runs the matching Paint method; that method fills
 * a SpritePainter layer by layer and turns it into a named Sprite. Later shapes cover earlier
 * ones, so the order of calls inside a painter is part of the picture. Coordinates are pixels with
 * y growing downwards, on a 64 by 64 canvas for the icons and faces and 640 by 360 for the title.
 * The title also calls small helpers for its clouds, buildings and signs, which all draw on the
 * painter they are handed.
 */
using System.Numerics;
using Aventura.Engine.Rendering;
using Aventura.Engine.UI;

namespace Aventura.Content;

/// <summary>
/// The game's small pictures, painted in code once and shared (a sprite never changes). The padlock
/// and the check differ in shape, not only in colour: a closed shackle over a body with a keyhole,
/// and one thick tick.
/// </summary>
public static class Art
{
    /// <summary>
    /// Lazy with only a factory lets one thread paint while others asking for the same picture wait
    /// for it. If a painter throws, the exception is kept and thrown again at every later read,
    /// with no second attempt.
    /// </summary>
    private static readonly Lazy<Sprite> padlock = new(PaintPadlock);
    private static readonly Lazy<Sprite> check = new(PaintCheck);
    private static readonly Lazy<Sprite> star = new(PaintStar);
    private static readonly Lazy<Sprite> starSlot = new(PaintStarSlot);
    private static readonly Lazy<Sprite> coin = new(PaintCoin);
    /// <summary>
    /// The lambda supplies the direction, because Lazy takes a factory without parameters; each
    /// direction is therefore a sprite of its own.
    /// </summary>
    private static readonly Lazy<Sprite> arrow = new(() => PaintArrow(left: false));
    private static readonly Lazy<Sprite> arrowLeft = new(() => PaintArrow(left: true));
    private static readonly Lazy<Sprite> title = new(PaintTitle);
    private static readonly Lazy<Sprite> badge = new(PaintBadge);
    private static readonly Lazy<Sprite> upload = new(PaintUpload);
    private static readonly Lazy<Sprite> facePaola = new(() => PaintFace("cara_paola", girl: true));
    private static readonly Lazy<Sprite> faceJuan = new(() => PaintFace("cara_juan", girl: false));

    /// <summary>
    /// Paints every picture now, the title first; meant for a background thread at start-up, so neither the
    /// splash nor a level's first star waits for its pixels. Safe beside the game: each is painted once.
    /// </summary>
    public static void PaintAhead()
    {
        // Reading Value is what runs the painter. A picture left out of this array would still
        // work, but it would be painted on whichever thread first reads its property. The order is
        // the order of painting, and an exception in one painter ends the loop.
        foreach (var picture in (Lazy<Sprite>[])[title, star, starSlot, coin, padlock, check, badge, arrow, arrowLeft, upload, facePaola, faceJuan])
            _ = picture.Value;
    }

    /// <summary>
    /// If this is read before the picture has been painted, the caller paints it here and now, or
    /// waits for the thread already doing so.
    /// </summary>
    public static Sprite Padlock => padlock.Value;
    public static Sprite Check => check.Value;
    public static Sprite Star => star.Value;

    /// <summary>A star not earned yet: the same outline, hollow and grey.</summary>
    public static Sprite StarSlot => starSlot.Value;
    public static Sprite Coin => coin.Value;

    /// <summary>Points right.</summary>
    public static Sprite Arrow => arrow.Value;

    /// <summary>The same arrow pointing left.</summary>
    public static Sprite ArrowLeft => arrowLeft.Value;

    /// <summary>The splash's title picture: the town under a morning sky, with the four operation signs.</summary>
    public static Sprite Title => title.Value;

    /// <summary>A white disc with a soft rim, the ground the padlock and the check sit on.</summary>
    public static Sprite Badge => badge.Value;

    /// <summary>The characters' faces for the menus: Paola with long hair and a yellow bow, Juan in his red cap.</summary>
    public static Sprite FacePaola => facePaola.Value;

    public static Sprite FaceJuan => faceJuan.Value;

    /// <summary>A cloud with an arrow going up into it: results waiting to be sent.</summary>
    public static Sprite Upload => upload.Value;

    /// <summary>
    /// Static fields are set in the order they are written, so this one gets its colour after the
    /// lazy fields above are created. That works because they only store their painters; a sprite
    /// painted directly in one of those initialisers would see an unset Outline.
    /// </summary>
    private static readonly Color Outline = Color.Hex("#2b2d42");

    private static Sprite PaintUpload()
    {
        var p = new SpritePainter(64, 64);
        // The whole dark silhouette goes down before any pale fill, each puff 2.5 wider than its
        // fill (13 becomes 15.5). Outlining and filling puff by puff would leave dark arcs inside
        // the cloud.
        foreach (var (x, y, r, c) in new[] { (20f, 34f, 13f, Outline), (34f, 26f, 17f, Outline), (47f, 35f, 12f, Outline) })
            p.FillCircle(x, y, r + 2.5f, c);
        p.FillRoundedRect(8, 32, 50, 18, 9, Outline);
        foreach (var (x, y, r) in new[] { (20f, 34f, 13f), (34f, 26f, 17f), (47f, 35f, 12f) })
            p.FillCircle(x, y, r, Color.Hex("#dbe9f6"));
        // Lies 2 pixels inside the dark base on each side: x 10 to 56 within 8 to 58, y 34 to 48
        // within 32 to 50.
        p.FillRoundedRect(10, 34, 46, 14, 7, Color.Hex("#dbe9f6"));
        p.FillPolygon([new Vector2(32, 20), new Vector2(41, 31), new Vector2(23, 31)], Color.Hex("#3d7ea6"));
        // The shaft starts at y 30 while the head ends at 31, so the two overlap by a pixel and no
        // seam shows.
        p.FillRect(29, 30, 6, 12, Color.Hex("#3d7ea6"));
        return p.ToSprite("nube");
    }

    /// <summary>
    /// Both faces share the disc, skin, eyes, cheeks and mouth, so moving one of those changes both
    /// characters; the flag picks the colours and the hair or cap.
    /// </summary>
    private static Sprite PaintFace(string name, bool girl)
    {
        var p = new SpritePainter(64, 64);
        var skin = Color.Hex("#f2c7a2");
        var hair = Color.Hex(girl ? "#4a2c1d" : "#2f2118");
        p.FillCircle(32, 32, 31, Color.Hex(girl ? "#ffe0d6" : "#e4f2d0"));
        if (girl)
            p.FillRoundedRect(12, 16, 40, 42, 16, hair);
        // Covers the middle of the long hair painted just before, which stays visible only around
        // the face. The fringe must come after this circle, or the skin would hide it.
        p.FillCircle(32, 34, 19, skin);
        if (girl)
        {
            p.FillRoundedRect(14, 14, 36, 14, 7, hair);
            p.FillStar(44, 16, 7, 3.5f, 4, 45, Color.Hex("#ffd23f"));
        }
        else
        {
            p.FillRoundedRect(13, 12, 38, 14, 7, Color.Hex("#e2453c"));
            // The peak runs from x 30 to 56, past the cap's edge at 51, so the cap looks to the
            // right; the tuft of hair below goes on the opposite side.
            p.FillRoundedRect(30, 21, 26, 6, 3, Color.Hex("#b8322b"));
            p.FillRect(14, 25, 8, 5, hair);
        }
        p.FillCircle(25, 35, 2.6f, Color.Hex("#2b2320"));
        p.FillCircle(39, 35, 2.6f, Color.Hex("#2b2320"));
        p.FillCircle(21, 41, 3, Color.Hex("#f09a8c"));
        p.FillCircle(43, 41, 3, Color.Hex("#f09a8c"));
        p.Line(27, 44, 32, 47, 2, Color.Hex("#8a3b2e"));
        p.Line(32, 47, 37, 44, 2, Color.Hex("#8a3b2e"));
        // Comes last so the rim stays unbroken over anything that reaches the edge of the disc.
        p.Ring(32, 32, 31, 2, Outline);
        return p.ToSprite(name);
    }

    private static Sprite PaintPadlock()
    {
        var p = new SpritePainter(64, 64);
        // Shackle: a thick closed arch, outlined, whose legs go into the body.
        p.Ring(32, 24, 17, 10, Outline);
        // Both rings are whole circles. The body, painted afterwards from y 26 down, hides their
        // lower part and leaves the arch.
        p.Ring(32, 24, 15, 6, Color.Hex("#9aa3b5"));
        // Body with an outline and a keyhole (a round head and a tapering slot).
        p.FillRoundedRect(10, 26, 44, 34, 7, Outline);
        p.FillRoundedRect(13, 29, 38, 28, 5, Color.Hex("#f2c14e"));
        p.FillRect(13, 29, 38, 5, Color.Hex("#f7d77f"));
        p.FillCircle(32, 40, 5, Outline);
        // Starts at y 42, inside the round head that ends at 45, so they join; it widens from 6
        // pixels to 9 at the bottom.
        p.FillPolygon([new Vector2(29, 42), new Vector2(35, 42), new Vector2(36.5f, 52), new Vector2(27.5f, 52)], Outline);
        return p.ToSprite("candado");
    }

    private static Sprite PaintCheck()
    {
        var p = new SpritePainter(64, 64);
        // One thick tick with round ends, outlined so it reads on any ground.
        p.Line(12, 34, 26, 48, 15, Outline);
        p.Line(26, 48, 52, 16, 15, Outline);
        // Both green strokes wait until both dark ones are down. Finishing one stroke at a time
        // would let the second outline cut across the green at the corner (26, 48).
        p.Line(12, 34, 26, 48, 9, Color.Hex("#43aa5c"));
        p.Line(26, 48, 52, 16, 9, Color.Hex("#43aa5c"));
        return p.ToSprite("check");
    }

    private static Sprite PaintStar()
    {
        var p = new SpritePainter(64, 64);
        p.FillStar(32, 34, 30, 13, 5, 0, Color.Hex("#b7791f"));
        p.FillStar(32, 34, 25, 10.5f, 5, 0, Color.Hex("#f6c945"));
        p.FillStar(30, 31, 12, 5, 5, 0, Color.Hex("#fde68a"));
        return p.ToSprite("estrella");
    }

    /// <summary>
    /// Centre and radii repeat the first two layers of PaintStar, so an earned star can replace an
    /// empty one without a jump; change them together.
    /// </summary>
    private static Sprite PaintStarSlot()
    {
        var p = new SpritePainter(64, 64);
        p.FillStar(32, 34, 30, 13, 5, 0, Color.Hex("#8d99ae"));
        p.FillStar(32, 34, 25, 10.5f, 5, 0, Color.Hex("#e4e7ee"));
        return p.ToSprite("estrella vacia");
    }

    private static Sprite PaintCoin()
    {
        var p = new SpritePainter(64, 64);
        p.FillCircle(32, 32, 29, Color.Hex("#b7791f"));
        p.FillCircle(32, 32, 25, Color.Hex("#f2c14e"));
        p.Ring(32, 32, 19, 3, Color.Hex("#d69e2e"));
        p.FillStar(32, 33, 11, 4.5f, 5, 0, Color.Hex("#fde68a"));
        return p.ToSprite("moneda");
    }

    private static Sprite PaintArrow(bool left)
    {
        var p = new SpritePainter(64, 64);
        // Mirrors x about the middle of the 64-pixel canvas: the tip at 58 moves to 6 and the tail
        // at 8 to 56. Points must go through here to follow the direction.
        Vector2 At(float x, float y) => new(left ? 64 - x : x, y);
        Vector2[] shape = [At(8, 24), At(34, 24), At(34, 10), At(58, 32), At(34, 54), At(34, 40), At(8, 40)];
        p.FillPolygon(shape, Outline);
        Vector2[] inner = [At(12, 27.5f), At(37, 27.5f), At(37, 18), At(53, 32), At(37, 46), At(37, 36.5f), At(12, 36.5f)];
        p.FillPolygon(inner, Color.White);
        return p.ToSprite(left ? "flecha izquierda" : "flecha");
    }

    private static Sprite PaintBadge()
    {
        var p = new SpritePainter(64, 64);
        // The shadow reaches y 63 and the white disc only 60, so it shows beneath; at the top the
        // disc starts at 2 and hides the shadow's 3.
        p.FillCircle(32, 33, 30, new Color(0.1f, 0.1f, 0.16f, 0.25f));
        p.FillCircle(32, 31, 29, Color.White);
        p.Ring(32, 31, 29, 2, Color.Hex("#d9d2c3"));
        return p.ToSprite("insignia");
    }

    private static Sprite PaintTitle()
    {
        const int w = 640, h = 360;
        var p = new SpritePainter(w, h);
        // Sky: bands from warm near the hills to blue at the top.
        var top = Color.Hex("#8ecae6");
        var low = Color.Hex("#ffe8c2");
        for (var y = 0; y < h; y += 4)
            p.FillRect(0, y, w, 4, Color.Lerp(top, low, Math.Clamp(y / 260f, 0f, 1f)));
        p.FillCircle(500, 96, 44, Color.Hex("#ffd166").WithAlpha(0.35f));
        p.FillCircle(500, 96, 32, Color.Hex("#ffd166"));
        Cloud(p, 120, 70, 1f);
        Cloud(p, 330, 48, 0.75f);

        // Hills behind, then the town: the cathedral, the mill, the hospital and a farmhouse.
        p.FillCircle(130, 420, 230, Color.Hex("#9cc98a"));
        p.FillCircle(520, 440, 260, Color.Hex("#86b556"));
        Cathedral(p, 300, 250);
        Mill(p, 520, 250);
        House(p, 90, 262, 90, 48, Color.Hex("#f6f8f7"), Color.Hex("#2a9d8f"));
        House(p, 175, 272, 60, 38, Color.Hex("#f1e2c2"), Color.Hex("#b5523b"));
        p.FillRect(0, 290, w, 70, Color.Hex("#6a994e"));
        p.FillRect(0, 300, w, 60, Color.Hex("#5b8a43"));

        // The four operation signs, floating like kites.
        Sign(p, 60, 150, Color.Hex("#f08a4b"), '+');
        Sign(p, 215, 175, Color.Hex("#2a9d8f"), '-');
        Sign(p, 420, 170, Color.Hex("#c8553d"), 'x');
        Sign(p, 590, 190, Color.Hex("#3d7ea6"), '/');
        return p.ToSprite("titulo");
    }

    /// <summary>
    /// The point given is the centre of the left puff, and s scales offsets and radii alike: at
    /// 0.75 the middle puff sits 19.5 right and 6 up, with radius 19.5.
    /// </summary>
    private static void Cloud(SpritePainter p, float x, float y, float s)
    {
        var white = Color.White.WithAlpha(0.9f);
        p.FillCircle(x, y, 22 * s, white);
        p.FillCircle(x + 26 * s, y - 8 * s, 26 * s, white);
        p.FillCircle(x + 54 * s, y, 20 * s, white);
        p.FillRoundedRect(x - 10 * s, y, 76 * s, 18 * s, 9 * s, white);
    }

    /// <summary>
    /// Takes the left edge and the ground line and builds upwards by subtracting. With w 90, hgt 48
    /// and baseY 262 the wall starts at y 214 and the ridge is at 178; the door, a fifth of the
    /// width, is centred.
    /// </summary>
    private static void House(SpritePainter p, float x, float baseY, float w, float hgt, Color wall, Color roof)
    {
        p.FillRect(x, baseY - hgt, w, hgt, wall);
        p.FillPolygon([new Vector2(x - 8, baseY - hgt), new Vector2(x + w / 2, baseY - hgt - w * 0.4f), new Vector2(x + w + 8, baseY - hgt)], roof);
        p.FillRoundedRect(x + w * 0.4f, baseY - hgt * 0.55f, w * 0.2f, hgt * 0.55f, 3, Color.Hex("#8a5a34"));
    }

    private static void Cathedral(SpritePainter p, float cx, float baseY)
    {
        var stone = Color.Hex("#d8cfbf");
        var shade = Color.Hex("#bfb5a3");
        var roof = Color.Hex("#c8553d");
        p.FillRect(cx - 60, baseY - 70, 120, 70, stone);
        p.FillPolygon([new Vector2(cx - 66, baseY - 70), new Vector2(cx, baseY - 104), new Vector2(cx + 66, baseY - 70)], roof);
        foreach (var side in new[] { -1f, 1f })
        {
            // A tower spans 56 to 88 from the centre and the nave reaches 60, so they overlap by 4
            // pixels. Being painted later, the towers also cover the ends of the nave's roof.
            var tx = cx + side * 72;
            p.FillRect(tx - 16, baseY - 130, 32, 130, shade);
            p.FillPolygon([new Vector2(tx - 20, baseY - 130), new Vector2(tx, baseY - 162), new Vector2(tx + 20, baseY - 130)], roof);
            p.FillRoundedRect(tx - 6, baseY - 112, 12, 20, 6, Color.Hex("#6e4a2b"));
        }
        p.FillCircle(cx, baseY - 50, 12, Color.Hex("#9c8f7a"));
        p.FillRoundedRect(cx - 14, baseY - 34, 28, 34, 12, Color.Hex("#6e4a2b"));
    }

    private static void Mill(SpritePainter p, float cx, float baseY)
    {
        p.FillPolygon([new Vector2(cx - 26, baseY), new Vector2(cx - 16, baseY - 96), new Vector2(cx + 16, baseY - 96), new Vector2(cx + 26, baseY)], Color.Hex("#efe6d6"));
        p.FillPolygon([new Vector2(cx - 22, baseY - 96), new Vector2(cx, baseY - 122), new Vector2(cx + 22, baseY - 96)], Color.Hex("#3d7ea6"));
        var hub = new Vector2(cx, baseY - 92);
        for (var i = 0; i < 4; i++)
        {
            // A quarter turn apart from 45 degrees, so the sails form an X. The first tip lies
            // about 44 pixels right of the hub and 44 below it.
            var a = MathF.PI / 4 + i * MathF.PI / 2;
            var tip = hub + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62;
            p.Line(hub.X, hub.Y, tip.X, tip.Y, 5, Color.Hex("#8b5e34"));
            var mid = hub + (tip - hub) * 0.62f;
            // Perpendicular to the spar and 9 long. It turns with the angle, so the cloth hangs on
            // the same side of each spar as the mill goes round.
            var n = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 9;
            p.FillPolygon([hub + (tip - hub) * 0.25f, tip, tip + n, mid + n], Color.Hex("#f6f0e4"));
        }
        // Painted after the loop to cover the point where the four spars meet.
        p.FillCircle(hub.X, hub.Y, 6, Color.Hex("#6e4a2b"));
    }

    private static void Sign(SpritePainter p, float cx, float cy, Color color, char op)
    {
        p.FillCircle(cx, cy + 3, 24, new Color(0.1f, 0.1f, 0.16f, 0.2f));
        p.FillCircle(cx, cy, 24, color);
        var white = Color.White;
        switch (op)
        {
            case '+':
                p.Line(cx - 11, cy, cx + 11, cy, 7, white);
                p.Line(cx, cy - 11, cx, cy + 11, 7, white);
                break;
            case '-':
                p.Line(cx - 11, cy, cx + 11, cy, 7, white);
                break;
            case 'x':
                p.Line(cx - 9, cy - 9, cx + 9, cy + 9, 7, white);
                p.Line(cx - 9, cy + 9, cx + 9, cy - 9, 7, white);
                break;
            // Draws the division sign, a bar between two dots. The title passes '/' for it, but
            // any character without a case of its own ends up here too.
            default:
                p.Line(cx - 11, cy, cx + 11, cy, 6, white);
                p.FillCircle(cx, cy - 10, 4, white);
                p.FillCircle(cx, cy + 10, 4, white);
                break;
        }
    }
}
