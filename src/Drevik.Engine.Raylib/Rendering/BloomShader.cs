namespace Drevik.Engine.Raylib.Rendering;

/// <summary>
/// The GLSL of the bloom at the high quality: what is brighter than most of the frame kept at a quarter of its size,
/// then spread over its surroundings and added to the frame.
/// </summary>
internal static class BloomShader
{
    public const string Bright = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float peak = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * smoothstep(0.88, 1.0, peak), 1.0);
        }
        """;

    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloom;
        uniform vec2 bloomTexel;
        out vec4 finalColor;
        void main()
        {
            vec3 glow = vec3(0.0);
            float total = 0.0;
            for (int x = -3; x <= 3; x++)
                for (int y = -3; y <= 3; y++)
                {
                    float w = exp(-float(x * x + y * y) / 6.0);
                    glow += texture(bloom, fragTexCoord + vec2(x, y) * bloomTexel * 1.5).rgb * w;
                    total += w;
                }
            finalColor = vec4(texture(texture0, fragTexCoord).rgb + glow / total * 0.6, 1.0);
        }
        """;
}
