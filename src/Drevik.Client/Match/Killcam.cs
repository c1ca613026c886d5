/*
 * Movement, shots and spawns are recorded into one buffer the whole time the component is enabled,
 * because a kill is only known after the moments worth showing have passed. A kill message arms
 * m_due; Update starts the replay once its pause is over, then poses the scene from the buffer
 * each frame until time runs out, a key is pressed or the own character spawns. Start and Stop are
 * a pair: what Start creates or hides, and the figures and lines made while playing, Stop destroys
 * or shows again. All times are server time, so poses, shots and the playback position can be
 * compared directly.
 */
using Drevik.Client.Services;
using Drevik.Client.Session;
using Drevik.Client.UI;
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Engine;
using Drevik.Engine.Input;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Quaternion = System.Numerics.Quaternion;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

/// <summary>
/// After another took the own character out: the last seconds before the death once more, through the killer's
/// eyes, from the movement and the shots this client was told of (nothing more is asked for). The characters are
/// stand-ins in their team's colours, the shots lines; the live characters and their plates are hidden meanwhile. Jump or fire skips
/// it; the own character's next spawn ends it; off with the death replay setting.
/// </summary>
public sealed class Killcam : Component
{
    public const string SkipText = "MI_DEATH_REPLAY_SKIP";

    /// <summary>How much of the time before the death is played.</summary>
    public static readonly NanoTime Span = NanoTime.Seconds(4);

    /// <summary>The pause after the death, for the killer's last samples to arrive.</summary>
    public static readonly NanoTime Pause = NanoTime.Seconds(0.8);

    /// <summary>How long a shot's line stays in the replay.</summary>
    private static readonly NanoTime s_shotShown = NanoTime.Seconds(0.15);

    private const int CameraPriority = 50;

    private readonly ReplayBuffer m_buffer = new();
    /// <summary>
    /// Character ID to player ID, filled at spawn: movement samples name the character, while the
    /// buffer is keyed by player. Entries outlive the character and are overwritten when its ID is
    /// spawned again.
    /// </summary>
    private readonly Dictionary<byte, int> m_characters = [];
    private readonly Dictionary<int, GameObject> m_figures = [];
    private readonly List<LineRenderer> m_lines = [];
    /// <summary>
    /// Just the renderers Start itself switched off, so Stop does not reveal one that was already
    /// invisible.
    /// </summary>
    private readonly List<Renderer> m_hidden = [];
    private readonly Text m_label;
    private GameObject? m_view;
    /// <summary>
    /// A replay waiting for its pause to pass. A death at 100 s gives StartsAt 100.8 s.
    /// </summary>
    private (int Killer, NanoTime Death, NanoTime StartsAt)? m_due;
    /// <summary>
    /// The running replay: From is the match moment it opens on, Started the frame time it began.
    /// With a death at 100 s and a start at 100.8 s, From is 96 s, and at frame time 102.8 s the
    /// moment shown is 98 s.
    /// </summary>
    private (int Killer, NanoTime From, NanoTime Started)? m_playing;

    public Killcam(Widget parent)
    {
        m_label = parent.Add(Widgets.Label(SkipText, 26, Theme.Text, name: "killcam"))
            .Pin(new Vector2(0.5f, 0f), new Vector2(900, 44), new Vector2(0, 200));
        m_label.OutlineWidth = 2f;
        m_label.OutlineColor = new Color(0, 0, 0, 170);
        m_label.SetActive(false);
    }

    /// <summary>
    /// False during the pause after a death, so the own poses are still recorded then.
    /// </summary>
    public bool IsPlaying => m_playing is not null;

    /// <summary>Whose eyes the replay looks through, while it plays.</summary>
    public int? Killer => m_playing?.Killer;

    /// <summary>The moment of the match shown now, while it plays.</summary>
    public NanoTime? Shown => m_playing is { } playing ? playing.From + (NetClient.FrameTime - playing.Started) : null;

    /// <summary>What this client remembers of the last seconds.</summary>
    public ReplayBuffer Buffer => m_buffer;

    protected override void Awake() => GameObject.AddComponent(new TextLocalizer(m_label));

    protected override void OnEnable()
    {
        NetClient.Listen<SpawnCharacter>(OnSpawn);
        NetClient.Listen<DespawnCharacter>(OnDespawn);
        NetClient.Listen<PhysUpdate>(OnMoved);
        NetClient.Listen<PhysUpdateBundle>(OnMovedAll);
        NetClient.Listen<Shoot>(OnShot);
        NetClient.Listen<KillMessage>(OnKill);
    }

    protected override void OnDisable()
    {
        NetClient.RemoveListeners(this);
        Stop();
    }

    protected override void Update()
    {
        // One frame time serves the recording, the start and the playback, so the frame that
        // starts a replay shows exactly its From moment.
        NanoTime now = NetClient.FrameTime;
        RecordOwn(now);
        if (m_due is { } due && now >= due.StartsAt)
            Start(due.Killer, due.Death, now);
        // Also leaves here when Start found no pose of the killer and began nothing.
        if (m_playing is not { } playing)
            return;
        NanoTime shown = playing.From + (now - playing.Started);
        // Strictly greater, so the moment of death itself can still be shown.
        if (shown > playing.From + Span || Keys.Jump.WasPressed(Input) || Keys.Fire.WasPressed(Input))
        {
            Stop();
            return;
        }

        Show(playing.Killer, shown);
    }

    /// <summary>
    /// Without a Settings instance the default bindings apply, so the replay can still be skipped.
    /// </summary>
    private static Settings.KeyBindings Keys => Settings.Instance?.Keys ?? new Settings.KeyBindings();

    private static bool IsOwn(int player) => player == NetClient.ClientID;

    /// <summary>The own character's poses, which the server does not send back: as this client moves it.</summary>
    private void RecordOwn(NanoTime now)
    {
        if (PlayerSystem.Instance?.LocalPlayer is { } local && !IsPlaying)
        {
            Vector3 euler = Euler.FromQuaternion(local.CameraNode.Rotation);
            m_buffer.Moved(local.ID, new ReplayBuffer.Pose(now, local.Transform.Position, euler.Y, euler.X));
        }
    }

    private void OnSpawn(SpawnCharacter spawn)
    {
        m_characters[spawn.CharacterID] = spawn.PlayerID;
        // Forgetting comes before the spawn pose is added; otherwise the new pose would be lost
        // along with those of the former life.
        m_buffer.Forget(spawn.PlayerID);
        Vector2 facing = spawn.Orientation is { } orientation ? new Vector2(orientation.X, orientation.Y) : Vector2.Zero;
        m_buffer.Moved(spawn.PlayerID, new ReplayBuffer.Pose(NetClient.FrameTime, spawn.Position.ToEngine(), facing.Y, facing.X));
        if (IsOwn(spawn.PlayerID))
        {
            // Stop leaves m_due alone, so a spawn within the pause has to cancel the waiting
            // replay here.
            m_due = null;
            Stop();
        }
    }

    private void OnDespawn(DespawnCharacter gone)
    {
        // Poses of the dead are kept: whoever died within the last seconds must still appear in
        // the replay.
        if (gone.Reason != DespawnCharacter.DespawnReason.Death)
            m_buffer.Forget(gone.ID);
    }

    private void OnMovedAll(PhysUpdateBundle bundle)
    {
        foreach (PhysUpdate sample in bundle.Updates)
            OnMoved(sample);
    }

    private void OnMoved(PhysUpdate sample)
    {
        // Samples of characters whose spawn was not seen are dropped, and the own ones too, since
        // RecordOwn supplies those.
        if (m_characters.TryGetValue(sample.ID, out int player) && !IsOwn(player))
        {
            m_buffer.Moved(player, new ReplayBuffer.Pose(InstanceSystem.FromMicrosSinceBaseFrame(sample.Timestamp), sample.Position(),
                sample.RotY, sample.RotX));
        }
    }

    private void OnShot(Shoot shot) =>
        m_buffer.Fired(new ReplayBuffer.Shot(shot.PlayerID, NanoTime.FromTicks(shot.Timestamp), shot.Position.ToEngine(),
            shot.Direction.ToEngine(), shot.WeaponID));

    private void OnKill(KillMessage kill)
    {
        // No replay for a death without a killer or by one's own hand. With no Settings instance
        // the comparison with false still holds, so the replay counts as switched on. The death is
        // timed by the frame that handles the message.
        if (IsOwn(kill.Victim) && kill.Perp is { } killer && killer != kill.Victim && Settings.Instance?.DeathReplay != false)
            m_due = (killer, NetClient.FrameTime, NetClient.FrameTime + Pause);
    }

    private void Start(int killer, NanoTime death, NanoTime now)
    {
        // Cleared before the check below, so a replay that can't start is not tried again every
        // frame.
        m_due = null;
        // One pose of the killer, at either end of the span, is enough to go ahead.
        if (m_buffer.PoseAt(killer, death - Span) is null && m_buffer.PoseAt(killer, death) is null)
            return;
        m_view = GameObject.Scene.CreateObject("killcam view");
        m_view.AddComponent(new Camera { Priority = CameraPriority, FieldOfView = Settings.Instance?.FieldOfView ?? Settings.DefaultFieldOfView });
        var renderers = new List<Renderer>();
        foreach (Player live in PlayerSystem.Instance?.Players.Values ?? [])
            live.GameObject.GetComponentsInChildren(renderers, includeInactive: false);
        foreach (Renderer renderer in renderers.Where(renderer => renderer.Visible))
        {
            renderer.Visible = false;
            m_hidden.Add(renderer);
        }

        // The live characters' plates would float where they are now, not where the replay shows them.
        GameObject.GetComponent<NamePlates>()?.Layer.SetActive(false);
        m_playing = (killer, death - Span, now);
        m_label.SetActive(true);
    }

    /// <summary>
    /// Also called when nothing plays, from OnDisable and on the own spawn; the collections are
    /// then empty.
    /// </summary>
    private void Stop()
    {
        // Characters may have been destroyed while the replay ran, and their renderers with them.
        foreach (Renderer renderer in m_hidden.Where(renderer => !renderer.IsDestroyed))
            renderer.Visible = true;
        m_hidden.Clear();
        foreach (GameObject figure in m_figures.Values)
            figure.Destroy();
        m_figures.Clear();
        foreach (LineRenderer line in m_lines)
            line.GameObject.Destroy();
        m_lines.Clear();
        m_view?.Destroy();
        m_view = null;
        // Must be read before m_playing is cleared: the plates are only switched back on if a
        // replay had switched them off.
        if (m_playing is not null)
            GameObject.GetComponent<NamePlates>()?.Layer.SetActive(true);
        m_playing = null;
        m_label.SetActive(false);
    }

    /// <summary>The moment <paramref name="shown"/>: the view in the killer's eyes, every other character where it was, the shots just fired.</summary>
    private void Show(int killer, NanoTime shown)
    {
        // With no pose for this moment the view stays where it last was.
        if (m_buffer.PoseAt(killer, shown) is { } eyes)
        {
            // The right-hand turn applies first: pitch about the sideways axis, then yaw about the
            // upright one. Swapped, the view would roll.
            Quaternion look = CharacterMotor.Facing(eyes.Yaw) * Euler.ToQuaternion(eyes.Pitch, 0f, 0f);
            m_view!.Transform.SetPositionAndRotation(CharacterBody.Eye(eyes.Feet), look);
        }

        foreach (int player in m_buffer.Players.ToArray())
        {
            // The killer gets no pose, so their figure stays inactive and does not surround the
            // camera.
            ReplayBuffer.Pose? pose = player == killer ? null : m_buffer.PoseAt(player, shown);
            GameObject figure = FigureOf(player);
            figure.SetActive(pose is not null);
            // Poses hold the feet; 0.9 is half the 1.8 given to the capsule in FigureOf, so change
            // both together.
            if (pose is { } at)
                figure.Transform.Position = at.Feet + new Vector3(0f, 0.9f, 0f);
        }

        int line = 0;
        foreach (ReplayBuffer.Shot shot in m_buffer.Shots)
        {
            // Keeps shots from the last 0.15 s up to the shown moment: at 98 s, those fired from
            // 97.85 s to 98 s.
            if (shot.At > shown || shot.At < shown - s_shotShown)
                continue;
            // A weapon with no row or no maximum range gets a line of 30 units.
            float reach = GameData.Weapons.FirstOrDefault(weapon => weapon.ID == shot.Weapon) is WeaponRow { MaxRange: { } range } ? range : 30f;
            LineRenderer beam = LineAt(line++);
            beam.SetPositions([shot.Origin, shot.Origin + shot.Direction * reach]);
            beam.Visible = true;
        }

        // Lines are reused from frame to frame, so those beyond this frame's count still hold old
        // shots and must be hidden.
        for (int i = line; i < m_lines.Count; i++)
            m_lines[i].Visible = false;
    }

    /// <summary>
    /// Made on first use and kept until Stop, so the team colour is the one the player had at that
    /// moment.
    /// </summary>
    private GameObject FigureOf(int player)
    {
        if (m_figures.TryGetValue(player, out GameObject? figure))
            return figure;
        figure = GameObject.Scene.CreateObject($"killcam figure {player}");
        figure.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.CreateCapsule(CharacterBody.Radius * 0.8f, 1.8f),
            Material = Material.Lit(TeamColors.Body(MatchSystem.GetPlayerTeam(player))),
        });
        return m_figures[player] = figure;
    }

    /// <summary>
    /// Grows the pool by one at most, which suffices because Show asks for indices from 0 upward
    /// without gaps.
    /// </summary>
    private LineRenderer LineAt(int index)
    {
        if (index < m_lines.Count)
            return m_lines[index];
        GameObject holder = GameObject.Scene.CreateObject("killcam shot");
        LineRenderer line = holder.AddComponent(new LineRenderer { Width = 0.06f, Color = Theme.Accent, Additive = true, Shadows = ShadowMode.Off });
        m_lines.Add(line);
        return line;
    }
}
