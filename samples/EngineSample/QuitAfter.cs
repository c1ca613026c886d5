/*
 * Ends a timed sample run as a coroutine: it waits in real time, then saves the optional
 * screenshot and holds the quit back until that capture is done.
 */
using System.Collections;
using Drevik.Engine;
using Drevik.Engine.Coroutines;
using Drevik.Engine.Raylib.Rendering;

namespace EngineSample;

internal static class QuitAfter
{
    public static IEnumerator Routine(GameHost host, double seconds, string? screenshot)
    {
        yield return new WaitForSecondsRealtime((float)seconds);
        if (screenshot != null && host.Graphics is { } graphics)
        {
            var capture = graphics.SaveScreenshot(screenshot);
            yield return new WaitUntil(() => capture.IsDone);
        }
        host.Quit();
    }
}
