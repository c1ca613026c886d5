/*
 * Checks that preferences keep their values and types on disk, fall back for unusable keys and
 * survive an unreadable file. xUnit builds a new instance of the class for each test case, so each
 * one gets its own randomly named temporary folder, which Dispose removes afterwards. No case can
 * therefore see files left by another.
 */
using Drevik.Engine.Storage;

namespace Drevik.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), $"drevik-prefs-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Directory.Delete throws for a missing folder, and a test may end before one exists.
        if (Directory.Exists(m_folder))
            Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void Values_SurviveSaveAndLoadWithTheirTypes()
    {
        Preferences saved = Preferences.Load(UserDataFolder.Resolve("Game", m_folder));
        saved.SetString("localization.locale", "de");
        saved.SetInt("AppRatingAsked", 1);
        saved.SetFloat("volume", 0.25f);
        saved.SetBool("hints", true);
        saved.Save();

        // A second instance reads the folder afresh, so the values below come from the file and
        // not from memory.
        Preferences loaded = Preferences.Load(m_folder);

        Assert.Equal("de", loaded.GetString("localization.locale"));
        Assert.Equal(1, loaded.GetInt("AppRatingAsked"));
        Assert.Equal(0.25f, loaded.GetFloat("volume"));
        Assert.True(loaded.GetBool("hints"));
        Assert.False(File.Exists(loaded.FilePath + ".tmp"));
    }

    [Fact]
    public void MissingOrMistypedKeys_GiveTheFallback()
    {
        Preferences prefs = Preferences.Load(m_folder);
        prefs.SetString("count", "three");

        // The key exists but holds a string, so GetInt returns the fallback instead of throwing.
        Assert.Equal(7, prefs.GetInt("count", 7));
        Assert.Equal("x", prefs.GetString("absent", "x"));
        prefs.DeleteKey("count");
        Assert.False(prefs.HasKey("count"));
    }

    /// <summary>
    /// The first content is not JSON at all; the second is valid JSON but an array instead of an
    /// object with keys. Both are treated alike.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    public void UnreadableFile_IsKeptAsideAndStartsEmpty(string content)
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(Path.Combine(m_folder, Preferences.FileName), content);

        Preferences prefs = Preferences.Load(m_folder);

        Assert.False(prefs.HasKey("anything"));
        Assert.Equal(content, File.ReadAllText(Path.Combine(m_folder, Preferences.FileName + ".bad")));
    }

    [Fact]
    public void UserDataFolder_UsesTheOverrideAndCreatesIt()
    {
        string resolved = UserDataFolder.Resolve("Game", m_folder);
        Assert.Equal(Path.GetFullPath(m_folder), resolved);
        Assert.True(Directory.Exists(resolved));

    }
}
