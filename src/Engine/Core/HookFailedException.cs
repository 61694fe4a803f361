namespace TofuRun.Engine;

/// <summary>A hook that failed while <see cref="GameHost.ThrowOnHookFailure"/> is on (tests).</summary>
public sealed class HookFailedException : Exception
{
    public HookFailedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
