/*
 * Drives coroutines frame by frame on a manual clock and checks when each kind of yielded wait
 * lets them go on. Most tests start CoMarkAfter, advance a HeadlessHost by a known number of
 * frames, then read the log it wrote. StartCoroutine runs a routine up to its first yield at once,
 * so later frames only resume it. The remaining tests cover how routines end: with their owner, or
 * by stopping themselves.
 */
using System.Collections;
using Drevik.Engine.Coroutines;

namespace Drevik.Engine.Tests.Coroutines;

public sealed class CoroutineTests
{
    /// <summary>
    /// Has no behaviour of its own; it ties a routine to a GameObject, where Host.StartCoroutine
    /// ties it to none.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// The log tells the stages apart: "start" alone means the routine is still waiting, and the
    /// mark appears only after it was resumed. A null wait lasts one frame.
    /// </summary>
    private static IEnumerator CoMarkAfter(object wait, List<string> log, string mark)
    {
        log.Add("start");
        yield return wait;
        log.Add(mark);
    }

    /// <summary>
    /// Frames last 0.1 s of real time, so at half speed nine frames give 0.45 s of game time, short
    /// of 0.5, and the tenth reaches it.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1f, 9, false)]
    [InlineData(1.0f, 1f, 10, true)]
    [InlineData(0.5f, 0.5f, 9, false)]   // half speed: a game-time half second takes a real second
    [InlineData(0.5f, 0.5f, 10, true)]
    [InlineData(0.3f, 0f, 100, false)]   // stopped time never ends the wait
    public void WaitForSeconds_CountsGameTime(float seconds, float timeScale, int framesOfTenthSecond, bool resumed)
    {
        using var h = new HeadlessHost();
        h.Host.Time.TimeScale = timeScale;
        var log = new List<string>();
        h.Scene.CreateObject().AddComponent<Owner>().StartCoroutine(CoMarkAfter(new WaitForSeconds(seconds), log, "done"));

        h.Frames(framesOfTenthSecond, 0.1);

        Assert.Equal(resumed, log.Contains("done"));
    }

    [Fact]
    public void WaitForSecondsRealtime_IgnoresTimeScale()
    {
        using var h = new HeadlessHost();
        h.Host.Time.TimeScale = 0f;
        var log = new List<string>();
        h.Host.StartCoroutine(CoMarkAfter(new WaitForSecondsRealtime(0.5f), log, "done"));

        // Four frames make 0.4 s, still short of 0.5; the fifth completes the wait although game
        // time stands still.
        h.Frames(4, 0.1);
        Assert.DoesNotContain("done", log);
        h.Frame(0.1);
        Assert.Contains("done", log);
    }

    [Fact]
    public void WaitUntil_ResumesInTheFrameTheConditionHolds()
    {
        using var h = new HeadlessHost();
        bool open = false;
        var log = new List<string>();
        h.Host.StartCoroutine(CoMarkAfter(new WaitUntil(() => open), log, "done"));

        h.Frames(3);
        Assert.Equal(["start"], log);
        // The lambda captures this local, so a change made between frames is seen when the next
        // frame tests the condition.
        open = true;
        h.Frame();
        Assert.Equal(["start", "done"], log);
    }

    [Fact]
    public void Task_ResumesOnceCompleted()
    {
        using var h = new HeadlessHost();
        var source = new TaskCompletionSource<int>();
        var log = new List<string>();
        h.Host.StartCoroutine(CoMarkAfter(source.Task, log, "done"));

        h.Frames(2);
        Assert.Equal(["start"], log);
        // The value 7 plays no part: the routine only waits for completion, and resumes inside a
        // frame, not in this call.
        source.SetResult(7);
        h.Frame();
        Assert.Equal(["start", "done"], log);
    }

    [Fact]
    public void NestedRoutineAndCoroutineHandle_AreWaitedFor()
    {
        using var h = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding an IEnumerator runs it as part of this routine, while yielding a Coroutine
            // waits for one that was started separately and has already logged "start".
            yield return Inner();
            log.Add("outer after inner");
            Coroutine other = h.Host.StartCoroutine(CoMarkAfter(null!, log, "other done"));
            yield return other;
            log.Add("outer done");
        }

        h.Host.StartCoroutine(Outer());
        h.Frames(3);

        Assert.Equal(["inner", "inner done", "outer after inner", "start", "other done", "outer done"], log);
    }

    [Fact]
    public void Routine_StopsWithItsOwner()
    {
        using var h = new HeadlessHost();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        GameObject destroyed = h.Scene.CreateObject();
        Coroutine a = destroyed.AddComponent<Owner>().StartCoroutine(Tick());
        GameObject deactivated = h.Scene.CreateObject();
        Coroutine b = deactivated.AddComponent<Owner>().StartCoroutine(Tick());

        h.Frame();
        destroyed.Destroy();
        // Deactivation stops the routine before its next step, so this one ticks twice and the
        // destroyed one three times.
        deactivated.SetActive(false);
        h.Frames(3);

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // First steps and one resumed frame each; the destroyed owner lives to the end of the next frame.
        Assert.Equal(5, ticks);
        // An inactive owner refuses a new routine with an exception instead of returning a handle
        // that never runs.
        Assert.Throws<InvalidOperationException>(() => deactivated.GetComponent<Owner>()!.StartCoroutine(Tick()));
    }

    /// <summary>A routine that stops every routine of its owner, itself included, then ends or waits: it just stops.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routine_StoppingItself_EndsQuietly(bool waitsAfter)
    {
        using var h = new HeadlessHost();
        Owner owner = h.Scene.CreateObject().AddComponent<Owner>();
        var log = new List<string>();
        IEnumerator StopsAll()
        {
            yield return null;
            // The call comes from inside the running step, which cannot be cut short: the body
            // goes on to its next yield or its end. Hence "went on" is logged only when no yield
            // follows.
            owner.StopAllCoroutines();
            log.Add("stopped");
            if (waitsAfter)
                yield return null;
            log.Add("went on");
        }
        Coroutine routine = owner.StartCoroutine(StopsAll());

        h.Frames(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(waitsAfter ? ["stopped"] : ["stopped", "went on"], log);
    }
}
