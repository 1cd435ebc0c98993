namespace Kobalen.Engine.Window;

/// <summary>
/// The GLSL of every program in <see cref="ShaderProgram"/>: one vertex stage for all (skinned when compiled with
/// SKINNED), and a fragment stage per program. Material properties are uniforms of their own names ("_Color");
/// the program's textures are texture0 to texture2, bound from the properties its entry names.
/// </summary>
internal static class ShaderSources
{
    public const int MaxBones = 64;

    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef SKINNED
        layout(location = 6) in vec4 boneIds;
        layout(location = 7) in vec4 boneWeights;
        uniform mat4 boneMatrices[MAX_BONES];
        uniform int boneLimit;
        #endif
        #ifdef CORNER_RAYS
        uniform mat4 _FrustumCornersWS;
        out vec3 cornerRay;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 position = vec4(vertexPosition, 1.0);
            vec3 normal = vertexNormal;
        #ifdef SKINNED
            vec4 w = vec4(boneWeights.x, boneLimit >= 2 ? boneWeights.y : 0.0, boneLimit >= 4 ? boneWeights.z : 0.0, boneLimit >= 4 ? boneWeights.w : 0.0);
            w /= max(w.x + w.y + w.z + w.w, 0.0001);
            mat4 skin = w.x * boneMatrices[int(boneIds.x)] + w.y * boneMatrices[int(boneIds.y)]
                      + w.z * boneMatrices[int(boneIds.z)] + w.w * boneMatrices[int(boneIds.w)];
            position = skin * position;
            normal = mat3(skin) * normal;
        #endif
            fragPosition = vec3(matModel * position);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
        #ifdef CORNER_RAYS
            // The vertex's z names its row of the corner rays; between the corners the ray is interpolated.
            cornerRay = _FrustumCornersWS[int(clamp(vertexPosition.z + 0.5, 0.0, 3.0))].xyz;
        #endif
            gl_Position = mvp * position;
        }
        """;

    /// <summary>Shared by the fragment stages: inputs, the scene's lights and fog, the texture's row order.</summary>
    public const string FragmentCommon = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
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
        uniform float nearPlane;
        uniform float farPlane;
        uniform float time;
        uniform vec4 viewportRect;
        out vec4 finalColor;
        vec2 uv() { return textureBottomUp == 1 ? fragTexCoord : vec2(fragTexCoord.x, 1.0 - fragTexCoord.y); }
        vec3 lightAt(int i, vec3 n, out float fade)
        {
            fade = 1.0;
            if (lightVector[i].w == 0.0) return normalize(-lightVector[i].xyz);
            vec3 d = lightVector[i].xyz - fragPosition;
            float dist = length(d);
            fade = clamp(1.0 - dist / max(lightRange[i], 0.0001), 0.0, 1.0);
            return d / max(dist, 0.0001);
        }
        // A depth from 0 to 1 in 24 bits over the colour channels of an 8-bit target (whole steps, so that
        // writing rounds nothing), and back; the depth target's clear colour, white, reads 1.
        vec3 packDepth(float d)
        {
            float v = floor(clamp(d, 0.0, 1.0) * 16777215.0 + 0.5);
            float r = floor(v / 65536.0);
            float g = floor((v - r * 65536.0) / 256.0);
            return vec3(r, g, v - r * 65536.0 - g * 256.0) / 255.0;
        }
        float unpackDepth(vec3 e)
        {
            vec3 b = floor(e * 255.0 + 0.5);
            return (b.r * 65536.0 + b.g * 256.0 + b.b) / 16777215.0;
        }
        vec3 fogged(vec3 colour)
        {
            if (fogMode == 0) return colour;
            float d = length(fragPosition - viewPosition);
            float f = fogMode == 1 ? (fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001)
                    : fogMode == 2 ? exp(-fogParams.z * d) : exp(-(fogParams.z * d) * (fogParams.z * d));
            return mix(fogColor, colour, clamp(f, 0.0, 1.0));
        }
        """;

    public const string Lit = """
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = texture(texture0, uv()) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                float fade;
                vec3 l = lightAt(i, n, fade);
                light += lightColor[i] * max(dot(n, l), 0.0) * fade;
            }
            finalColor = vec4(fogged(albedo.rgb * light), albedo.a);
        }
        """;

    public const string Unlit = """
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = texture(texture0, uv()) * _Color * fragColor;
            finalColor = vec4(fogged(albedo.rgb), albedo.a);
        }
        """;

    /// <summary>Two bands of light and a rim; "_ORTHOGRAPHIC" (models in UI) lights from the global character light.</summary>
    public const string Toon = """
        uniform vec4 _Color;
        uniform vec4 _GlobalCharLight;
        uniform vec4 _ShadowColor;
        void main()
        {
            vec4 albedo = texture(texture0, uv()) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            float lit = 0.0;
            vec3 tint = vec3(1.0);
        #ifdef _ORTHOGRAPHIC
            vec3 l = length(_GlobalCharLight.xyz) > 0.0 ? normalize(-_GlobalCharLight.xyz) : normalize(vec3(0.3, 0.6, -0.7));
            lit = dot(n, l);
        #else
            if (lightCount == 0) lit = 1.0;
            for (int i = 0; i < lightCount; i++)
            {
                float fade;
                vec3 l = lightAt(i, n, fade);
                lit = max(lit, dot(n, l) * fade);
                tint = lightColor[i];
            }
        #endif
            float band = lit > 0.35 ? 1.0 : 0.55;
            vec3 shade = _ShadowColor.a > 0.0 ? mix(_ShadowColor.rgb, vec3(1.0), band) : vec3(band);
            vec3 viewDir = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, viewDir), 0.0), 4.0) * 0.35;
            vec3 colour = albedo.rgb * (shade * max(tint, ambient + 0.6)) + rim;
        #ifdef HAIR
            vec3 h = normalize(viewDir + vec3(0.0, 1.0, 0.0));
            colour += step(0.92, max(dot(n, h), 0.0)) * 0.25;
        #endif
            finalColor = vec4(fogged(colour), albedo.a);
        }
        """;

    public const string Transparent = """
        uniform vec4 _Color;
        uniform vec4 _TintColor;
        void main()
        {
            vec4 tint = _TintColor.a > 0.0 ? _TintColor * 2.0 : _Color;
            finalColor = texture(texture0, uv()) * tint * fragColor;
        }
        """;

    public const string UIGray = """
        uniform vec4 _Color;
        void main()
        {
            vec4 c = texture(texture0, uv()) * _Color * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(g), c.a);
        }
        """;

    /// <summary>Pass 0 blurs across, pass 1 along, pass 2 tints the result.</summary>
    public const string Blur = """
        uniform vec4 _Color;
        uniform float _BlurSize;
        uniform vec4 _MainTex_TexelSize;
        uniform int pass;
        void main()
        {
            vec2 st = uv();
            if (pass == 2) { finalColor = texture(texture0, st) * (_Color.a > 0.0 ? _Color : vec4(1.0)); return; }
            vec2 step = (pass == 0 ? vec2(_MainTex_TexelSize.x, 0.0) : vec2(0.0, _MainTex_TexelSize.y)) * max(_BlurSize, 1.0);
            vec4 sum = texture(texture0, st) * 0.227;
            sum += (texture(texture0, st + step) + texture(texture0, st - step)) * 0.195;
            sum += (texture(texture0, st + 2.0 * step) + texture(texture0, st - 2.0 * step)) * 0.122;
            sum += (texture(texture0, st + 3.0 * step) + texture(texture0, st - 3.0 * step)) * 0.069;
            finalColor = sum / 1.0;
        }
        """;

    /// <summary>
    /// The snapshot blur: pass 0 averages four texels at the "_DownSampleValue" offset, passes 1 and 2 take seven
    /// weighted taps vertically and horizontally, spaced by 1 + that offset texels.
    /// </summary>
    public const string RapidBlur = """
        uniform float _DownSampleValue;
        uniform vec4 _MainTex_TexelSize;
        uniform int pass;
        void main()
        {
            vec2 st = uv();
            vec2 texel = _MainTex_TexelSize.xy;
            if (pass == 0)
            {
                vec2 d = texel * (0.5 + _DownSampleValue);
                finalColor = (texture(texture0, st + vec2(d.x, d.y)) + texture(texture0, st + vec2(-d.x, d.y))
                    + texture(texture0, st + vec2(d.x, -d.y)) + texture(texture0, st + vec2(-d.x, -d.y))) * 0.25;
                return;
            }
            vec2 step = (pass == 1 ? vec2(0.0, texel.y) : vec2(texel.x, 0.0)) * (1.0 + _DownSampleValue);
            vec4 sum = texture(texture0, st) * 0.227;
            sum += (texture(texture0, st + step) + texture(texture0, st - step)) * 0.195;
            sum += (texture(texture0, st + 2.0 * step) + texture(texture0, st - 2.0 * step)) * 0.122;
            sum += (texture(texture0, st + 3.0 * step) + texture(texture0, st - 3.0 * step)) * 0.069;
            finalColor = vec4(sum.rgb, 1.0);
        }
        """;

    /// <summary>A glowing rim with moving scan lines, drawn additively.</summary>
    public const string Hologram = """
        uniform vec4 _Color;
        uniform float _RimPower;
        uniform float _ScanSpeed;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 viewDir = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, viewDir), 0.0), _RimPower > 0.0 ? _RimPower : 2.0);
            float scan = 0.6 + 0.4 * step(0.5, fract(fragPosition.y * 12.0 - time * (_ScanSpeed > 0.0 ? _ScanSpeed : 1.0)));
            vec4 c = _Color.a > 0.0 ? _Color : vec4(0.3, 0.8, 1.0, 1.0);
            finalColor = vec4(c.rgb * (rim + 0.15) * scan, c.a * rim);
        }
        """;

    /// <summary>Lit like "Standard", going over to a glow with a bright rim as _EvolutionValue runs from 0 to 1.</summary>
    public const string Evolution = """
        uniform vec4 _Color;
        uniform vec4 _EvolutionColor;
        uniform float _EvolutionValue;
        void main()
        {
            vec4 albedo = texture(texture0, uv()) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                float fade;
                vec3 l = lightAt(i, n, fade);
                light += lightColor[i] * max(dot(n, l), 0.0) * fade;
            }
            vec3 glow = _EvolutionColor.a > 0.0 ? _EvolutionColor.rgb : vec3(1.0, 0.95, 0.8);
            float v = clamp(_EvolutionValue, 0.0, 1.0);
            float rim = pow(1.0 - max(dot(n, normalize(viewPosition - fragPosition)), 0.0), 2.0);
            finalColor = vec4(fogged(mix(albedo.rgb * light, glow, v) + glow * rim * v), albedo.a);
        }
        """;

    /// <summary>The projector's picture where the projector's texture matrix puts it, nothing outside its volume.</summary>
    public const string Projector = """
        uniform vec4 _Color;
        uniform mat4 _ProjectorMatrix;
        void main()
        {
            vec4 p = _ProjectorMatrix * vec4(fragPosition, 1.0);
            vec3 q = p.xyz / p.w;
            if (q.x < 0.0 || q.x > 1.0 || q.y < 0.0 || q.y > 1.0 || q.z < 0.0 || q.z > 1.0) discard;
            vec2 st = textureBottomUp == 1 ? q.xy : vec2(q.x, 1.0 - q.y);
            finalColor = texture(texture0, st) * _Color;
        }
        """;

    /// <summary>Distance from the near plane, 0 to 1 over the camera's range, packed into the colour (see unpackDepth).</summary>
    public const string DepthOnly = """
        void main()
        {
            float z = gl_FragCoord.z * 2.0 - 1.0;
            float linear = (2.0 * nearPlane * farPlane) / (farPlane + nearPlane - z * (farPlane - nearPlane));
            float d = clamp((linear - nearPlane) / max(farPlane - nearPlane, 0.0001), 0.0, 1.0);
            finalColor = vec4(packDepth(d), 1.0);
        }
        """;

    /// <summary>A caster's coverage: opaque white over the shadow texture's transparent black.</summary>
    public const string ShadowCaster = """
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Darkens what the projector's shadow texture covers: the coverage, softened over "_bulerWidth" texels and
    /// faded out at the edges of the projector's picture, times "_shadowfactor" as the black's opacity.
    /// </summary>
    public const string ProjectorShadow = """
        uniform mat4 _ProjectorMatrix;
        uniform float _bulerWidth;
        uniform float _shadowfactor;
        void main()
        {
            vec4 p = _ProjectorMatrix * vec4(fragPosition, 1.0);
            vec3 q = p.xyz / p.w;
            if (q.x < 0.0 || q.x > 1.0 || q.y < 0.0 || q.y > 1.0 || q.z < 0.0 || q.z > 1.0) discard;
            vec2 st = textureBottomUp == 1 ? q.xy : vec2(q.x, 1.0 - q.y);
            vec2 texel = max(_bulerWidth, 0.0) / vec2(textureSize(texture0, 0));
            float cover = 0.0;
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                    cover += texture(texture0, st + vec2(float(i), float(j)) * texel).a;
            cover /= 9.0;
            float edge = clamp(min(min(q.x, 1.0 - q.x), min(q.y, 1.0 - q.y)) * 20.0, 0.0, 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, cover * edge * clamp(_shadowfactor, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Fog over a camera's picture ("_MainTex") from its depth ("_CameraDepthTexture"): each pixel's point is the
    /// corner ray to the far plane, interpolated over the quad, scaled by the point's depth. The water below the
    /// surface ("_HeightParams": its height, the camera's height above it, the camera under it, half the density)
    /// grows denser with depth, so the fog is the density integrated along the part of the ray under the surface;
    /// the scene's fog mode adds distance fog from "_DistanceParams" x on. "_Color" a scales the whole.
    /// </summary>
    public const string UnderWaterFog = """
        uniform vec4 _Color;
        uniform vec4 _CameraWS;
        uniform vec4 _HeightParams;
        uniform vec4 _DistanceParams;
        uniform vec4 _SceneFogParams;
        uniform vec4 _SceneFogMode;
        in vec3 cornerRay;
        void main()
        {
            vec2 st = fragTexCoord;
            vec4 scene = texture(texture0, st);
            float depth = nearPlane + unpackDepth(texture(texture1, st).rgb) * (farPlane - nearPlane);
            vec3 toPoint = cornerRay * (depth / max(farPlane, 0.0001));
            float dist = length(toPoint);

            float fogDist = max(dist + _DistanceParams.x, 0.0);
            int mode = int(_SceneFogMode.x + 0.5);
            float keep = 1.0;
            if (mode == 1) keep = clamp(fogDist * _SceneFogParams.z + _SceneFogParams.w, 0.0, 1.0);
            else if (mode == 2) keep = exp2(-_SceneFogParams.y * fogDist);
            else if (mode == 3) { float x = _SceneFogParams.x * fogDist; keep = exp2(-x * x); }

            // Heights above the surface of the camera and of the point; the share of the ray under the surface.
            float c = _HeightParams.y, p = c + toPoint.y;
            float under;
            if (c <= 0.0 && p <= 0.0) under = 1.0;
            else if (c <= 0.0) under = -c / (p - c);
            else if (p <= 0.0) under = p / (p - c);
            else under = 0.0;
            float optical = _HeightParams.w * dist * under * (max(-c, 0.0) + max(-p, 0.0));
            keep *= exp(-optical);

            float fog = clamp((1.0 - keep) * _Color.a, 0.0, 1.0);
            finalColor = vec4(mix(scene.rgb, _Color.rgb, fog), 1.0);
        }
        """;

    /// <summary>A surface that shows "_ReflectionTex" at its own screen position, over its texture by "_Reflectivity" (0.6 unset).</summary>
    public const string Reflective = """
        uniform vec4 _Color;
        uniform float _Reflectivity;
        void main()
        {
            vec4 base = texture(texture0, uv()) * _Color * fragColor;
            vec2 screen = (gl_FragCoord.xy - viewportRect.xy) / viewportRect.zw;
            vec3 reflection = texture(texture1, screen).rgb;
            float k = _Reflectivity > 0.0 ? clamp(_Reflectivity, 0.0, 1.0) : 0.6;
            finalColor = vec4(fogged(mix(base.rgb, reflection, k)), 1.0);
        }
        """;

    /// <summary>The particle mask's image marks its area for masked particles and draws nothing itself.</summary>
    public const string ParticleMask = """
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;
}
