using Drevik.Engine;

namespace Drevik.Client.Publisher;

/// <summary>
/// The start-up pipeline: named steps run one after another in the order they were registered. A plain step is
/// done when it returns; a synchronous step when it calls the completion it was handed, which may be frames
/// later. The steps after it wait until then.
/// </summary>
/// <remarks>
/// A step that throws stops the pipeline there: it is logged, the later steps do not run and
/// <see cref="IsFullyInitialized"/> stays false, so nothing that needs the missing step comes up half made.
/// </remarks>
public sealed class InitializationPipeline
{
    private readonly List<Step> m_steps = [];
    private int m_next;
    private bool m_running;
    private bool m_failed;

    /// <summary>Every step has completed.</summary>
    public bool IsFullyInitialized { get; private set; }

    /// <summary>The names of the steps that have completed, in the order they completed.</summary>
    public IEnumerable<string> CompletedSteps => m_steps.Where(step => step.IsComplete).Select(step => step.Name);

    public void RegisterPlainStep(string name, Action action) => Register(new Step(name, done =>
    {
        action();
        done();
    }));

    public void RegisterSynchronousStep(string name, Action<Action> action) => Register(new Step(name, action));

    /// <summary>Runs the steps from the first; the ones behind a synchronous step run when it completes.</summary>
    public void Run()
    {
        if (m_running)
            throw new InvalidOperationException("The initialization pipeline runs already.");
        m_running = true;
        RunOn();
    }

    private void Register(Step step)
    {
        if (m_running)
            throw new InvalidOperationException($"Step \"{step.Name}\" registered after the pipeline started.");
        if (m_steps.Any(other => other.Name == step.Name))
            throw new InvalidOperationException($"Step \"{step.Name}\" is registered twice.");
        m_steps.Add(step);
    }

    /// <summary>Runs steps until one waits for its completion, or none is left.</summary>
    private void RunOn()
    {
        while (m_next < m_steps.Count)
        {
            Step step = m_steps[m_next];
            try
            {
                step.Action(() => Complete(step));
            }
            catch (Exception e)
            {
                m_failed = true;
                Log.Error($"Initialization step \"{step.Name}\" failed: {e.Message}");
                Log.Exception(e);
                return;
            }
            step.Returned = true;
            if (!step.IsComplete)
                return;
            m_next++;
        }
        IsFullyInitialized = true;
    }

    private void Complete(Step step)
    {
        if (step.IsComplete || m_failed)
            return;
        step.IsComplete = true;
        // Completed after its call returned: the steps behind it run now.
        if (step.Returned)
        {
            m_next++;
            RunOn();
        }
    }

    private sealed class Step(string name, Action<Action> action)
    {
        public string Name { get; } = name;

        public Action<Action> Action { get; } = action;

        public bool Returned { get; set; }

        public bool IsComplete { get; set; }
    }
}
