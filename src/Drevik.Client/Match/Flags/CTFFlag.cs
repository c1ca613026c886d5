using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match.Flags;

/// <summary>
/// A team's flag in capture-the-flag. The server moves it; touching it asks the server for it: an enemy flag
/// is taken at once, the own flag lying away from home is returned, the own flag at home only shows a tip. A
/// taking the server does not answer within <see cref="PickupAnswerTime"/> is undone.
/// </summary>
public sealed class CTFFlag : Component
{
    /// <summary>Where the local character's feet touch the flag.</summary>
    public static readonly UprightVolume Touch = new(1.1f, 0.5f, 2.2f);

    /// <summary>How long a taking shown before the server's word stands without it.</summary>
    public static readonly NanoTime PickupAnswerTime = NanoTime.Seconds(1.5);

    private readonly List<MeshRenderer> m_renderers = [];
    private MatchServices m_services = null!;
    private Action<CTFFlag> m_remove = null!;
    private MeshRenderer? m_beam;
    private bool m_touchable = true;
    private VolumePresence m_touch;
    private (NanoTime At, bool WasAtSpawn)? m_asked;

    /// <summary>1 blue, 2 red.</summary>
    public int Team { get; set; }

    /// <summary>Resting at the team's flag stand.</summary>
    public bool IsAtSpawn { get; set; }

    public Player? CarriedBy { get; set; }

    /// <summary>Where pointers on screen aim at the flag.</summary>
    public Transform IndicatorPoint { get; private set; } = null!;

    public static readonly Template BlueTemplate = new("FlagBlue", flag => Build(flag, Teams.Blue));

    public static readonly Template RedTemplate = new("FlagRed", flag => Build(flag, Teams.Red));

    /// <summary>Taken by the local character and not yet confirmed by the server.</summary>
    public bool IsPickupPending => m_asked != null;

    /// <summary>
    /// Hands the flag what it works with: the session it asks for it, the local character that touches it, and
    /// how it leaves the arena when the own flag is returned.
    /// </summary>
    public void Bind(MatchServices services, Action<CTFFlag> remove)
    {
        m_services = services;
        m_remove = remove;
    }

    /// <summary>Carried now: nobody can touch it until the server places it again.</summary>
    public void SetCarried()
    {
        m_touchable = false;
        IsAtSpawn = false;
        m_asked = null;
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
        LocalPlayer? local = m_services.LocalPlayer();
        (bool entered, bool left) = m_touch.Update(m_touchable && CarriedBy == null && local != null && Touches(local.Transform.Position));
        if (entered)
            Touched(local!);
        else if (left && local != null && local.Team == Team)
            FlagTips.Clear();
        if (m_asked is { } asked && CarriedBy == null && m_services.Session.FrameTime - asked.At > PickupAnswerTime)
            RollBack(asked.WasAtSpawn);
    }

    /// <summary>The server did not give the flag to the local character: it stands where it stood, touchable again.</summary>
    private void RollBack(bool wasAtSpawn)
    {
        m_asked = null;
        m_touchable = true;
        IsAtSpawn = wasAtSpawn;
        ShowFlag(true);
    }

    private bool Touches(Vector3 feet) => Touch.Contains(Transform.Position, feet);

    private void Touched(LocalPlayer local)
    {
        if (local.Team == Team)
        {
            if (IsAtSpawn)
            {
                // A carrier at home hears from the stand where to take the flag instead.
                if (local.Flag == null)
                    FlagTips.Show(FlagTips.OwnFlag);
                return;
            }
            // The own flag lying in the field goes home; the server spawns it there anew.
            m_services.Session.Send(new PickupFlag { Team = Team }, Channel.Type.Reliable);
            m_remove(this);
            return;
        }
        m_services.Session.Send(new PickupFlag { Team = Team }, Channel.Type.Reliable);
        bool wasAtSpawn = IsAtSpawn;
        SetCarried();
        ShowFlag(false);
        m_asked = (m_services.Session.FrameTime, wasAtSpawn);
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
