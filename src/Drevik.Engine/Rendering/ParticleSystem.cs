using System.Numerics;
using Drevik.Engine.Resources;

namespace Drevik.Engine.Rendering;

/// <summary>
/// Simple particles (muzzle flashes, impacts, explosions, pickups): camera-facing dots thrown out along this object's
/// forward axis within a cone, falling, slowing, shrinking and fading over their life. They live in world space, so
/// they stay put when the emitter moves; the object's scale scales their spread, speed and size. Simulated in the
/// frame update on game time, headless too; a fixed <see cref="Seed"/> makes every play the same.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static readonly Lazy<Texture> s_softDot = new(() => new Texture(SoftDot(32)));

    private Particle[] m_particles = [];
    private int m_alive;
    private uint m_random;
    private float m_elapsed;
    private float m_emitDebt;
    private bool m_playing;
    private bool m_played;
    private bool m_playPending;

    public ParticleSystem()
    {
        Shadows = ShadowMode.Off;
    }

    /// <summary>Seconds the emitter keeps emitting after <see cref="Play"/>.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts over when <see cref="Duration"/> ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays at the first frame update after the object becomes active, so settings made just after adding apply.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst { get; set; } = 20;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds a particle lives: a random value between the two.</summary>
    public (float Min, float Max) Lifetime { get; set; } = (0.4f, 0.8f);

    /// <summary>Units per second at birth: a random value between the two.</summary>
    public (float Min, float Max) Speed { get; set; } = (2f, 5f);

    /// <summary>Full angle of the cone round the forward axis that particles leave in; 360 throws them every way.</summary>
    public float ConeAngle { get; set; } = 60f;

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>How much of the physics gravity pulls on particles (0 floats, 1 falls like a body).</summary>
    public float GravityScale { get; set; }

    /// <summary>Velocity lost per second, as in <c>v × (1 − drag × dt)</c>.</summary>
    public float Drag { get; set; }

    /// <summary>Particles alive at once at most; more are not emitted.</summary>
    public int MaxParticles { get; set; } = 200;

    public uint Seed { get; set; } = 1;

    public bool Additive { get; set; } = true;

    /// <summary>The picture of one particle; a soft round dot when none is set.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Destroys the object once it has played, stopped emitting and lost its last particle (one-shot effects).</summary>
    public bool DestroyWhenFinished { get; set; }

    public int AliveCount => m_alive;

    public bool IsPlaying => m_playing;

    /// <summary>Playing, or particles still in the air.</summary>
    public bool IsAlive => m_playing || m_alive > 0;

    internal override bool IsTransparent => true;

    /// <summary>Starts emitting from the beginning (with its burst), keeping particles already in the air.</summary>
    public void Play()
    {
        m_random = Seed == 0 ? 1u : Seed;
        m_elapsed = 0f;
        m_emitDebt = 0f;
        m_playing = true;
        m_played = true;
        Emit(Burst);
    }

    /// <summary>Stops emitting; particles in the air live out their time.</summary>
    public void Stop() => m_playing = false;

    public void Clear() => m_alive = 0;

    /// <summary>Throws out <paramref name="count"/> particles now, as many as fit under <see cref="MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        if (m_particles.Length < MaxParticles)
            Array.Resize(ref m_particles, MaxParticles);
        float scale = Scale;
        Vector3 origin = Transform.Position;
        for (int i = 0; i < count && m_alive < Math.Min(MaxParticles, m_particles.Length); i++)
        {
            float life = MathF.Max(1e-3f, Between(Lifetime.Min, Lifetime.Max));
            m_particles[m_alive++] = new Particle
            {
                Position = origin,
                Velocity = RandomDirection() * (Between(Speed.Min, Speed.Max) * scale),
                Life = life,
                Age = 0f,
            };
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_playPending = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool start = m_playPending && PlayOnEnable;
        m_playPending = false;
        if (start)
            Play();
        else if (m_playing)
        {
            m_elapsed += dt;
            m_emitDebt += EmissionRate * dt;
            int due = (int)m_emitDebt;
            m_emitDebt -= due;
            Emit(due);
            if (m_elapsed >= Duration)
            {
                if (Loop)
                    Play();
                else
                    m_playing = false;
            }
        }
        Simulate(dt);
        if (DestroyWhenFinished && m_played && !IsAlive)
            GameObject.Destroy();
    }

    internal override void Draw(IRenderPass pass)
    {
        if (pass.IsShadowPass || m_alive == 0)
            return;
        Transform camera = pass.Camera.Transform;
        Vector3 right = camera.Right, up = camera.Up;
        float scale = Scale;
        pass.BeginQuads(Texture ?? s_softDot.Value, Additive);
        for (int i = 0; i < m_alive; i++)
        {
            ref Particle p = ref m_particles[i];
            float t = p.Age / p.Life;
            float half = (StartSize + (EndSize - StartSize) * t) * scale * 0.5f;
            Vector3 r = right * half, u = up * half;
            pass.Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u,
                Color.Lerp(StartColor, EndColor, t), new Rect(0, 0, 1, 1));
        }
        pass.EndQuads();
    }

    private float Scale
    {
        get
        {
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    private void Simulate(float dt)
    {
        Vector3 gravity = Physics.Gravity * GravityScale;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < m_alive;)
        {
            ref Particle p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p = m_particles[--m_alive]; // the last one takes its place
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>A unit vector within the cone round the forward axis, spread evenly over the cone's cap.</summary>
    private Vector3 RandomDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 360f) * 0.5f * MathF.PI / 180f);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        (float s, float c) = MathF.SinCos(Next() * MathF.Tau);
        Vector3 local = new(sin * c, sin * s, -cos); // forward is −Z
        return Vector3.Transform(local, Transform.Rotation);
    }

    private float Between(float min, float max) => min + (max - min) * Next();

    /// <summary>xorshift32: cheap, seeded, the same sequence on every machine.</summary>
    private float Next()
    {
        m_random ^= m_random << 13;
        m_random ^= m_random >> 17;
        m_random ^= m_random << 5;
        return (m_random >> 8) * (1f / (1 << 24));
    }

    private static Image SoftDot(int size)
    {
        var image = new Image(size, size);
        float centre = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (size * 0.5f);
                float alpha = Math.Clamp(1f - d, 0f, 1f);
                image.SetPixel(x, y, Color.White.WithAlpha(alpha * alpha * (3f - 2f * alpha)));
            }
        }
        return image;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Life;
        public float Age;
    }
}
