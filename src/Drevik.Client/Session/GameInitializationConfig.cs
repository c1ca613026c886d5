using Drevik.Client.DevTools;
using Drevik.Client.Publisher;
using Drevik.Client.UI;
using Drevik.Data;

namespace Drevik.Client.Session;

/// <summary>
/// The game's start-up steps, by the names the pipeline orders them by. The order matters: the session exists
/// before the managers (they listen when created), the data before the managers (they read tables when
/// created), and the managers before the first placement into an instance, which completes the connect step.
/// </summary>
public static class GameInitializationConfig
{
    public const string DebugMenuStep = "Korvane - DebugMenu";
    public const string LoadingScreenStep = "Korvane - LoadingScreen";
    public const string NetClientInitStep = "Korvane - NetClient Init";
    public const string GameDataStep = "Korvane - GameData";
    public const string ManagersStep = "Korvane - Managers";
    public const string NetClientConnectStep = "Korvane - NetClient Connect";

    public static void RegisterManualInitializers(InitializationPipeline pipeline)
    {
        pipeline.RegisterPlainStep(DebugMenuStep, DebugMenu.Init);
        pipeline.RegisterPlainStep(LoadingScreenStep, LoadingScreen.Init);
        pipeline.RegisterPlainStep(NetClientInitStep, NetClient.Init);
        pipeline.RegisterPlainStep(GameDataStep, GameData.Init);
        pipeline.RegisterPlainStep(ManagersStep, Bootstrap.CreateManagers);
        pipeline.RegisterSynchronousStep(NetClientConnectStep, NetClient.Connect);
    }
}
