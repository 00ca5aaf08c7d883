using System.Numerics;
using Aventura.Engine;
using Raylib_cs;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// The camera's view and projection for OpenGL. The engine's world is left-handed (yaw 0 faces +z,
/// x to the right); OpenGL's view space is right-handed and looks down −z, so the view flips z.
/// That flip is a mirror: triangles wind the other way on screen, and the renderer culls front
/// faces instead of back faces while drawing the world.
/// Matrices are System.Numerics row-vector matrices (p' = p · M).
/// </summary>
internal static class ViewMatrices
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation) =>
        Matrix4x4.CreateTranslation(-cameraPosition)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(cameraRotation)))
        * FlipZ;

    /// <summary>OpenGL perspective (depth −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        fieldOfViewDegrees = Math.Clamp(fieldOfViewDegrees, 1f, 179f);
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near * 1.01f);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        var f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * Angles.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0
        );
    }

    /// <summary>Where a world point lands on screen in pixels (origin top-left), or null behind the camera.</summary>
    public static Vector2? ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 1e-6f)
            return null;
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
    }

    /// <summary>
    /// Flushes what raylib has batched and sets up OpenGL to draw the world with these matrices: depth
    /// test on, and front faces culled, because the view mirrors z. <see cref="EndWorld"/> undoes it.
    /// </summary>
    public static unsafe void BeginWorld(Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
    }

    /// <summary>Draws what is batched and gives raylib back its 2D state: back faces culled, no depth test.</summary>
    public static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
