using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Lighting;
using Raylib_cs;

namespace Quillon.Engine.Drawing;

/// <summary>
/// The small shader that lights the solids per pixel: the same sum as <see cref="LightSettings.LightOn"/>, fed
/// by its uniforms every frame, over each corner's colour. Raylib fills in the matrices.
/// </summary>
internal sealed class LitShader
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 towardLight;
        uniform vec3 keyColor;
        uniform vec3 ambientColor;
        uniform vec3 groundFill;
        uniform float minimumLight;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 fill = mix(groundFill, ambientColor, n.y * 0.5 + 0.5);
            vec3 light = max(fill + keyColor * max(dot(n, towardLight), 0.0), vec3(minimumLight));
            vec4 surface = fragColor * colDiffuse;
            finalColor = vec4(min(surface.rgb * light, vec3(1.0)), surface.a);
        }
        """;

    private readonly int _towardLight;
    private readonly int _key;
    private readonly int _ambient;
    private readonly int _groundFill;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _towardLight = Raylib.GetShaderLocation(shader, "towardLight");
        _key = Raylib.GetShaderLocation(shader, "keyColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _groundFill = Raylib.GetShaderLocation(shader, "groundFill");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "minimumLight"), LightSettings.MinimumLight, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    /// <summary>Builds the shader; when the driver refuses it, says so in the log and answers none.</summary>
    public static LitShader? TryLoad(EngineLog log)
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // A shader that does not build leaves raylib's own default in its place.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("RaylibRenderer: the lighting shader did not build; the world is drawn unlit");
            return null;
        }

        return new LitShader(shader);
    }

    /// <summary>Sets the light for the frame; the world is mirrored in z for the graphics library, so is the light.</summary>
    public void Apply(in LightSettings light)
    {
        var toward = light.TowardLight;
        Raylib.SetShaderValue(Shader, _towardLight, new Vector3(toward.X, toward.Y, -toward.Z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _key, Rgb(light.Key), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundFill, Rgb(light.GroundFill), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(Geometry.Color color) => new(color.R, color.G, color.B);
}
