namespace Drevik.Client.DevTools;

/// <summary>The in-game debug menu. Release builds carry none; its start-up step has nothing to set up.</summary>
public static class DebugMenu
{
    public static void Init()
    {
    }
}
