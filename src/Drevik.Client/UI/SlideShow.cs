using System.Collections;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.Rendering;
using Drevik.Engine.UI;
using Drevik.Engine.UI.Drawing;

namespace Drevik.Client.UI;

/// <summary>
/// Pictures shown one after another behind a screen, in a new random order each time it starts: each stays
/// five seconds, then the next fades in over it for a second.
/// </summary>
public sealed class SlideShow(Image background, Image overlay) : Component
{
    public const float ShowSeconds = 5f;
    public const float FadeSeconds = 1f;

    private Sprite[] m_slides = [];
    private Coroutine? m_running;

    /// <summary>The sprite on the background now.</summary>
    public Sprite? Showing => background.Sprite;

    /// <summary>Starts over with <paramref name="slides"/> shuffled.</summary>
    public void Restart(IEnumerable<Sprite> slides)
    {
        m_running?.Stop();
        m_slides = [.. slides];
        Random.Shared.Shuffle(m_slides);
        overlay.ShowSprite(null);
        background.ShowSprite(m_slides.Length > 0 ? m_slides[0] : null);
        if (m_slides.Length > 1)
            m_running = StartCoroutine(CoShow());
    }

    protected override void OnDisable() => m_running?.Stop();

    private IEnumerator CoShow()
    {
        for (int next = 1; ; next = (next + 1) % m_slides.Length)
        {
            yield return new WaitForSecondsRealtime(ShowSeconds);
            overlay.ShowSprite(m_slides[next]);
            for (float faded = 0; faded < FadeSeconds; faded += Time.UnscaledDeltaTime)
            {
                overlay.Color = Color.White.WithAlpha(faded / FadeSeconds);
                yield return null;
            }
            background.ShowSprite(m_slides[next]);
            overlay.ShowSprite(null);
        }
    }
}
