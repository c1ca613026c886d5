namespace Drevik.Server.Instances;

/// <summary>
/// One flush on a loop after everything queued there so far, however many messages asked for it: the messages that
/// arrived together leave together. Used from the loop's own thread.
/// </summary>
internal sealed class BatchFlush
{
    private readonly ServerLoop m_loop;
    private readonly Action m_run;
    private bool m_posted;

    public BatchFlush(ServerLoop loop, Action flush)
    {
        m_loop = loop;
        m_run = () =>
        {
            m_posted = false;
            flush();
        };
    }

    public void Request()
    {
        if (!m_posted)
        {
            m_posted = true;
            m_loop.Post(m_run);
        }
    }
}
