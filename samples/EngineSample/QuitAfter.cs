/*
 * Ends a run after a given real time, holding the quit back until a requested screenshot is done;
 * without a graphics device the screenshot is skipped.
 */
using System.Collections;
using Drevik.Engine;
using Drevik.Engine.Coroutines;

namespace EngineSample;

internal static class QuitAfter
{
    public static IEnumerator Routine(GameHost host, double seconds, string? screenshot)
    {
        yield return new WaitForSecondsRealtime((float)seconds);
        if (screenshot != null && host.Graphics != null)
        {
            var capture = host.Graphics.SaveScreenshot(screenshot);
            yield return new WaitUntil(() => capture.IsDone);
        }
        host.Quit();
    }
}
