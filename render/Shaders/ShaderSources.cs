namespace Warline.Render.Shaders;

/// <summary>
/// Our GLSL 330 programs. The lit program draws every mesh: one directional light (diffuse), ambient light, the
/// material's colour and texture, optional shadow-map cascades, distance fog. Each program comes in two forms:
/// instanced (the model matrix arrives per instance in the <c>instanceTransform</c> attribute) and single (a
/// <c>matModel</c> uniform).
/// </summary>
internal static class ShaderSources
{
    public const int MaxCascades = 4;

    /// <summary>The lit vertex program; <paramref name="faceted"/>: for meshes of flat faces with one vertex per corner (see <see cref="LitFeatures.Faceted"/>).</summary>
    public static string LitVertex(bool instanced, bool faceted = false) => Header(instanced) + Define("FACETED", faceted) + """
        in vec3 vertexPosition;
        uniform mat4 viewProj;
        out vec3 fragPosition;
        #ifdef INSTANCE_COLOUR
        flat out vec4 fragTint;
        #endif
        #if FACETED
        out vec3 fragLocal;
        #else
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform vec2 tiling;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        #endif

        void main()
        {
            mat4 model = MODEL_MATRIX;
        #ifdef INSTANCE_COLOUR
            fragTint = INSTANCE_COLOUR;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            gl_Position = viewProj * world;
        #if FACETED
            fragLocal = vertexPosition;
        #else
            // Exact normals under rotation and non-uniform scale without a per-vertex inverse:
            // dividing by the squared axis scales turns mat3(model) into its inverse transpose.
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            fragTexCoord = vertexTexCoord * tiling;
        #endif
        }
        """;

    /// <summary>The lit fragment program compiled with only the given features (see <see cref="LitFeatures"/>).</summary>
    public static string LitFragment(LitFeatures features, bool instanced = false) =>
        // Gathers are core from GLSL 4.00; a 3.30 device may still offer them, and one that does not leaves the
        // extension's name undefined, which the program checks.
        "#version 330\n#extension GL_ARB_texture_gather : enable\n"
        + Define("INSTANCED", instanced)
        + Define("TEXTURED", features.HasFlag(LitFeatures.Textured))
        + Define("CUT_OUT", features.HasFlag(LitFeatures.Textured) && !features.HasFlag(LitFeatures.OpaqueTexture))
        + Define("SHADER_ANISO", features.HasFlag(LitFeatures.Textured | LitFeatures.ShaderAniso))
        + Define("SHADOW_MAP", features.HasFlag(LitFeatures.ShadowMap))
        + Define("SOFT_SHADOWS", features.HasFlag(LitFeatures.ShadowMap | LitFeatures.SoftShadows))
        + Define("GATHERED_SHADOWS", features.HasFlag(LitFeatures.ShadowMap | LitFeatures.SoftShadows | LitFeatures.GatheredShadowTaps))
        + Define("FACETED", features.HasFlag(LitFeatures.Faceted))
        + LitFragmentBody;

    static string Define(string name, bool on) => $"#define {name} {(on ? 1 : 0)}\n";

    const string LitFragmentBody = """
        in vec3 fragPosition;
        #if FACETED
        in vec3 fragLocal;
        uniform vec2 tiling;
        #else
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        #if INSTANCED
        flat in vec4 fragTint;        // the surface colour comes with each instance
        #define SURFACE_COLOUR fragTint
        #else
        uniform vec4 colDiffuse;
        #define SURFACE_COLOUR colDiffuse
        #endif
        uniform vec3 lightDir;        // the way the light travels
        uniform vec3 lightColor;      // colour times intensity
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;        // start, end; end <= start turns fog off
        uniform sampler2D shadowMap;
        uniform int cascadeCount;     // 0: no shadow map
        uniform mat4 lightViewProj[4];
        uniform vec4 cascadeRect[4];  // where each cascade sits in the shadow atlas: offset xy, scale zw
        uniform vec4 cascadeFar;      // far end of each cascade, as distance from the camera
        uniform vec2 shadowTexel;     // one texel of the atlas
        uniform float shadowStrength;
        uniform float shadowSoft;     // 1: 3x3 filtered edges, 0: one tap
        uniform float anisoTaps;      // 2 or more: filtered here, with up to that many taps; else the texture's own filtering
        out vec4 finalColor;

        // Anisotropic filtering done here rather than by the texture unit (a software rasteriser's own costs more
        // than the rest of the ground's shading): as many taps along the long side of the pixel's footprint on the
        // texture as it is longer than the short side, up to anisoTaps, from the mip level of the short side.
        vec4 surfaceColor(vec2 uv)
        {
        #if !TEXTURED
            return vec4(1.0);
        #elif !SHADER_ANISO
            return texture(texture0, uv);
        #else
            if (anisoTaps < 1.5) return texture(texture0, uv);
            vec2 size = vec2(textureSize(texture0, 0));
            vec2 du = dFdx(uv), dv = dFdy(uv);
            float lx = dot(du * size, du * size), ly = dot(dv * size, dv * size);
            float major = max(lx, ly), minor = min(lx, ly);
            float taps = clamp(ceil(sqrt(major / max(minor, 1e-12))), 1.0, anisoTaps);
            vec2 axis = lx > ly ? du : dv;
            float lod = 0.5 * log2(max(minor, major / (taps * taps)));
            vec4 sum = vec4(0.0);
            for (float i = 0.0; i < taps; i += 1.0)
                sum += textureLod(texture0, uv + axis * ((i + 0.5) / taps - 0.5), lod);
            return sum / taps;
        #endif
        }

        #if SHADOW_MAP
        float shadowAt(vec3 pos, vec3 n, float ndl)
        {
            float dist = length(pos - cameraPos);
            int c = -1;
            for (int i = 0; i < 4; i++)
                if (i < cascadeCount && c < 0 && dist < cascadeFar[i]) c = i;
            if (c < 0) return 1.0;
            // Pushing the lookup point out along the normal hides acne on slopes facing away from the sun.
            vec4 lp = lightViewProj[c] * vec4(pos + n * 0.04 * float(c + 1), 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            vec2 uv = cascadeRect[c].xy + p.xy * cascadeRect[c].zw;
            float bias = mix(0.0025, 0.0008, ndl) * float(c + 1);
        #if !SOFT_SHADOWS
            return texture(shadowMap, uv).r + bias < p.z ? 0.0 : 1.0;
        #elif GATHERED_SHADOWS && defined(GL_ARB_texture_gather)
            // The nine texels around the lookup's own in four gathers of 2x2 (corners between texels t-1|t and
            // t+1|t+2 on each axis), compared as the taps below compare them: each texture read is the soft
            // shadow's price on the ground (game-frame, battles at quality 4), and a gather reads four texels for
            // about the price of one tap. A gather's texels come as (0,1) (1,1) (1,0) (0,0).
            vec2 size = vec2(textureSize(shadowMap, 0));
            vec2 t = floor(uv * size);
            vec4 z = vec4(p.z - bias);
            vec4 low = step(z, textureGather(shadowMap, t / size));
            vec4 right = step(z, textureGather(shadowMap, (t + vec2(2.0, 0.0)) / size));
            vec4 up = step(z, textureGather(shadowMap, (t + vec2(0.0, 2.0)) / size));
            vec4 corner = step(z, textureGather(shadowMap, (t + vec2(2.0, 2.0)) / size));
            return (dot(low, vec4(1.0)) + right.x + right.w + up.z + up.w + corner.w) / 9.0;
        #else
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    lit += texture(shadowMap, uv + vec2(x, y) * shadowTexel).r + bias < p.z ? 0.0 : 1.0;
            return lit / 9.0;
        #endif
        }
        #endif

        #if FACETED
        // Where a box's mesh would put the texture: the face is the one whose plane the triangle lies in, u runs
        // across it and v down it as on the box with a vertex per face corner.
        vec2 boxPlace(vec3 p)
        {
            vec3 a = abs(cross(dFdx(p), dFdy(p)));
            if (a.x >= a.y && a.x >= a.z) return vec2(p.x > 0.0 ? p.z + 0.5 : 0.5 - p.z, 0.5 + p.y);
            if (a.y >= a.z) return vec2(p.x + 0.5, p.y > 0.0 ? 0.5 + p.z : 0.5 - p.z);
            return vec2(p.z > 0.0 ? 0.5 - p.x : p.x + 0.5, 0.5 + p.y);
        }
        #endif

        void main()
        {
        #if FACETED
            // Flat faces: the normal is across the change of position from pixel to pixel, turned to the eye (only
            // faces towards it are drawn).
            vec3 faceNormal = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(faceNormal, cameraPos - fragPosition) < 0.0) faceNormal = -faceNormal;
            vec4 tex = surfaceColor(boxPlace(fragLocal) * tiling);
        #else
            vec4 tex = surfaceColor(fragTexCoord);
        #endif
            vec4 base = tex * SURFACE_COLOUR;
        #if CUT_OUT
            // A texture's clear cut-outs let through what is behind. Without a texture, or with one that has no clear
            // texels on an opaque surface, nothing is cut out (fully clear see-through surfaces are not drawn at all):
            // a program that may discard must shade a pixel before it knows whether the pixel is hidden, one that
            // never does is spared the shading of what lies behind what is already drawn (game-frame, battles at
            // quality 4).
            if (base.a < 0.02) discard;
        #endif
            vec3 color;
            if (unlit > 0.5)
            {
                color = base.rgb;
            }
            else
            {
        #if FACETED
                vec3 n = faceNormal;
        #else
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
        #endif
                float ndl = max(dot(n, -lightDir), 0.0);
                float lit = 1.0;
        #if SHADOW_MAP
                if (cascadeCount > 0 && ndl > 0.0) lit = mix(1.0, shadowAt(fragPosition, n, ndl), shadowStrength);
        #endif
                // A little light from the sky side keeps faces turned from the sun from going flat.
                float sky = 0.75 + 0.25 * n.y;
                color = base.rgb * (ambient * sky + lightColor * ndl * lit);
            }
            color += emission;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(fragPosition - cameraPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public static string DepthVertex(bool instanced) => Header(instanced) + """
        in vec3 vertexPosition;
        uniform mat4 viewProj;
        void main()
        {
            gl_Position = viewProj * (MODEL_MATRIX * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // The instance matrix takes fixed slots 8 to 11, past the mesh's own attributes (0 to 7): the instance slots
    // stay enabled on the mesh's vertex array, and a program that let the linker choose (the depth program would
    // get slot 1) would cover the texture coordinates of every later draw. The matrices arrive in our row-by-row
    // layout, so the columns the attribute holds are the model matrix's rows.
    // The model matrix's last row is always (0, 0, 0, 1), so instances carry their surface colour in its place.
    static string Header(bool instanced) => instanced
        ? "#version 330\nlayout(location = 8) in mat4 instanceTransform;\n"
          + "#define MODEL_MATRIX transpose(mat4(instanceTransform[0], instanceTransform[1], instanceTransform[2], vec4(0.0, 0.0, 0.0, 1.0)))\n"
          + "#define INSTANCE_COLOUR instanceTransform[3]\n"
        : "#version 330\nuniform mat4 matModel;\n#define MODEL_MATRIX matModel\n";
}
