/*
 * Compiles one GLSL program for drawing meshes and feeds it its uniforms: ambient light, a few
 * lights, distance fog and two per-material switches. The constructor loads the program and looks
 * up the uniform locations that the two setters write through. SetScene gathers state shared by a
 * whole camera pass, while SetMaterial sets what can differ between draws. Uniforms keep their
 * values in the program until written again, so both must have run before a draw that depends on
 * them. Main texture, tint and matrices are not set here; they use raylib's default uniform names.
 */
using System.Numerics;
using Raylib_cs;

namespace Kobalen.Engine.Window;

/// <summary>
/// The program meshes are drawn with: the material's colour and main texture, lit by the ambient light and up to
/// <see cref="MaxLights"/> directional or point lights (unless the material's shader is an unlit one), then fogged
/// as the render settings say. Positions, normals and light vectors are all in the engine's world space.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the literal 4 that sizes the light arrays in the fragment code; raising only this
    /// would upload and loop past their end.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// Attribute and matrix names are the ones raylib binds by default, so renaming one disconnects
    /// it. The normal is transformed with w = 0, which keeps the matrix's translation out of it.
    /// </summary>
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Rows stored top-down are flipped, so v = 0.25 samples at 0.75. A light's w of 0 means a
    /// direction, otherwise a position whose light fades linearly: at distance 4 with range 10, 0.6
    /// remains. The fog factor f is the share of the surface's own colour kept: linear fog from 10
    /// to 50 gives (50 - 20) / 40 = 0.75 at distance 20. The small minimums prevent division by
    /// zero, and fog leaves alpha alone.
    /// </summary>
    private const string FragmentCode = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform int textureBottomUp;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec4 lightVector[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        uniform vec3 viewPosition;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = textureBottomUp == 1 ? fragTexCoord : vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
            vec4 albedo = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 colour = albedo.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight;
                    float fade = 1.0;
                    if (lightVector[i].w == 0.0) toLight = -lightVector[i].xyz;
                    else
                    {
                        vec3 d = lightVector[i].xyz - fragPosition;
                        float dist = length(d);
                        toLight = d / max(dist, 0.0001);
                        fade = clamp(1.0 - dist / max(lightRange[i], 0.0001), 0.0, 1.0);
                    }
                    light += lightColor[i] * max(dot(n, normalize(toLight)), 0.0) * fade;
                }
                colour *= light;
            }
            if (fogMode > 0)
            {
                float d = length(fragPosition - viewPosition);
                float f = fogMode == 1 ? (fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001)
                        : fogMode == 2 ? exp(-fogParams.z * d) : exp(-(fogParams.z * d) * (fogParams.z * d));
                colour = mix(fogColor, colour, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(colour, albedo.a);
        }
        """;

    private readonly int _lit, _bottomUp, _ambient, _lightCount, _lightVector, _lightColor, _lightRange, _viewPosition, _fogMode, _fogColor, _fogParams;
    /// <summary>
    /// The three arrays are parallel, one slot per light, and are reused by each SetScene call to
    /// avoid allocating.
    /// </summary>
    private readonly Vector4[] _vectors = new Vector4[MaxLights];
    private readonly Vector3[] _colours = new Vector3[MaxLights];
    private readonly float[] _ranges = new float[MaxLights];

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _bottomUp = Raylib.GetShaderLocation(Shader, "textureBottomUp");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightVector = Raylib.GetShaderLocation(Shader, "lightVector");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightRange = Raylib.GetShaderLocation(Shader, "lightRange");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
    }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>Lights, ambient and fog for one camera's drawing.</summary>
    public void SetScene(Camera camera)
    {
        int count = 0;
        var lights = Kobalen.Engine.Light.Enabled;
        // With more active lights than slots, the first ones in list order win; distance and
        // brightness play no part.
        for (int i = 0; i < lights.Count && count < MaxLights; i++)
        {
            var light = lights[i];
            // Skipped before count advances, so an inactive light takes up no slot.
            if (!light.isActiveAndEnabled) continue;
            var c = light.color * light.intensity;
            _colours[count] = new Vector3(c.r, c.g, c.b);
            // The fourth component tells the shader which kind it is: 0 for a direction, 1 for a
            // position.
            _vectors[count] = light.type == LightType.Directional
                ? new Vector4(light.transform.forward, 0f)
                : new Vector4(light.transform.position, 1f);
            _ranges[count] = light.range;
            count++;
        }
        var ambient = RenderSettings.ambientLight * RenderSettings.ambientIntensity;
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(ambient.r, ambient.g, ambient.b), ShaderUniformDataType.Vec3);
        // The shader loops only up to this count, so slots beyond it may hold lights from an
        // earlier call. With a count of zero, lit surfaces get ambient light alone.
        Raylib.SetShaderValue(Shader, _lightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(Shader, _lightVector, _vectors, ShaderUniformDataType.Vec4, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightColor, _colours, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValueV(Shader, _lightRange, _ranges, ShaderUniformDataType.Float, MaxLights);
        Raylib.SetShaderValue(Shader, _viewPosition, camera.transform.position, ShaderUniformDataType.Vec3);
        var fog = RenderSettings.fogColor;
        // Zero turns fog off. The enum's number goes to the shader unchanged, where 1 is linear, 2
        // exponential and any higher value exponential squared, so the two numberings must stay in
        // step.
        Raylib.SetShaderValue(Shader, _fogMode, RenderSettings.fog ? (int)RenderSettings.fogMode : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, new Vector3(fog.r, fog.g, fog.b), ShaderUniformDataType.Vec3);
        // Packed as x = start, y = end, z = density; linear fog reads the first two, the
        // exponential modes only z.
        Raylib.SetShaderValue(Shader, _fogParams,
            new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity), ShaderUniformDataType.Vec3);
    }

    /// <summary>Per material: lit or not, and which way the main texture's rows run.</summary>
    public void SetMaterial(bool lit, bool textureBottomUp)
    {
        Raylib.SetShaderValue(Shader, _lit, lit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _bottomUp, textureBottomUp ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
