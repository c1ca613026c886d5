using Drevik.Engine;

namespace Drevik.Client.UI;

/// <summary>
/// Plays a screen's clips on real time, so menus animate the same over a paused or slowed game. The
/// <see cref="In"/> flag plays the "In" clip when set and the "Out" clip when cleared.
/// </summary>
public sealed class UIAnimator : Component
{
    public const string InClip = "In";
    public const string OutClip = "Out";

    private readonly Dictionary<string, UIClip> m_clips = new(StringComparer.Ordinal);
    private UIClip? m_current;
    private float m_time;
    private bool m_in;

    public UIAnimator(params UIClip[] clips)
    {
        foreach (UIClip clip in clips)
        {
            if (!m_clips.TryAdd(clip.Name, clip))
                throw new ArgumentException($"Clip \"{clip.Name}\" is given twice.", nameof(clips));
        }
    }

    /// <summary>The clip playing or last played.</summary>
    public string? State => m_current?.Name;

    /// <summary>How far the current clip is, 0 to 1; 1 when there is none.</summary>
    public float NormalizedTime => m_current is { Length: > 0 } clip ? Math.Min(1, m_time / clip.Length) : 1;

    public bool IsPlaying => NormalizedTime < 1;

    public bool In
    {
        get => m_in;
        set
        {
            m_in = value;
            string clip = value ? InClip : OutClip;
            if (m_clips.ContainsKey(clip))
                Play(clip);
        }
    }

    public bool HasClip(string name) => m_clips.ContainsKey(name);

    public float ClipLength(string name) => m_clips.TryGetValue(name, out UIClip? clip) ? clip.Length : 0;

    /// <summary>Starts a clip from its beginning; its first frame shows at once.</summary>
    public void Play(string name)
    {
        m_current = Clip(name);
        m_time = 0;
        m_current.Apply(NormalizedTime);
    }

    /// <summary>Shows a clip's look at a progress without playing it; stops the clip playing.</summary>
    public void Sample(string name, float progress)
    {
        m_current = null;
        Clip(name).Apply(progress);
    }

    protected override void Update()
    {
        if (m_current == null || !IsPlaying)
            return;
        m_time += Time.UnscaledDeltaTime;
        m_current.Apply(NormalizedTime);
    }

    private UIClip Clip(string name) =>
        m_clips.TryGetValue(name, out UIClip? clip) ? clip : throw new KeyNotFoundException($"No clip \"{name}\".");
}
