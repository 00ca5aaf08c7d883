/*
 * Fixes the game's colours in one place, as values built once when the static class is first
 * initialised and read-only from then on. An area's look travels as a single AreaPalette, so code
 * handed one can draw ground, walls, roofs and sky without knowing which area it is in, and it
 * also carries the name of the area's music. The loose colours after the five areas belong to no
 * area: first a few materials, then the menus. Equal hex values are separate copies, so changing
 * one leaves its twins as they were.
 */
using Aventura.Engine.Rendering;

namespace Aventura.Content;

/// <summary>The colours of one area of the town, chosen to sit together under the soft menu light.</summary>
public sealed record AreaPalette(
    string Name,
    Color Ground,
    Color Path,
    Color Wall,
    Color Roof,
    Color Trim,
    Color Foliage,
    Color Sky,
    Color Accent,
    string Music = "plaza"
);

/// <summary>
/// One palette for the whole game: the five areas (farm greens and wheat, hospital white and teal,
/// cathedral stone and terracotta, mill blue and wood, the warm square) and the menus' own colours.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Accent is a wheat yellow of its own here, whereas the hospital, cathedral and mill repeat
    /// their Roof colour as Accent.
    /// </summary>
    public static readonly AreaPalette Fundo = new(
        "Fundo Fierro",
        Ground: Color.Hex("#86b556"),
        Path: Color.Hex("#d9c27e"),
        Wall: Color.Hex("#f1e2c2"),
        Roof: Color.Hex("#b5523b"),
        Trim: Color.Hex("#8a5a34"),
        Foliage: Color.Hex("#4f8a3c"),
        Sky: Color.Hex("#a9d8ef"),
        Accent: Color.Hex("#e9b949"),
        Music: "fundo"
    );

    /// <summary>
    /// Name is "Hospital General" while LevelTitles calls the area "Hospital", so the two strings
    /// can't be matched to find a palette.
    /// </summary>
    public static readonly AreaPalette Hospital = new(
        "Hospital General",
        Ground: Color.Hex("#9cc98a"),
        Path: Color.Hex("#dfe6e4"),
        Wall: Color.Hex("#f6f8f7"),
        Roof: Color.Hex("#2a9d8f"),
        Trim: Color.Hex("#5fb8ad"),
        Foliage: Color.Hex("#5a9a5b"),
        Sky: Color.Hex("#b7e0ee"),
        Accent: Color.Hex("#2a9d8f"),
        Music: "hospital"
    );

    /// <summary>
    /// Roof and Accent hold the same terracotta written twice; to recolour both, edit both.
    /// </summary>
    public static readonly AreaPalette Catedral = new(
        "Catedral",
        Ground: Color.Hex("#a7b97b"),
        Path: Color.Hex("#cfc4b0"),
        Wall: Color.Hex("#d8cfbf"),
        Roof: Color.Hex("#c8553d"),
        Trim: Color.Hex("#9c8f7a"),
        Foliage: Color.Hex("#5d8b4a"),
        Sky: Color.Hex("#b3d4ea"),
        Accent: Color.Hex("#c8553d"),
        Music: "catedral"
    );

    /// <summary>
    /// As with the hospital, Name ("Molino Sabandía") differs from the area in LevelTitles
    /// ("Molino").
    /// </summary>
    public static readonly AreaPalette Molino = new(
        "Molino Sabandía",
        Ground: Color.Hex("#8fbf6a"),
        Path: Color.Hex("#c9a97a"),
        Wall: Color.Hex("#efe6d6"),
        Roof: Color.Hex("#3d7ea6"),
        Trim: Color.Hex("#8b5e34"),
        Foliage: Color.Hex("#4d8a45"),
        Sky: Color.Hex("#a4d2f0"),
        Accent: Color.Hex("#3d7ea6"),
        Music: "molino"
    );

    /// <summary>
    /// Music is left out, so it takes the record's default, "plaza"; changing that default changes
    /// this area's music.
    /// </summary>
    public static readonly AreaPalette Plaza = new(
        "Plaza de Armas",
        Ground: Color.Hex("#e7cf9f"),
        Path: Color.Hex("#f2dfb8"),
        Wall: Color.Hex("#f6e7cf"),
        Roof: Color.Hex("#e07a4f"),
        Trim: Color.Hex("#c0834e"),
        Foliage: Color.Hex("#5e9a4d"),
        Sky: Color.Hex("#ffd9a8"),
        Accent: Color.Hex("#f4a261")
    );

    /// <summary>
    /// Water, wood and stone sit outside AreaPalette, so they stay the same whichever area's
    /// palette is in use.
    /// </summary>
    public static readonly Color Water = Color.Hex("#5fa8d3");
    public static readonly Color Wood = Color.Hex("#9a6a3e");
    public static readonly Color DarkWood = Color.Hex("#6e4a2b");
    public static readonly Color Stone = Color.Hex("#b9b3a7");

    // The menus: cream cards, navy ink, one warm and one cool button colour.
    public static readonly Color Ink = Color.Hex("#2b2d42");
    public static readonly Color SoftInk = Color.Hex("#5c607a");
    public static readonly Color Card = Color.Hex("#fff8ec");
    public static readonly Color CardEdge = Color.Hex("#e9dcc4");
    public static readonly Color Primary = Color.Hex("#f08a4b");
    public static readonly Color Secondary = Color.Hex("#2a9d8f");
    public static readonly Color Neutral = Color.Hex("#8d99ae");
    /// <summary>
    /// The same red as the cathedral's roof, and as the loop braces in ProgramArt, which keeps its
    /// own copy.
    /// </summary>
    public static readonly Color Danger = Color.Hex("#c8553d");
    /// <summary>
    /// Given as channels from 0 to 1 because it needs an alpha: at 0.28 most of what lies beneath
    /// still shows.
    /// </summary>
    public static readonly Color Shadow = new(0.09f, 0.1f, 0.16f, 0.28f);
    /// <summary>
    /// Shadow's dark blue at about twice the alpha, 0.55 against 0.28; change the first three
    /// numbers in both to keep the tint shared.
    /// </summary>
    public static readonly Color Veil = new(0.09f, 0.1f, 0.16f, 0.55f);
    public static readonly Color Message = Color.Hex("#b23a48");
    public static readonly Color Gold = Color.Hex("#f2c14e");
}
