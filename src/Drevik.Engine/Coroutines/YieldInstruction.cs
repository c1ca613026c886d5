namespace Drevik.Engine.Coroutines;

/// <summary>Something a routine can yield to be resumed later than the next frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Asked once per frame, first on the frame it was yielded; false resumes the routine.</summary>
    protected internal abstract bool KeepWaiting(GameHost host);
}
