using BenchmarkDotNet.Running;

namespace Drevik.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["engine-fps", ..])
            Engine.RenderFrameRunner.Run();
        else
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
