/*
 * Compiles a lighting shader once and feeds it the light, eye position and fog of a frame. The
 * constructor needs an open raylib window, since it builds the program on the graphics device and
 * looks up where its uniforms live. SetFrame has to run before the meshes it should affect are
 * drawn, because uniforms keep their last values until set again. Dispose frees the program.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Aventura.Desktop.Drawing;

/// <summary>
/// Soft daylight: one directional light with a wrapped falloff, a sky/ground ambient, a faint rim
/// and distance fog toward the sky colour. The colour is raylib's colDiffuse times the vertex colour
/// (white for a single shape; each part's own in a merged mesh).
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Names such as vertexPosition, mvp, matModel and matNormal are the ones raylib binds by
    /// itself; renaming one here would leave it unfed. The 0.0 beside the normal keeps translation
    /// out of it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The wrap gives a surface edge-on to the light 0.4 / 1.4, about 0.29, and reaches zero at a
    /// facing of -0.4. With fog from 20 to 60, a distance of 40 gives 0.5 and mixes in 40 percent
    /// fog; the 0.8 leaves a fifth of the surface colour at full fog. The 0.001 prevents a division
    /// by zero when both ends are equal.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float facing = dot(n, -lightDirection);
            // Wrapped diffuse keeps the shaded side readable instead of black.
            float diffuse = clamp((facing + 0.4) / 1.4, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), 3.0) * 0.10;
            // A merged mesh carries each part's colour in its vertices; a single shape has white ones.
            vec4 albedo = colDiffuse * fragColor;
            vec3 color = albedo.rgb * (ambient + lightColor * diffuse) + vec3(rim);
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * 0.8);
            finalColor = vec4(color, albedo.a);
        }
        """;

    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int skyColorLoc;
    private readonly int groundColorLoc;
    private readonly int viewPositionLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        lightDirectionLoc = GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = GetShaderLocation(Shader, "lightColor");
        skyColorLoc = GetShaderLocation(Shader, "skyColor");
        groundColorLoc = GetShaderLocation(Shader, "groundColor");
        viewPositionLoc = GetShaderLocation(Shader, "viewPosition");
        fogColorLoc = GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = GetShaderLocation(Shader, "fogRange");
        // A location is -1 when the program lacks the name. Raylib's fallback shader can pass
        // IsShaderValid but has no lightDirection, so the second test tells it apart.
        Valid = IsShaderValid(Shader) && lightDirectionLoc >= 0;
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the program; raylib's default shader is used then.</summary>
    public bool Valid { get; }

    public void SetFrame(in SceneLighting light, Vector3 viewPosition, Vector3 fogColor, float fogStart, float fogEnd)
    {
        if (!Valid)
            return;
        // The shader negates this vector, so it points the way the light travels: (0, -1, 0)
        // lights upward faces fully. Its dot product with a unit normal needs length 1 here; a
        // zero vector would turn into NaN.
        SetShaderValue(Shader, lightDirectionLoc, Vector3.Normalize(light.Direction), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColorLoc, light.Color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, skyColorLoc, light.Sky, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, groundColorLoc, light.Ground, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPositionLoc, viewPosition, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogRangeLoc, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Call it while the window is still open; copies of Shader held by materials are unusable
    /// afterwards.
    /// </summary>
    public void Dispose() => UnloadShader(Shader);
}

/// <summary>The light of a frame in linear colour terms.</summary>
internal readonly record struct SceneLighting(Vector3 Direction, Vector3 Color, Vector3 Sky, Vector3 Ground);
