using BenchmarkDotNet.Running;

namespace Drevik.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["engine-fps", ..])
            Engine.RenderFrameRunner.Run();
        else if (args is [Client.StartupRunner.EngineOnceArgument, var kind])
            Client.StartupRunner.EngineWindowOnce(kind == "headless");
        else if (args is [GameData.FirstLoadRunner.OnceArgument, var loader])
            GameData.FirstLoadRunner.Once(loader);
        else if (args is ["gamedata-first-load", ..])
            GameData.FirstLoadRunner.Run();
        else if (args is ["client-start", ..])
            Client.StartupRunner.Run();
        else if (args is ["client-match", .. var levels])
            Client.MatchFrameRunner.Run(levels);
        else if (args is ["transport", ..])
            Net.Transport.TransportRunner.Run(args.Length > 1 ? args[1] : null);
        else if (args is ["login-throughput", ..])
            Server.LoginThroughputRunner.Run();
        else if (args is ["server-start", ..])
            Server.ServerStartRunner.Run();
        else if (args is ["login-stress", ..])
            Server.LoginStressRunner.Run(args);
        else if (args is ["bot-ticks", ..])
            Server.BotTicksRunner.Run();
        else if (args is ["match-relay", ..])
            Server.MatchRelayRunner.Run(args);
        else if (args is ["attack", ..])
            Attacks.AttackRunner.Run(args);
        else if (args is ["client-attack", ..])
            ClientAttacks.ClientAttackRunner.Run(args);
        else if (args is ["fuzz", ..])
            Fuzz.FuzzCommand.Run(args);
        else if (args is ["combat", ..])
            Combat.CombatRunner.Run(args.Length > 1 ? args[1] : null);
        else
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
