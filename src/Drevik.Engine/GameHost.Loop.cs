/*
 * Drives the host's frames, with t_current set to this host so that callbacks reading
 * GameHost.Current find it. RunFrame asks GameTime how many fixed steps are due and passes that
 * number to Simulate, which runs the game's callbacks. A paused frame skips Simulate but still
 * polls input, flushes destroyed objects and renders.
 */
using System.Diagnostics;

namespace Drevik.Engine;

public sealed partial class GameHost
{
    /// <summary>Runs frames until <see cref="Quit"/> is called or the window is closed.</summary>
    public void Run()
    {
        if (Options.Clock is Timing.ManualClock)
            throw new InvalidOperationException("A host on a manual clock is driven with RunFrame.");
        int rate = Options.TargetFrameRate > 0 ? Options.TargetFrameRate : 60;
        long period = Stopwatch.Frequency / rate;
        long next = Stopwatch.GetTimestamp();
        while (!IsQuitRequested)
        {
            RunFrame();
            if (!IsHeadless)
                continue; // the window paces itself (vsync or its target rate)
            // Each deadline is counted from the previous one, not from the wake-up, so a sleep
            // that runs long shortens the next one. At 60 frames per second the deadlines lie
            // about 16.7 ms apart. A frame that misses its deadline restarts the count from now,
            // so no burst of unslept frames follows.
            next += period;
            long wait = next - Stopwatch.GetTimestamp();
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
            else
                next = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// One frame: input, frame-start listeners, starts, the fixed steps that are due (each with physics), updates,
    /// routines, late updates, deferred destroys, then drawing.
    /// </summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        GameHost? previous = t_current;
        t_current = this;
        try
        {
            if (!m_started)
            {
                // Set before the call, so a Scenes.Start that throws is not run again by the next
                // frame.
                m_started = true;
                Scenes.Start();
            }
            Input.BeginFrame();
            m_platform.PollInput(this);
            Input.EndPolling();

            bool paused = PauseWhenUnfocused && !m_platform.IsFocused;
            int steps = Time.BeginFrame(m_clock.Elapsed, paused);
            if (!paused)
                Simulate(steps);
            Lifecycle.FlushDestroyed();
            m_platform.Render(this);
            if (m_platform.CloseRequested)
                Quit();
        }
        finally
        {
            // Gives Current back to an outer host when this frame ran inside one of its callbacks;
            // without an outer host this one stays current.
            t_current = previous ?? this;
        }
    }

    private void Simulate(int fixedSteps)
    {
        OnFrameStart?.Invoke();
        Lifecycle.RunStarts();
        Time.InFixedStep = true;
        try
        {
            for (int i = 0; i < fixedSteps; i++)
            {
                Time.BeginFixedStep();
                Lifecycle.Run(UpdatePhase.Fixed);
                Physics.Step(Time.FixedDeltaTime);
                OnFixedStepEnd?.Invoke();
                Lifecycle.RunStarts();
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
        Time.BeginVariableUpdate();
        Lifecycle.RunStarts();
        Lifecycle.Run(UpdatePhase.Frame);
        Coroutines.ResumeAll();
        Lifecycle.Run(UpdatePhase.Late);
    }
}
