/*
 * Compiles the shader pair, looks up its own uniforms by name and sets them from the engine's
 * values. The constructor leaves the program ready for opaque drawing with untouched UVs; SetLight
 * must run before lit drawing, as no light is set by default. SetBlended and SetUvTransform
 * remember their last value and skip the upload when it repeats, so those two uniforms must be
 * changed only through them.
 */
using System.Numerics;
using Raylib_cs;

namespace TopBins.Platform.Desktop;

/// <summary>
/// The one shader of the 3D view: texture times colour, lit by a directional light over an
/// ambient floor; alpha blends only for transparent materials.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, matNormal, texture0 and colDiffuse are Raylib's default names,
    /// which it binds by itself; renaming one breaks that link.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            // Meshes count v up from the image's bottom row; the uploaded image starts at its top row.
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The normal is normalized here because interpolation between vertices shortens it. Light is
    /// capped at 1.25, so ambient 0.5 plus a full light of 1.0 gives 1.25, and a 0.9 texel then
    /// reaches 1.125 and is cut to 1. With blended at 0, alpha is forced to 1 whatever the texture
    /// holds.
    /// </summary>
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float blended;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec3 light = min(ambientColor + lightColor * diffuse, vec3(1.25));
            finalColor = vec4(min(base.rgb * light, vec3(1.0)), mix(1.0, base.a, blended));
        }
        """;

    private readonly int _lightDirection, _lightColor, _ambient, _blended, _uvTransform;
    /// <summary>
    /// Neither 0 nor 1, so the first SetBlended call always uploads.
    /// </summary>
    private float _lastBlended = -1f;
    /// <summary>
    /// NaN equals nothing, itself included, so the first SetUvTransform call uploads too.
    /// </summary>
    private Vector4 _lastUv = new(float.NaN);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _blended = Raylib.GetShaderLocation(Shader, "blended");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        // Uniforms start at zero, and a zero scale would make every vertex sample the same texture
        // point.
        SetUvTransform(Vector2.One, Vector2.Zero);
        SetBlended(false);
    }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>False when the driver refused the program (Raylib then uses its default shader).</summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // The direction is the way the light travels; the shader negates it, so (0, -1, 0) fully
        // lights a face pointing up. A zero vector falls back to that, since normalizing it would
        // give NaN.
        Vector3 d = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDirection, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetBlended(bool blended)
    {
        float value = blended ? 1f : 0f;
        if (value == _lastBlended) return;
        _lastBlended = value;
        Raylib.SetShaderValue(Shader, _blended, value, ShaderUniformDataType.Float);
    }

    public void SetUvTransform(Vector2 scale, Vector2 offset)
    {
        // Packed as the vertex shader unpacks it: scale in xy, offset in zw.
        var value = new Vector4(scale, offset.X, offset.Y);
        if (value == _lastUv) return;
        _lastUv = value;
        Raylib.SetShaderValue(Shader, _uvTransform, value, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
