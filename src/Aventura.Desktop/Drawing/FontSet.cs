using System.Diagnostics;
using System.Numerics;
using Aventura.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// A TrueType font with every Spanish glyph, rasterised at a few sizes on first use; text is drawn
/// from the nearest size at or above the one asked for. Without a font file, raylib's built-in font.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [14, 18, 24, 32, 44, 64, 96];

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly Task<Rasterised?>?[] regularAhead = new Task<Rasterised?>?[Sizes.Length];
    private readonly Task<Rasterised?>?[] boldAhead = new Task<Rasterised?>?[Sizes.Length];
    private readonly int[] codepoints = Codepoints();

    public FontSet(string? configuredPath, GameLog log)
    {
        Path = Find(configuredPath);
        if (Path == null)
            log.Warning("No se encontró ninguna fuente TrueType (DejaVu, Liberation o Noto); se usa la fuente básica, sin tildes.");
        else
            log.Info($"Fuente: {Path}");
        BoldPath = Path == null ? null : BoldBeside(Path);
    }

    /// <summary>The TrueType file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Its bold face, when there is one beside it.</summary>
    public string? BoldPath { get; }

    public Font For(float size, bool heavy = false)
    {
        var file = heavy && BoldPath != null ? BoldPath : Path;
        if (file == null)
            return GetFontDefault();
        var index = SizeIndex(size);
        var cache = file == Path ? regular : bold;
        if (cache[index] is { } loaded)
            return loaded;
        var ahead = file == Path ? regularAhead : boldAhead;
        var prepared = ahead[index]?.Result;
        ahead[index] = null;
        var font = prepared is { } r ? r.ToFont() : LoadFontEx(file, Sizes[index], codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
            font = GetFontDefault();
        else
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        cache[index] = font;
        return font;
    }

    /// <summary>
    /// The atlas a text of this size is drawn from: the nearest size at or above it, else the largest.
    /// Looked up for every text measured or drawn, every frame, so it is a plain loop that makes no garbage.
    /// </summary>
    private static int SizeIndex(float size)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= size)
                return i;
        return Sizes.Length - 1;
    }

    /// <summary>
    /// Rasterises the sizes these texts will be drawn at, on background threads and side by side, so that
    /// the first picture only has to hand each finished atlas to the graphics driver. Only those: every
    /// size of both faces at once would hold tens of megabytes that most screens never use.
    /// </summary>
    public void RasteriseAhead(IEnumerable<(float Size, bool Heavy)> texts)
    {
        foreach (var (wanted, heavy) in texts)
        {
            var file = heavy && BoldPath != null ? BoldPath : Path;
            if (file == null)
                continue;
            var i = SizeIndex(wanted);
            var (cache, ahead) = file == Path ? (regular, regularAhead) : (bold, boldAhead);
            var size = Sizes[i];
            if (cache[i] == null)
                ahead[i] ??= Task.Run(() => Rasterised.From(file, size, codepoints));
        }
    }

    /// <summary>A face at one size, rasterised and packed into an atlas in main memory: all of a font but its texture.</summary>
    private sealed unsafe class Rasterised
    {
        // raylib's own padding around each glyph in its atlases.
        private const int Padding = 4;

        private GlyphInfo* glyphs;
        private Rectangle* recs;
        private Image atlas;
        private int count;
        private int size;

        public static Rasterised? From(string file, int size, int[] codepoints)
        {
            var length = 0;
            var data = LoadFileData(file, ref length);
            if (data == null)
                return null;
            GlyphInfo* glyphs;
            fixed (int* points = codepoints)
                glyphs = LoadFontData(data, length, size, points, codepoints.Length, FontType.Default);
            UnloadFileData(data);
            if (glyphs == null)
                return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            // Text is drawn from the atlas alone (its rectangles and the glyphs' advances), so the glyphs'
            // own pictures are not kept: raylib keeps a copy of the atlas in them when it loads a font itself.
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new Rasterised { glyphs = glyphs, recs = recs, atlas = atlas, count = codepoints.Length, size = size };
        }

        /// <summary>Gives the atlas to the driver; the font then owns the glyphs (UnloadFont frees them).</summary>
        public Font ToFont()
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = count,
                GlyphPadding = Padding,
                Texture = LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            UnloadImage(atlas);
            glyphs = null;
            recs = null;
            return font;
        }

        /// <summary>Frees what was never made into a font.</summary>
        public void Free()
        {
            if (glyphs == null)
                return;
            UnloadFontData(glyphs, count);
            MemFree(recs);
            UnloadImage(atlas);
            glyphs = null;
        }
    }

    public Vector2 Measure(string text, float size, bool heavy = false) =>
        MeasureTextEx(For(size, heavy), text, size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool heavy = false) =>
        DrawTextEx(For(size, heavy), text, position, size, Spacing(size), color);

    private static string? BoldBeside(string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var folder = System.IO.Path.GetDirectoryName(path) ?? "";
        var candidates = name.EndsWith("-Regular", StringComparison.Ordinal)
            ? new[] { name[..^"-Regular".Length] + "-Bold" }
            : new[] { name + "-Bold", name + "bd" };
        foreach (var c in candidates)
        {
            var file = System.IO.Path.Combine(folder, c + System.IO.Path.GetExtension(path));
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>The built-in font is narrow and needs air between letters; TrueType brings its own.</summary>
    public float Spacing(float size) => Path == null ? MathF.Max(1f, size / 10f) : 0f;

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>ASCII, Latin-1 (á é í ó ú ñ ü ¿ ¡ × ÷ ·), and the punctuation and signs a maths game uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x152, 0x153, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        list.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221A, 0x2248, 0x2260, 0x2264, 0x2265, 0x03C0]);
        list.AddRange([0x2605, 0x2606, 0x2713, 0x2717, 0x25A1, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF]);
        return [.. list];
    }

    private static string? Find(string? configured)
    {
        if (!string.IsNullOrWhiteSpace(configured) && File.Exists(configured))
            return configured;
        // The school builds carry their own font, so no computer falls back to the built-in one.
        var shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
        if (File.Exists(shipped))
            return shipped;
        foreach (var path in KnownPaths)
            if (File.Exists(path))
                return path;
        return FromFontconfig();
    }

    private static string? FromFontconfig()
    {
        foreach (var family in new[] { "DejaVu Sans", "Liberation Sans", "Noto Sans", "sans-serif" })
        {
            try
            {
                using var fc = Process.Start(
                    new ProcessStartInfo("fc-match", ["-f", "%{file}", $"{family}:lang=es"])
                    {
                        RedirectStandardOutput = true,
                        RedirectStandardError = true,
                        UseShellExecute = false,
                    }
                );
                if (fc == null)
                    return null;
                var file = fc.StandardOutput.ReadToEnd().Trim();
                fc.WaitForExit(2000);
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file))
                    return file;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var task in regularAhead.Concat(boldAhead))
            task?.Result?.Free();
        var defaultId = GetFontDefault().Texture.Id;
        foreach (var font in regular.Concat(bold))
            if (font is { } f && f.Texture.Id != defaultId)
                UnloadFont(f);
    }
}
