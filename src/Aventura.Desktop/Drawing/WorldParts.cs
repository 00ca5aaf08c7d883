using Aventura.Desktop.Platform;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// A software renderer (Mesa's llvmpipe: what draws the game on a computer without a graphics card)
/// keeps every triangle it is handed, sorted by screen tile, until the frame is drawn: the farm's
/// 130,000 triangles held about 30 MB at once. Once the world's meshes handed over since the last wait
/// reach <see cref="TrianglesPerPart"/> triangles, the renderer is asked to draw them before any more
/// are sent (glFinish), so it holds one part of the world at a time. The picture is the same; a graphics
/// card's driver is never made to wait.
/// </summary>
internal sealed class WorldParts
{
    public const int TrianglesPerPart = 50_000;

    private readonly Action? finish;
    private int handed;

    /// <param name="finish">Draws everything handed over so far and returns when it is done; null never waits.</param>
    public WorldParts(Action? finish) => this.finish = finish;

    /// <summary>Waits at the end of each part on a software renderer; never on a graphics card.</summary>
    public static unsafe WorldParts ForThisRenderer()
    {
        if (!GraphicsInfo.IsSoftware(GraphicsInfo.Renderer()))
            return new WorldParts(null);
        var glFinish = GraphicsInfo.GlFunction("glFinish");
        return glFinish == 0 ? new WorldParts(null) : new WorldParts(() => ((delegate* unmanaged<void>)glFinish)());
    }

    public void StartFrame() => handed = 0;

    /// <summary>Counts a mesh just drawn; ends the part once it holds enough triangles.</summary>
    public void Handed(int triangles)
    {
        if (finish == null)
            return;
        handed += triangles;
        if (handed < TrianglesPerPart)
            return;
        finish();
        handed = 0;
    }
}
