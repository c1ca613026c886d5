using Drevik.Data;
using Drevik.Data.Texts;

namespace Drevik.Client.Tests.UI;

/// <summary>A small English and German text table installed as the game's localization, or the game's own.</summary>
public static class TestTexts
{
    public const string Table = """
        LOCALE_CODES,en,de-DE
        LOCALE_NAMES,English,Deutsch
        LOCALE_ENABLED,True,True
        MB_OK,OK,OK
        MB_RETRY,Retry,Erneut versuchen
        MI_ERROR,Error,Fehler
        MI_AD_FAILED,The video could not be shown.,Das Video konnte nicht gezeigt werden.
        MT_SERVER_FULL,Server full,Server voll
        MI_SERVER_FULL_DESC,The server is full.,Der Server ist voll.
        RULES_TDM,Team Deathmatch,Team-Deathmatch
        RULES_TDM_INSTRUCTIONS,Defeat opponents to score.,Besiege Gegner für Punkte.
        INSTANCE_KILNYARD,Kilnyard,Brennofenhof
        TIP_ONE,Hook onto walls.,Hake dich an Wänden ein.
        TIMER_SECONDS,{0}s,{0} Sek.
        MI_MUSIC,Music,Musik
        MI_FIELD_OF_VIEW,Field of view: {0}°,Sichtfeld: {0}°
        MI_SUPPORT_ID,Support ID: {0},Support-ID: {0}
        """;

    public static void Install(string locale = "en")
    {
        Localization.Configure(new MemoryPreferenceStore(), locale);
        Localization.Load(Table);
    }

    /// <summary>The game's own texts, for tests that read what the player reads (another test may have installed the small table).</summary>
    public static void InstallShipped(string locale = "en")
    {
        Localization.Configure(new MemoryPreferenceStore(), locale);
        Localization.Load();
    }
}
