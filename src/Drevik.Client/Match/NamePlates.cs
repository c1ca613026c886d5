/*
 * Plates follow two separate streams of events. Spawns and despawns, heard while the component is
 * enabled, add and remove entries in the dictionary that pairs a player with its plate, and
 * Player.NamePlate is set and cleared along with the entry. Camera movement, heard from Start
 * until destruction, drives Place, which walks the dictionary and sets visibility, position and
 * scale. Colour is left to the player's own ApplyPresentation.
 */
using Drevik.Client.Match.Cameras;
using Drevik.Engine;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Protocol.Match;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

/// <summary>
/// Keeps a name plate above every character but the observed one, where the camera sees its head: hidden
/// behind walls, smaller with distance but never too small to see across the arena.
/// </summary>
public sealed class NamePlates(Widget layer) : Component
{
    /// <summary>Beyond this distance no plate is shown.</summary>
    public const float MaxDistance = 200f;

    /// <summary>The smallest a distant plate gets.</summary>
    public const float MinScale = 0.8f;

    private readonly Dictionary<Player, PlayerIngameUI> m_plates = [];
    private IngameCamera? m_camera;

    public Widget Layer { get; } = layer;

    public IReadOnlyDictionary<Player, PlayerIngameUI> Plates => m_plates;

    protected override void OnEnable()
    {
        PlayerSystem.OnSpawnPlayer += Add;
        PlayerSystem.OnDespawnPlayer += Remove;
        // Characters that spawned before this was enabled raise no further event, so they are
        // picked up here.
        if (PlayerSystem.Instance is { } players)
        {
            foreach (Player player in players.Players.Values)
                Add(player);
        }
    }

    protected override void Start()
    {
        m_camera = Scene.FindComponent<IngameCamera>();
        if (m_camera != null)
            m_camera.OnMoved += Place;
    }

    protected override void OnDisable()
    {
        PlayerSystem.OnSpawnPlayer -= Add;
        PlayerSystem.OnDespawnPlayer -= Remove;
        // Iterates over a copy of the keys, because Remove takes entries out of the dictionary
        // during the loop.
        foreach (Player player in m_plates.Keys.ToArray())
            Remove(player, DespawnCharacter.DespawnReason.Remove);
    }

    /// <summary>
    /// Pairs with Start, not OnEnable: a disabled component still hears the camera, but OnDisable
    /// has emptied the dictionary, so Place moves nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        if (m_camera != null)
            m_camera.OnMoved -= Place;
    }

    private void Add(Player player)
    {
        if (m_plates.ContainsKey(player))
            return;
        var plate = Layer.Add(new PlayerIngameUI(player.PlayerName, player.Health));
        m_plates[player] = plate;
        player.NamePlate = plate;
        // Needs NamePlate set first: without it ApplyPresentation returns before colouring or
        // hiding the plate.
        player.ApplyPresentation();
    }

    private void Remove(Player player, DespawnCharacter.DespawnReason reason)
    {
        if (!m_plates.Remove(player, out PlayerIngameUI? plate))
            return;
        plate.RemoveFromParent();
        player.NamePlate = null;
    }

    /// <summary>Moves every plate to its character's head as the camera now sees it.</summary>
    private void Place(Camera camera)
    {
        if (Layer.FindParent<Canvas>() is not { } canvas)
            return;
        Vector3 eye = camera.Transform.Position;
        foreach ((Player player, PlayerIngameUI plate) in m_plates)
        {
            if (player.IsObserved || player.CharacterConfig is not { } model)
            {
                plate.Visible = false;
                continue;
            }
            Vector3 anchor = model.NamePlateAnchor.Position;
            Vector3 screen = camera.WorldToScreenPoint(anchor);
            float distance = Vector3.Distance(eye, anchor);
            // The linecast comes last, so it runs only for heads that pass the depth and distance
            // tests.
            bool seen = screen.Z > 0.1f && distance < MaxDistance
                && !Physics.Linecast(eye, anchor, out _, MatchLayers.World);
            plate.Visible = seen;
            if (!seen)
                continue;
            plate.Rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            // Full size up to 14 units, then shrinking: 16 away gives 0.875, and from 17.5 on it
            // stays at 0.8.
            plate.Rect.Scale = new Vector2(Math.Clamp(14f / distance, MinScale, 1f));
        }
    }
}
