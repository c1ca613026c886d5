using Drevik.Engine;

namespace Drevik.Client.Services;

/// <summary>
/// Our stand-in for an advertisement service: each placement loads for a moment and then holds an advertisement, or
/// none (no fill), or failed to load; showing one puts up <see cref="AdStandInScreen"/> for a few seconds, which
/// the player may skip. Showing a placement still loading (or never loaded) waits for the load; one that came to
/// nothing fails, and loads anew. After every show the placement loads anew.
/// </summary>
public sealed class AdStandIn : Component
{
    public const float LoadSeconds = 0.5f;
    public const float WatchSeconds = 5f;

    /// <summary>The variable that makes every load come to something else: "no-fill" or "fail".</summary>
    public const string FillVariable = "DREVIK_ADS";

    private readonly Func<string, AdFill> m_fill;
    private readonly Dictionary<string, Placement> m_placements = [];
    private AdStandInScreen? m_showing;

    /// <param name="fill">What loading a placement comes to; by default what <see cref="FillVariable"/> says, else filled.</param>
    public AdStandIn(Func<string, AdFill>? fill = null) => m_fill = fill ?? FillFromEnvironment();

    /// <summary>A placement finished loading (whatever it came to).</summary>
    public event Action<string>? OnFetched;

    public bool IsShowing => m_showing is not null;

    /// <summary>Starts loading a placement, unless it is loading or holds an advertisement already.</summary>
    public void Fetch(string placement)
    {
        if (m_placements.TryGetValue(placement, out Placement? state) && state.Fill is null or AdFill.Filled)
            return;
        m_placements[placement] = new Placement();
    }

    /// <summary>The placement holds an advertisement ready to show.</summary>
    public bool IsReady(string placement) => m_placements.TryGetValue(placement, out Placement? state) && state.Fill == AdFill.Filled;

    /// <summary>Shows the placement's advertisement once it has loaded; <paramref name="result"/> gets how it ended.</summary>
    public void Show(string placement, Action<AdResult> result)
    {
        // One advertisement at a time, as the services allow.
        if (m_showing is not null || m_placements.GetValueOrDefault(placement)?.Waiting is not null)
        {
            result(AdResult.Failed);
            return;
        }
        Fetch(placement);
        Placement state = m_placements[placement];
        if (state.Fill is null)
            state.Waiting = result;
        else
            ShowLoaded(placement, state, result);
    }

    protected override void Update()
    {
        foreach ((string placement, Placement state) in m_placements.ToArray())
        {
            if (state.Fill is not null)
                continue;
            state.Left -= Host.Time.UnscaledDeltaTime;
            if (state.Left > 0)
                continue;
            state.Fill = m_fill(placement);
            OnFetched?.Invoke(placement);
            if (state.Waiting is { } waiting)
            {
                state.Waiting = null;
                ShowLoaded(placement, state, waiting);
            }
        }
    }

    private void ShowLoaded(string placement, Placement state, Action<AdResult> result)
    {
        m_placements.Remove(placement);
        if (state.Fill != AdFill.Filled)
        {
            Fetch(placement);
            result(AdResult.Failed);
            return;
        }
        m_showing = AdStandInScreen.Show(GameObject, WatchSeconds, ended =>
        {
            m_showing = null;
            Fetch(placement);
            result(ended);
        });
    }

    private sealed class Placement
    {
        public AdFill? Fill;
        public float Left = LoadSeconds;
        public Action<AdResult>? Waiting;
    }

    private static Func<string, AdFill> FillFromEnvironment()
    {
        AdFill fill = System.Environment.GetEnvironmentVariable(FillVariable) switch
        {
            "no-fill" => AdFill.NoFill,
            "fail" => AdFill.FailedToLoad,
            _ => AdFill.Filled,
        };
        return _ => fill;
    }
}
