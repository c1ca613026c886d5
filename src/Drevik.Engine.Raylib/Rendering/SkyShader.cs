/*
 * Holds the two GLSL stages that SkyPass compiles into one program. The vertex stage hands each
 * point of the sphere on as a direction, and the fragment stage turns that direction into an
 * opaque colour. SkyPass looks the uniforms up by name, so renaming one here means renaming it
 * there.
 */
namespace Drevik.Engine.Raylib.Rendering;

/// <summary>
/// The GLSL of the sky: a sphere round the eye coloured by the direction it is seen in, the horizon's colour rising
/// to the top's, and from the medium quality on the sun's disc and value-noise clouds drifting with the wind.
/// </summary>
internal static class SkyShader
{
    /// <summary>
    /// The untransformed position serves as the view direction because the sphere is centred on its
    /// origin and SkyPass only scales it and moves it to the eye; a rotation in the model matrix
    /// would not turn the sky. The names vertexPosition and mvp are ones raylib binds by default.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Both gradients equal the horizon colour at d.y = 0, so no seam shows; straight down it
    /// darkens to 0.65 of it. The sun's disc is full within about 1.4 degrees of its centre and
    /// gone by 2. Layers sums to at most 0.9375, so clouds = 0, whose threshold starts at 1, gives
    /// a clear sky, while clouds = 1 reaches full cover from 0.25. Adding 0.12 to d.y keeps the
    /// division finite near the horizon. Clouds are mixed in after the sun and so hide it, by up to
    /// 85 percent.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 direction;
        uniform vec3 horizon;
        uniform vec3 top;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float clouds;
        uniform vec2 wind;
        uniform float time;
        uniform int quality;
        out vec4 finalColor;

        float Hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }

        float Noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(Hash(i), Hash(i + vec2(1.0, 0.0)), f.x), mix(Hash(i + vec2(0.0, 1.0)), Hash(i + vec2(1.0)), f.x), f.y);
        }

        float Layers(vec2 p)
        {
            float sum = 0.0;
            float weight = 0.5;
            for (int i = 0; i < 4; i++)
            {
                sum += Noise(p) * weight;
                p = p * 2.03 + vec2(1.7, 9.2);
                weight *= 0.5;
            }
            return sum;
        }

        void main()
        {
            vec3 d = normalize(direction);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 color = mix(horizon, top, pow(up, 0.6));
            if (d.y < 0.0)
                color = horizon * (1.0 + 0.35 * d.y);
            if (quality > 0)
            {
                float toSun = max(dot(d, sunDirection), 0.0);
                color += sunColor * (pow(toSun, 48.0) * 0.35 + smoothstep(0.9994, 0.9997, toSun) * 1.2);
                if (d.y > 0.0)
                {
                    // Clouds on a flat layer overhead, thinning into the haze at the horizon.
                    vec2 p = d.xz / (d.y + 0.12) * 1.6 + wind * time * 40.0;
                    float cover = smoothstep(1.0 - clouds, 1.25 - clouds, Layers(p)) * smoothstep(0.02, 0.25, d.y);
                    vec3 cloud = mix(vec3(1.0), horizon, 0.3) * (0.85 + 0.25 * toSun);
                    color = mix(color, cloud, cover * 0.85);
                }
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
