using Drevik.Net.InternalProtocol;

namespace Drevik.Net.Client;

public sealed partial class UDPClient
{
    private Thread? m_timeSyncThread;

    /// <summary>The server's clock now.</summary>
    /// <exception cref="InvalidOperationException">No time-sync answer arrived yet.</exception>
    public NanoTime ServerTime => m_syncedTime is null
        ? throw new InvalidOperationException("time is not ready")
        : ReadSyncedTime(time => time.Now, default);

    /// <summary>Estimated server clock minus local clock; 0 before the first connect.</summary>
    public NanoTime TimeOffset => ReadSyncedTime(time => time.Offset, default);

    /// <summary>False before the first connect; then whether enough time-sync answers arrived.</summary>
    public bool IsTimeSyncReady => ReadSyncedTime(time => time.IsReady, false);

    /// <summary>The connection's round-trip estimate.</summary>
    public NanoTime RTT
    {
        get
        {
            if (m_endpoint is not { } endpoint)
            {
                return default;
            }

            RTT rtt = endpoint.Connection.RTT;
            lock (rtt)
            {
                return rtt.Estimate;
            }
        }
    }

    /// <summary>Once per session: a repeated login answer starts no second thread.</summary>
    private void StartTimeSync()
    {
        if (m_timeSyncThread is not null)
        {
            return;
        }

        CancellationToken cancellation = m_cancellation!.Token;
        m_timeSyncThread = new Thread(() => TimeSyncLoop(cancellation)) { IsBackground = true, Name = "Drevik time sync" };
        m_timeSyncThread.Start();
    }

    /// <summary>Asks every 50 ms until the estimate is ready, then every 3 s.</summary>
    private void TimeSyncLoop(CancellationToken cancellation)
    {
        try
        {
            while (true)
            {
                m_pauseThreads.Wait(cancellation);
                SendTimeSyncRequest();
                NanoTime interval;
                lock (m_syncedTime!)
                {
                    interval = m_syncedTime.RequestInterval;
                }

                if (cancellation.WaitHandle.WaitOne(TimeSpan.FromTicks(interval.Ticks / 100)))
                {
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            m_logger.LogException("Time sync failed", e);
            m_endpoint?.RequestDisconnect();
        }
    }

    private T ReadSyncedTime<T>(Func<SyncedTime, T> read, T beforeConnect)
    {
        if (m_syncedTime is not { } time)
        {
            return beforeConnect;
        }

        lock (time)
        {
            return read(time);
        }
    }

    /// <summary>One request, stamped with the local clock now; the time-sync thread's step.</summary>
    internal void SendTimeSyncRequest() =>
        Send(new TimeSyncRequest { Timestamp = m_clock.Now.Ticks }, Channel.Type.Unreliable);

    /// <summary>On the receive thread, inside the connection lock.</summary>
    private void OnTimeSyncResponse(TimeSyncResponse response)
    {
        SyncedTime time = m_syncedTime!;
        lock (time)
        {
            time.OnSyncResponse(response);
        }
    }
}
