/*
 * Fixed looks for the neighbours, each combining four colours, a headwear and, for some, a skirt.
 * They are built once, when the class is first used, and hold no behaviour: a scene passes one on
 * to whatever places the person, as Areas.Mill does with Molinero through the level's Welcome.
 */
using Aventura.Engine.Rendering;

namespace Aventura.Content;

public static partial class Characters
{
    /// <summary>The people of the cathedral street and of the mill.</summary>
    public static class Vecinos
    {
        /// <summary>
        /// Shares Headwear.Hair with Vidriero; besides the colours, only the Skirt argument tells
        /// the two apart.
        /// </summary>
        public static readonly Look Sacristan = new(Color.Hex("#7a5235"), Color.Hex("#5b3d27"), Color.Hex("#9a9a9a"), Color.Hex("#3d2a1c"), Headwear.Hair, Skirt: true);
        public static readonly Look Campanera = new(Color.Hex("#3f7cac"), Color.Hex("#2e3a59"), Color.Hex("#3a2618"), Color.Hex("#6e4a2b"), Headwear.Bun, Skirt: true);
        public static readonly Look Vidriero = new(Color.Hex("#6f9fd8"), Color.Hex("#3d4a66"), Color.Hex("#2f2118"), Color.Hex("#2b2d42"), Headwear.Hair);
        public static readonly Look Guia = new(Color.Hex("#e8b96a"), Color.Hex("#8a5a34"), Color.Hex("#4a2c1d"), Color.Hex("#6e4a2b"), Headwear.Scarf, Skirt: true);
        public static readonly Look Jardinero = new(Color.Hex("#5f9e4f"), Color.Hex("#6e4a2b"), Color.Hex("#5b4636"), Color.Hex("#6e4a2b"), Headwear.StrawHat);
        /// <summary>
        /// Areas.Mill gives this look to the miller who greets the player, so a change here shows
        /// in each level it builds.
        /// </summary>
        public static readonly Look Molinero = new(Color.Hex("#f3ecdf"), Color.Hex("#6b7f4e"), Color.Hex("#5a3b22"), Color.Hex("#6e4a2b"), Headwear.StrawHat);
        public static readonly Look Molinera = new(Color.Hex("#c8553d"), Color.Hex("#2a9d8f"), Color.Hex("#2b1a12"), Color.Hex("#6e4a2b"), Headwear.Scarf, Skirt: true);
    }
}
