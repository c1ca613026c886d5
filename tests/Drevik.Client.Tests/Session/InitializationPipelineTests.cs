/*
 * Checks the order, the waiting and the stopping of InitializationPipeline, with steps that write
 * their names to a shared list. xUnit makes a new test object per test, so each starts with an
 * empty list and a pipeline that has not run, which matters because a pipeline runs once.
 */
using Drevik.Client.Publisher;

namespace Drevik.Client.Tests.Session;

public sealed class InitializationPipelineTests
{
    private readonly InitializationPipeline m_pipeline = new();
    private readonly List<string> m_ran = [];

    [Fact]
    public void Run_PlainStepsRunInTheirOrderAndCompleteThePipeline()
    {
        m_pipeline.RegisterPlainStep("a", () => m_ran.Add("a"));
        m_pipeline.RegisterPlainStep("b", () => m_ran.Add("b"));

        m_pipeline.Run();

        Assert.Equal(["a", "b"], m_ran);
        Assert.Equal(["a", "b"], m_pipeline.CompletedSteps);
        Assert.True(m_pipeline.IsFullyInitialized);
    }

    /// <summary>
    /// The step's callback is kept in a local, so the test decides when the step ends. Calling it
    /// twice must not run "c" twice.
    /// </summary>
    [Fact]
    public void Run_ASynchronousStepHoldsTheStepsBehindItUntilItCompletes()
    {
        Action? complete = null;
        m_pipeline.RegisterPlainStep("a", () => m_ran.Add("a"));
        m_pipeline.RegisterSynchronousStep("wait", done =>
        {
            m_ran.Add("wait");
            complete = done;
        });
        m_pipeline.RegisterPlainStep("c", () => m_ran.Add("c"));

        m_pipeline.Run();

        Assert.Equal(["a", "wait"], m_ran);
        Assert.False(m_pipeline.IsFullyInitialized);

        complete!();
        complete();

        Assert.Equal(["a", "wait", "c"], m_ran);
        Assert.True(m_pipeline.IsFullyInitialized);
    }

    [Fact]
    public void Run_ASynchronousStepCompletedAtOnceLetsTheNextOneRun()
    {
        m_pipeline.RegisterSynchronousStep("now", done => done());
        m_pipeline.RegisterPlainStep("b", () => m_ran.Add("b"));

        m_pipeline.Run();

        Assert.Equal(["b"], m_ran);
        Assert.True(m_pipeline.IsFullyInitialized);
    }

    /// <summary>
    /// The step's exception must not leave Run, or the test would end there. The steps behind it
    /// are skipped, and the failed one is not listed as completed.
    /// </summary>
    [Fact]
    public void Run_AFailingStepStopsThePipelineShortOfInitialized()
    {
        m_pipeline.RegisterPlainStep("a", () => m_ran.Add("a"));
        m_pipeline.RegisterPlainStep("broken", () => throw new InvalidDataException("no tables"));
        m_pipeline.RegisterPlainStep("c", () => m_ran.Add("c"));

        m_pipeline.Run();

        Assert.Equal(["a"], m_ran);
        Assert.Equal(["a"], m_pipeline.CompletedSteps);
        Assert.False(m_pipeline.IsFullyInitialized);
    }

    /// <summary>
    /// A name can be registered once, and after Run neither a new name nor a second Run is
    /// accepted.
    /// </summary>
    [Fact]
    public void Register_TwiceOrAfterTheStartIsRefused()
    {
        m_pipeline.RegisterPlainStep("a", () => { });

        Assert.Throws<InvalidOperationException>(() => m_pipeline.RegisterPlainStep("a", () => { }));
        m_pipeline.Run();
        Assert.Throws<InvalidOperationException>(() => m_pipeline.RegisterPlainStep("b", () => { }));
        Assert.Throws<InvalidOperationException>(m_pipeline.Run);
    }
}
