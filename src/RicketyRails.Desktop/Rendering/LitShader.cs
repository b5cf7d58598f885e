/*
 * Builds one GL program from two sources and attaches it to a single material for drawing meshes.
 * The constructor compiles it, records the uniform locations and fills the material. SetScene then
 * stores light, camera and fog values, which stay in the program until set again, and SetMaterial
 * changes what differs between draws. Both act on shared state, so they must run before the draw
 * that relies on them.
 */
using System.Numerics;
using Raylib_cs;

namespace RicketyRails.Desktop;

/// <summary>
/// The scene shader (GLSL 330): a soft wrapped directional light with hemispheric ambient, a faint
/// rim and highlight for a toy-like look, vertex colours, texture offset and scale, emission, linear
/// distance fog; unlit mode for particles, trails and glowing things. Uniform locations are looked
/// up once; per-draw values are set through pointers (no marshalling).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Positions and normals leave in world space, where the fragment stage measures light and
    /// distance. The normal gets w = 0, so translation cannot shift it. In uvTransform xy is the
    /// offset and zw the scale: coordinate 0.5 with scale 2 and offset 0.25 becomes 1.25.
    /// </summary>
    const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUV = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light wraps round the edge: a dot product of 1 gives 1, 0 gives about 0.23, and -0.3 or less
    /// gives 0. Ambient runs from 65% on faces pointing down to 100% on those pointing up. Back
    /// faces flip their normal, so both sides are lit. Emission is added before fog, so glowing
    /// things fade too: with fog from 50 to 150, distance 100 mixes half and half. The 0.001 floor
    /// avoids a division by zero when start and end are equal.
    /// </summary>
    const string FRAGMENT = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (base.a < 0.004) discard;
            vec3 col = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -lightDir;
                vec3 v = normalize(viewPos - fragPos);
                float wrap = clamp((dot(n, l) + 0.3) / 1.3, 0.0, 1.0);
                float hemi = 0.5 + 0.5 * n.y;
                vec3 amb = ambient * (0.65 + 0.35 * hemi);
                float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
                float shine = pow(max(dot(n, normalize(l + v)), 0.0), 28.0);
                col = base.rgb * (amb + lightColor * wrap) + lightColor * (0.10 * shine + 0.12 * rim * (0.4 + wrap));
            }
            col += emission;
            if (fogParams.z > 0.5)
            {
                float d = length(viewPos - fragPos);
                float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                col = mix(col, fogColor, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    public Shader Shader;
    public Material Material;
    readonly int _uvTransform, _lightDir, _lightColor, _ambient, _emission, _viewPos, _fogParams, _fogColor, _lit;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("LitShader - the scene shader did not compile (OpenGL 3.3 is needed)");
        // raylib's mesh drawing finds the matrices through this table, so the names must match the
        // uniforms in VERTEX.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(Shader, "viewPos");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        Material = Raylib.LoadMaterialDefault();
        // Without this, meshes drawn with the material would use raylib's default shader.
        Material.Shader = Shader;
    }

    /// <summary>
    /// The shader negates lightDir, the way the light travels, without normalising it, so it must
    /// have unit length. It and viewPos must be in the space that matModel maps to.
    /// </summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, bool fog, float fogStart, float fogEnd, Vector3 fogColor)
    {
        Set(_lightDir, lightDir);
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        // The shader compares z with 0.5 to switch fog on; w is unused.
        var fp = new Vector4(fogStart, fogEnd, fog ? 1f : 0f, 0f);
        Raylib.SetShaderValue(Shader, _fogParams, &fp, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per-material values; the colour and texture travel in the raylib material's diffuse map.</summary>
    public void SetMaterial(Raylib_cs.Color color, Texture2D texture, Vector4 uvTransform, Vector3 emission, bool lit)
    {
        // Only stored here: raylib sends the colour and binds the texture when a mesh is drawn,
        // while the uniforms below change at once.
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.SetShaderValue(Shader, _uvTransform, &uvTransform, ShaderUniformDataType.Vec4);
        Set(_emission, emission);
        float l = lit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _lit, &l, ShaderUniformDataType.Float);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Material still refers to this program, so nothing may be drawn with it afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
