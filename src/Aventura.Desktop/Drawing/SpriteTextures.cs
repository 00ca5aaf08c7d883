using Aventura.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// One texture per sprite instance, uploaded the first time it is drawn (sprites never change).
/// Textures of sprites no longer drawn for a while (their scene is gone) are unloaded, the rest on exit.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int KeepUnusedFrames = 600;

    private readonly Dictionary<Sprite, (Texture2D Texture, int LastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public int Count => textures.Count;

    public unsafe Texture2D For(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var entry))
        {
            textures[sprite] = (entry.Texture, frame);
            return entry.Texture;
        }
        Texture2D texture;
        fixed (byte* data = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = sprite.width,
                Height = sprite.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        textures[sprite] = (texture, frame);
        return texture;
    }

    /// <summary>Called once a frame; now and then lets go of textures nobody drew lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepUnusedFrames != 0)
            return;
        foreach (var (sprite, entry) in textures.ToArray())
        {
            if (frame - entry.LastUsed < KeepUnusedFrames)
                continue;
            UnloadTexture(entry.Texture);
            textures.Remove(sprite);
        }
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values)
            UnloadTexture(entry.Texture);
        textures.Clear();
    }
}
