namespace Drevik.Engine.Coroutines;

/// <summary>Resumes in the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    protected internal override bool KeepWaiting(GameHost host) => condition();
}
