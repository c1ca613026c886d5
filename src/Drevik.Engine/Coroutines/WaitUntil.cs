namespace Drevik.Engine.Coroutines;

/// <summary>Resumes in the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    protected internal override bool KeepWaiting(GameHost host) => !condition();
}
