using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Flags;

/// <summary>
/// A team's flag in capture-the-flag. The server moves it; touching it asks the server for it: an enemy flag
/// is taken at once, the own flag lying away from home is returned, the own flag at home does nothing.
/// </summary>
public sealed class CTFFlag : Component
{
    /// <summary>How close the local character's feet come to touch the flag.</summary>
    public const float TouchRadius = 1.1f;
    public const float TouchHeight = 2.2f;

    private readonly List<MeshRenderer> m_renderers = [];
    private MeshRenderer? m_beam;
    private bool m_touchable = true;
    private bool m_touching;

    /// <summary>1 blue, 2 red.</summary>
    public int Team { get; set; }

    /// <summary>Resting at the team's flag stand.</summary>
    public bool IsAtSpawn { get; set; }

    public Player? CarriedBy { get; set; }

    /// <summary>Where pointers on screen aim at the flag.</summary>
    public Transform IndicatorPoint { get; private set; } = null!;

    public static readonly Template BlueTemplate = new("FlagBlue", flag => Build(flag, MatchSystem.TeamBlue));

    public static readonly Template RedTemplate = new("FlagRed", flag => Build(flag, MatchSystem.TeamRed));

    /// <summary>Carried now: nobody can touch it until the server places it again.</summary>
    public void SetCarried()
    {
        m_touchable = false;
        IsAtSpawn = false;
    }

    /// <summary>Hides the flag (a carrier seen from inside keeps only its shadow) or shows it.</summary>
    public void ShowFlag(bool show)
    {
        if (m_beam != null)
            m_beam.Visible = show;
        foreach (MeshRenderer renderer in m_renderers)
            renderer.Shadows = show ? ShadowMode.On : ShadowMode.ShadowsOnly;
    }

    protected override void FixedUpdate()
    {
        LocalPlayer? local = PlayerSystem.Instance?.LocalPlayer;
        bool touching = m_touchable && CarriedBy == null && local != null && Touches(local.Transform.Position);
        if (touching && !m_touching)
            Touched(local!);
        m_touching = touching;
    }

    private bool Touches(Vector3 feet)
    {
        Vector3 offset = feet - Transform.Position;
        return offset.Y > -0.5f && offset.Y < TouchHeight && offset.X * offset.X + offset.Z * offset.Z < TouchRadius * TouchRadius;
    }

    private void Touched(LocalPlayer local)
    {
        if (local.Team == Team)
        {
            if (IsAtSpawn)
                return;
            // The own flag lying in the field goes home; the server spawns it there anew.
            NetClient.Send(new PickupFlag { Team = Team }, Channel.Type.Reliable);
            PlayerSystem.Instance?.RemoveFlag(this);
            return;
        }
        NetClient.Send(new PickupFlag { Team = Team }, Channel.Type.Reliable);
        SetCarried();
        ShowFlag(false);
    }

    private static void Build(GameObject root, int team)
    {
        var flag = root.AddComponent(new CTFFlag { Team = team });
        Color color = TeamColors.Body(team);
        flag.Part(root, ModelMeshes.Cylinder(0.05f, 2.6f), new Vector3(0, 1.3f, 0), Material.Lit(new Color(220, 222, 228)));
        flag.Part(root, ModelMeshes.Sphere(0.09f), new Vector3(0, 2.62f, 0), new Material { Color = color, Emission = 0.6f });
        flag.Part(root, ModelMeshes.Box(new Vector3(0.95f, 0.6f, 0.04f)), new Vector3(0.5f, 2.2f, 0), new Material { Color = color, Emission = 0.25f });
        GameObject beam = root.CreateChild("Beam");
        beam.Transform.LocalPosition = new Vector3(0, 9f, 0);
        flag.m_beam = beam.AddComponent(new MeshRenderer
        {
            Mesh = ModelMeshes.Cylinder(0.3f, 18f),
            Material = new Material { Color = color.WithAlpha(0.22f), Emission = 0.9f, FlatShading = false },
            Shadows = ShadowMode.Off,
        });
        GameObject indicator = root.CreateChild("Indicator");
        indicator.Transform.LocalPosition = new Vector3(0, 2.9f, 0);
        flag.IndicatorPoint = indicator.Transform;
    }

    private void Part(GameObject root, Mesh mesh, Vector3 position, Material material)
    {
        GameObject part = root.CreateChild("Part");
        part.Transform.LocalPosition = position;
        m_renderers.Add(part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material }));
    }
}
