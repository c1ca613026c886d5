/*
 * Open instantiates the template in the persistent scene; the component builds its canvas in
 * Awake, then Start stops game time and begins the refresh coroutine. Each refresh matches the
 * buttons, keyed by environment ID, to what EnvLister returns. A press comes back through
 * EnvSelected, which hands the choice to NetClient and destroys the object, and OnDestroy sets
 * game time running again.
 */
using System.Collections;
using System.Numerics;
using Drevik.Client.UI;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.UI;

namespace Drevik.Client.Session;

/// <summary>
/// The environment picker, shown when the build names no environment: one button per known environment, the
/// list refreshed every 10 seconds. Game time stands still while it is open.
/// </summary>
public sealed class EnvSelector : Component
{
    public const string TemplateName = "Prefabs/EnvSelector";
    public const int SortOrder = 900;
    public const float RefreshSeconds = 10;
    public const string TitleText = "MT_CHOOSE_SERVER";

    private readonly UICanvas m_canvas = new("environments", SortOrder);
    private readonly Dictionary<string, EnvButton> m_buttons = [];
    private Widget m_panel = null!;
    private string m_productID = "";

    public static EnvSelector? Current { get; private set; }

    public IReadOnlyDictionary<string, EnvButton> Buttons => m_buttons;

    public static Template Template { get; } = new(TemplateName, screen => screen.AddComponent(new EnvSelector()));

    /// <summary>Opens the picker unless it is open already.</summary>
    public static void Open()
    {
        // A picker already waiting to be destroyed does not count as open, so a new one may be
        // created beside it.
        if (Current is { IsDestroyPending: false })
            return;
        GameHost host = GameHost.Current;
        host.Scenes.PersistentScene.Instantiate(host.Resources.GetTemplate(TemplateName));
    }

    /// <summary>A button was pressed: play there.</summary>
    public void EnvSelected(string envID, string envURL)
    {
        NetClient.SetEntryPointAddress(envID, envURL);
        GameObject.Destroy();
    }

    protected override void Awake()
    {
        Current = this;
        GameObject.AddComponent(m_canvas);
        Canvas canvas = m_canvas.Canvas;
        canvas.Add(new Image("backdrop") { Color = Theme.Night }).Span(Vector2.Zero, Vector2.One);
        Text title = canvas.Add(Widgets.Label(TitleText, Theme.TitleSize, Theme.Accent, name: "title"))
            .Span(new Vector2(0.1f, 0.8f), new Vector2(0.9f, 0.92f));
        GameObject.AddComponent(new TextLocalizer(title));
        m_panel = canvas.Add(new VerticalLayout("environments") { Spacing = 24 }).Span(new Vector2(0.3f, 0.1f), new Vector2(0.7f, 0.76f));
    }

    protected override void Start()
    {
        Time.TimeScale = 0;
        StartCoroutine(CoRefresh());
    }

    protected override void OnDestroy()
    {
        Time.TimeScale = 1;
        // A newer picker may have taken over Current in its Awake, and its reference must survive
        // this one's end.
        if (Current == this)
            Current = null;
    }

    private IEnumerator CoRefresh()
    {
        m_productID = GameConfig.Load(Host.Resources).ProductID;
        while (true)
        {
            // Starts empty on each pass, so an ID that left the list is noticed. With buttons A
            // and B and a list of B and C, B gets its address updated, C gets a button and A loses
            // its own. An unreadable list file yields no entries and so clears the picker.
            var listed = new Dictionary<string, string>();
            yield return EnvLister.FetchEnvironments(m_productID, listed);
            foreach ((string id, string url) in listed)
            {
                if (m_buttons.TryGetValue(id, out EnvButton? button))
                {
                    button.SetURL(url);
                    continue;
                }
                Button widget = m_panel.Add(Widgets.SecondaryButton("environment " + id));
                widget.Rect.SizeDelta = new Vector2(0, 96);
                button = new EnvButton(widget);
                button.Prepare(this, id, url);
                m_buttons.Add(id, button);
            }
            // ToList takes the keys to drop first, because the loop removes from the dictionary
            // being queried.
            foreach (string gone in m_buttons.Keys.Where(id => !listed.ContainsKey(id)).ToList())
            {
                m_buttons[gone].Button.RemoveFromParent();
                m_buttons.Remove(gone);
            }
            // Waits in real time because Start set the time scale to 0, where a wait in game time
            // would not end.
            yield return new WaitForSecondsRealtime(RefreshSeconds);
        }
    }
}
