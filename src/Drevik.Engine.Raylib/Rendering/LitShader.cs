/*
 * Supplies the sources of two shader programs, which Graphics compiles in its constructor: Vertex
 * with Fragment for the lit view, and DepthVertex with DepthFragment for the shadow map. The depth
 * program runs first, and its result is what Fragment reads as shadowMap, through the
 * lightViewProj matrix that Vertex applies. Both vertex shaders choose a vertex's matrix by the
 * same rule, and they have to stay alike, or a moving piece would cast its shadow from another
 * place than where it is seen. Uniforms are found by name from C#, so renaming one here means
 * renaming it there.
 */
namespace Drevik.Engine.Raylib.Rendering;

/// <summary>
/// The GLSL of the lit pass: one sun with a shadow map, ambient light from above and below, fog, flat or smooth
/// shading, and from the medium quality on tiling detail, face edges, a few point lights and a rim; a colour and a glow
/// per vertex (the second texture coordinate's x) let one mesh carry parts of several looks, and a part per vertex
/// (its y) picks the matrix that places it from a small table, so a model of moving pieces is one draw.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The part number arrives as a float, so adding 0.5 before the cut to int rounds it: 1.9999
    /// becomes 2. Part 0 uses matModel and matNormal, parts 1 to 8 their own entry in the table,
    /// and a higher number would read past its end. A part's entry replaces matModel rather than
    /// adding to it, so it must lead all the way from mesh to world space. The position in light
    /// space is worked out per vertex and interpolated, which is exact for the orthographic light
    /// camera. A mesh without a second texture coordinate needs 0 there to be placed by matModel.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 parts[9];
        uniform mat4 lightViewProj;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightSpace;
        out vec4 fragColor;
        out float fragEmission;
        void main()
        {
            int part = int(vertexTexCoord2.y + 0.5);
            vec4 world = (part == 0 ? matModel : parts[part]) * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // Parts are moved rigidly, so their own matrix turns normals right.
            fragNormal = normalize(part == 0 ? vec3(matNormal * vec4(vertexNormal, 0.0)) : mat3(parts[part]) * vertexNormal);
            fragLightSpace = lightViewProj * world;
            fragColor = vertexColor;
            fragEmission = vertexTexCoord2.x;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>
    /// Unlit surfaces return before light, fog, flash and tone mapping. Detail is doubled, so mid
    /// grey (0.5) leaves the base colour unchanged. Shadow counts points outside the map as lit and
    /// averages 25 blended samples at shadowQuality 2, otherwise 9 plain ones; its bias grows as
    /// the surface turns from the sun, from 0.0015 face on to 0.002 at a cosine of 0.5. A point
    /// light's w is its range: halfway out, fade squared leaves a quarter. Fog covers half the
    /// colour at fogDistance, since 1 - 2^-1 is 0.5, and 0 turns it off. Tone mapping comes last,
    /// so it also compresses fog, rim and flash.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightSpace;
        in vec4 fragColor;
        in float fragEmission;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform sampler2D detailMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform vec3 eye;
        uniform float time;
        uniform int quality;
        uniform int unlit;
        uniform int flatShading;
        uniform int shadowQuality;
        uniform float emission;
        uniform float shadowTexel;
        uniform int hasDetail;
        uniform float detailScale;
        uniform vec2 detailMotion;
        uniform int edges;
        uniform float rim;
        uniform vec3 rimColor;
        uniform float flash;
        uniform int pointCount;
        uniform vec4 points[4];
        uniform vec3 pointColors[4];
        out vec4 finalColor;

        float Lit(vec2 uv, float depth)
        {
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        // Between four map texels, weighted by where the pixel falls: the edge runs smoothly instead of in steps.
        float LitBlended(vec2 uv, float depth)
        {
            vec2 texels = uv / shadowTexel - 0.5;
            vec2 f = fract(texels);
            vec2 origin = (floor(texels) + 0.5) * shadowTexel;
            float a = Lit(origin, depth);
            float b = Lit(origin + vec2(shadowTexel, 0.0), depth);
            float c = Lit(origin + vec2(0.0, shadowTexel), depth);
            float d = Lit(origin + vec2(shadowTexel), depth);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        float Shadow(vec3 n)
        {
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0)
                return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -lightDir)), 0.0015);
            float depth = p.z - bias;
            float lit = 0.0;
            if (shadowQuality == 2)
            {
                for (int x = -2; x <= 2; x++)
                    for (int y = -2; y <= 2; y++)
                        lit += LitBlended(p.xy + vec2(x, y) * shadowTexel, depth);
                return lit / 25.0;
            }
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += Lit(p.xy + vec2(x, y) * shadowTexel, depth);
            return lit / 9.0;
        }

        vec3 DetailAt(vec2 uv)
        {
            if (detailMotion == vec2(0.0))
                return texture(detailMap, uv).rgb;
            vec2 drift = detailMotion * time;
            return 0.5 * (texture(detailMap, uv + drift).rgb + texture(detailMap, uv * 0.83 - drift.yx).rgb);
        }

        // The detail texture seen from the three axes, blended by how much the surface faces each.
        vec3 Detail(vec3 n)
        {
            vec3 w = pow(abs(n), vec3(4.0));
            w /= w.x + w.y + w.z;
            vec3 p = fragPosition / detailScale;
            return DetailAt(p.zy) * w.x + DetailAt(p.xz) * w.y + DetailAt(p.xy) * w.z;
        }

        // 1 on a face's border, fading out within about a pixel and a half.
        float EdgeLine()
        {
            vec2 d = min(fragTexCoord, 1.0 - fragTexCoord) / max(fwidth(fragTexCoord), vec2(1e-5));
            return 1.0 - smoothstep(0.6, 1.8, min(d.x, d.y));
        }

        vec3 PointLights(vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 to = points[i].xyz - fragPosition;
                float distance = length(to);
                float fade = clamp(1.0 - distance / points[i].w, 0.0, 1.0);
                sum += pointColors[i] * fade * fade * (0.25 + 0.75 * max(dot(n, to / max(distance, 1e-4)), 0.0));
            }
            return sum;
        }

        // A filmic curve: bright glows roll off instead of clipping to flat white.
        vec3 ToneMapped(vec3 c)
        {
            c *= 0.95;
            return clamp((c * (2.51 * c + 0.03)) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }
            vec3 n = flatShading == 1 ? normalize(cross(dFdx(fragPosition), dFdy(fragPosition))) : normalize(fragNormal);
            if (quality > 0 && hasDetail == 1)
                base.rgb *= 2.0 * Detail(n);
            if (quality > 0 && edges == 1)
                base.rgb = mix(base.rgb, base.rgb * 1.45 + 0.05, 0.7 * EdgeLine());
            float diffuse = max(dot(n, -lightDir), 0.0);
            float shadow = shadowQuality > 0 && diffuse > 0.0 ? Shadow(n) : 1.0;
            vec3 light = mix(groundAmbient, ambient, n.y * 0.5 + 0.5) + lightColor * diffuse * shadow;
            if (quality > 0)
                light += PointLights(n);
            vec3 color = base.rgb * light + base.rgb * (emission + fragEmission);
            float distance = length(eye - fragPosition);
            if (fogDistance > 0.0)
                color = mix(color, fogColor, 1.0 - exp2(-pow(distance / fogDistance, 2.0)));
            // After the fog: the outline keeps a figure apart from any background, and far away it glows whole.
            if (quality > 0 && rim > 0.0)
            {
                float edge = pow(1.0 - max(dot(n, normalize(eye - fragPosition)), 0.0), 2.5);
                color = mix(color + rimColor * rim * edge, rimColor * 1.3, rim * smoothstep(15.0, 55.0, distance));
            }
            color = mix(color, vec3(1.0), flash);
            if (quality == 2)
                color = ToneMapped(color);
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>Depth only, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matModel;
        uniform mat4 parts[9];
        void main()
        {
            int part = int(vertexTexCoord2.y + 0.5);
            gl_Position = matProjection * matView * (part == 0 ? matModel : parts[part]) * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shadow map has only a depth attachment, so the white written here is stored nowhere;
    /// what counts is the depth that the rasteriser writes for each fragment by itself. Since no
    /// texture or alpha is looked at, a caster's shadow has the full shape of its triangles, even
    /// where its texture has holes. Discarding fragments here would be the way to cut holes into
    /// shadows, and would need the texture coordinate passed on by DepthVertex, which now reads
    /// only position and part.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
