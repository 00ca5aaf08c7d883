using Aventura.Desktop.Platform;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// A software renderer (Mesa's llvmpipe: what draws the game on a computer without a graphics card)
/// keeps every triangle it is handed, sorted by screen tile, until the frame is drawn: the farm's
/// 130,000 triangles held about 30 MB at once. Once the world's meshes handed over since the last wait
/// reach a part's triangles, the renderer is asked to draw them before any more are sent (glFinish), so
/// it holds one part of the world at a time. The picture is the same; a graphics card's driver is never
/// made to wait. Each wait costs the time it takes the renderer's threads to finish a part.
/// </summary>
internal sealed class WorldParts
{
    public const int DefaultTrianglesPerPart = 50_000;

    private readonly Action? finish;
    private readonly int trianglesPerPart;
    private int handed;

    /// <param name="finish">Draws everything handed over so far and returns when it is done; null never waits.</param>
    /// <param name="trianglesPerPart">The triangles of a part; 0 or less never waits.</param>
    public WorldParts(Action? finish, int trianglesPerPart = DefaultTrianglesPerPart)
    {
        this.finish = trianglesPerPart > 0 ? finish : null;
        this.trianglesPerPart = trianglesPerPart;
    }

    /// <summary>Waits at the end of each part on a software renderer; never on a graphics card.</summary>
    public static unsafe WorldParts ForThisRenderer(int trianglesPerPart)
    {
        if (trianglesPerPart <= 0 || !GraphicsInfo.IsSoftware(GraphicsInfo.Renderer()))
            return new WorldParts(null);
        var glFinish = GraphicsInfo.GlFunction("glFinish");
        return glFinish == 0 ? new WorldParts(null) : new WorldParts(() => ((delegate* unmanaged<void>)glFinish)(), trianglesPerPart);
    }

    public void StartFrame() => handed = 0;

    /// <summary>Counts a mesh just drawn; ends the part once it holds enough triangles.</summary>
    public void Handed(int triangles)
    {
        if (finish == null)
            return;
        handed += triangles;
        if (handed < trianglesPerPart)
            return;
        finish();
        handed = 0;
    }
}
