using Drevik.Client.Session;
using Drevik.Engine;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Progression;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Match;

/// <summary>
/// The registry of everything in a match scene that exists on the server's word: the characters, the flags,
/// the pickups, the names and loadouts of the participants and who is online. It creates and removes characters only when a message says
/// so, hands every per-player message to the right character, and knows which character is the local one.
/// One lives in every scene that holds a match, the practice ground included.
/// </summary>
public sealed partial class PlayerSystem : SingleInstance<PlayerSystem>
{
    public const string DisconnectedName = "<disconnected>";

    private readonly Dictionary<int, Player> m_players = [];
    private readonly Dictionary<int, string> m_playerNames = [];
    private readonly Dictionary<int, LoadoutEntry[]> m_loadouts = [];
    private readonly HashSet<int> m_playersOnline = [];
    private readonly HashSet<int> m_needsJoinAnnouncement = [];
    private MatchServices? m_services;

    /// <summary>A character was created and registered.</summary>
    public static event Action<Player>? OnSpawnPlayer;

    /// <summary>A character is being removed (before it is destroyed).</summary>
    public static event Action<Player, DespawnCharacter.DespawnReason>? OnDespawnPlayer;

    /// <summary>A character spawned (change 0) or its health changed: character, health after, change.</summary>
    public static event Action<Player, float, float>? OnHealth;

    /// <summary>The server said when a dead player comes back: player ID, respawn time, whole delay.</summary>
    public static event Action<int, Net.NanoTime, Net.NanoTime>? OnRespawnTimer;

    /// <summary>The local user's character while it is spawned.</summary>
    public LocalPlayer? LocalPlayer { get; private set; }

    public IReadOnlyDictionary<int, Player> Players => m_players;

    public IReadOnlyCollection<int> PlayersOnline => m_playersOnline;

    /// <summary>The template of the local character.</summary>
    public Template LocalPlayerTemplate { get; init; } = PlayerTemplates.Local;

    public Template RemotePlayerTemplate { get; init; } = PlayerTemplates.Remote;

    /// <summary>The in-match interface, created once when the system starts; none headless.</summary>
    public Template? HudTemplate { get; init; }

    /// <summary>
    /// What the characters, the things in the arena and the controls work with, with this registry's local
    /// character; the game's own unless given.
    /// </summary>
    public MatchServices Services
    {
        get => m_services ??= WithLocalPlayer(MatchServices.Game());
        init => m_services = WithLocalPlayer(value);
    }

    /// <summary>The stored name of a player, also after it left.</summary>
    public string GetPlayerName(int id) => m_playerNames.GetValueOrDefault(id, DisconnectedName);

    public IReadOnlyList<LoadoutEntry> GetPlayerLoadout(int id) => m_loadouts.GetValueOrDefault(id, []);

    /// <summary>Keeps the names and loadouts of the participants that matchmaking found.</summary>
    public void StoreMatchInfo()
    {
        if (InstanceSystem.MatchInfo is not { } info)
            return;
        foreach (MatchParticipant participant in info.Participants)
        {
            KeepName(participant.ID, participant.Name);
            MergeLoadout(participant.ID, participant.Loadout);
        }
    }

    protected override void OnCreated() => ObservedPlayerID = Services.Session.ClientID;

    protected override void Start()
    {
        CreateCollectablesRoot();
        FindCapturePoints();
        foreach (GameMode mode in Scene.FindComponents<GameMode>(includeInactive: true))
            mode.Init();
        if (HudTemplate != null)
            Instantiate(HudTemplate, Transform);
        ListenToMessages();
        InstanceSystem.OnInstanceJoined += OnInstanceJoined;
        MatchSystem.OnTeamAssignment += OnTeamAssignment;
        NetClient.OnDisconnected += OnDisconnected;
    }

    protected override void Update()
    {
        StartFrameBudget();
        UpdateVisibility();
    }

    protected override void OnDestroyed()
    {
        Services.Session.RemoveListeners(this);
        InstanceSystem.OnInstanceJoined -= OnInstanceJoined;
        MatchSystem.OnTeamAssignment -= OnTeamAssignment;
        NetClient.OnDisconnected -= OnDisconnected;
    }

    private MatchServices WithLocalPlayer(MatchServices services) => services with { LocalPlayer = () => LocalPlayer };

    private void Spawn(SpawnCharacter message)
    {
        if (!AdmitsSpawn(message))
            return;
        if (m_players.ContainsKey(message.PlayerID))
        {
            RefusedInput.Error($"Trying to spawn a character {message.PlayerID} that already exists!");
            Remove(message.PlayerID, DespawnCharacter.DespawnReason.Remove);
        }
        KeepName(message.PlayerID, message.Name);
        MergeLoadout(message.PlayerID, message.Loadout);

        bool local = message.PlayerID == Services.Session.ClientID;
        GameObject created = Instantiate(local ? LocalPlayerTemplate : RemotePlayerTemplate);
        created.Transform.Position = message.Position.ToEngine();
        Player player = created.GetRequiredComponent<Player>();
        if (player is LocalPlayer localPlayer)
            LocalPlayer = localPlayer;
        player.Bind(Services);
        player.Initialize(message);
        m_players[message.PlayerID] = player;

        if (m_needsJoinAnnouncement.Remove(message.PlayerID) && !MatchSystem.IsPlayingMatch)
            CombatMessages.Show(CombatMessages.Team(message.Name, player.Team), CombatMessages.Plain(" joined"));

        OnPlayerSpawned(player);
        OnSpawnPlayer?.Invoke(player);
        OnHealth?.Invoke(player, player.Health, 0f);
    }

    private void Remove(int id, DespawnCharacter.DespawnReason reason)
    {
        if (!m_players.TryGetValue(id, out Player? player))
            return;
        player.OnDespawn(reason);
        OnDespawnPlayer?.Invoke(player, reason);
        OnPlayerRemoved(player);
        player.GameObject.Destroy();
        m_players.Remove(id);
        if (id == Services.Session.ClientID)
            LocalPlayer = null;
    }

    /// <summary>Slots already known keep their entry; only new slots are added.</summary>
    private void MergeLoadout(int id, List<LoadoutEntry> incoming)
    {
        if (!AdmitsPlayer(id) && !m_loadouts.ContainsKey(id))
            return;
        if (!m_loadouts.TryGetValue(id, out LoadoutEntry[]? stored))
        {
            m_loadouts[id] = [.. incoming.Take(MaxLoadoutEntries)];
            return;
        }
        m_loadouts[id] = [.. stored, .. incoming.Where(entry => !stored.Any(s => s.Slot == entry.Slot)).Take(MaxLoadoutEntries - stored.Length)];
    }

    private void OnInstanceJoined() => m_needsJoinAnnouncement.Clear();

    private void OnTeamAssignment(TeamAssignment assignment)
    {
        if (m_players.TryGetValue(assignment.PlayerID, out Player? player))
            player.AssignToTeam(assignment.TeamID);
        RefreshPresentation();
    }

    private void OnDisconnected(EndSession.ReasonCode reason)
    {
        m_playersOnline.Clear();
        RemoveAllFlags();
        foreach (int id in m_players.Keys.ToArray())
            Remove(id, DespawnCharacter.DespawnReason.Remove);
    }
}
