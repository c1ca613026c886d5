namespace Drevik.Engine.Raylib.Rendering;

/// <summary>
/// The GLSL of the lit pass: one sun with a shadow map, ambient light, flat or smooth shading; a colour and a glow
/// per vertex (the second texture coordinate's x) let one mesh carry parts of several looks, and a part per vertex
/// (its y) picks the matrix that places it from a small table, so a model of moving pieces is one draw.
/// </summary>
internal static class LitShader
{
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
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        uniform int flatShading;
        uniform int shadowQuality;
        uniform float emission;
        uniform float shadowTexel;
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

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }
            vec3 n = flatShading == 1 ? normalize(cross(dFdx(fragPosition), dFdy(fragPosition))) : normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float shadow = shadowQuality > 0 && diffuse > 0.0 ? Shadow(n) : 1.0;
            vec3 light = ambient + lightColor * diffuse * shadow;
            finalColor = vec4(base.rgb * light + base.rgb * (emission + fragEmission), base.a);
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

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
