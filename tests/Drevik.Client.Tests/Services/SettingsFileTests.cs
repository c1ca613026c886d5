/*
 * Checks how settings are read, written and kept on disk through crashes. SettingsFile works with
 * a main file and temporary, backup and corrupt companions beside it: a save fills the temporary
 * file and then moves it in or swaps it for the main one, and a load turns to the backup when the
 * main file is unusable. Parse and Serialize are tested on plain strings. The crash tests pass in
 * a FileSteps subclass that performs real file operations and breaks off at a chosen point, then
 * load with a new SettingsFile as a restarted game would.
 */
using Drevik.Client.Services;
using Drevik.Engine.Rendering;

namespace Drevik.Client.Tests.Services;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The test runner creates the class anew for each test, so each one works in an empty folder
    /// of its own.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-settings-").FullName;

    private string MainPath => Path.Combine(m_folder, SettingsFile.FileName);

    /// <summary>
    /// Recursive because tests leave companions behind, and one of them puts a folder in the
    /// temporary file's place.
    /// </summary>
    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void FirstSave_MovesTheTemporaryFileInAndLeavesNoCompanions()
    {
        var file = new SettingsFile(MainPath);

        file.Save(new Settings { MusicVolume = 0 });

        Assert.Equal(0, file.Load()!.MusicVolume);
        // Lists the whole folder, so a leftover companion of any name would fail the test.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(m_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void LaterSave_ReplacesTheFileAndDeletesTheBackupAfterwards()
    {
        var file = new SettingsFile(MainPath);
        file.Save(new Settings { CameraSensitivity = 0.25f });

        // Now a main file exists, so this save goes through the replace with a backup instead of
        // the plain move.
        file.Save(new Settings { CameraSensitivity = 0.75f });

        Assert.Equal(0.75f, file.Load()!.CameraSensitivity);
        Assert.False(File.Exists(file.BackupPath));
        Assert.False(File.Exists(file.TemporaryPath));
    }

    [Fact]
    public void Serialize_WritesTheFieldsInOrderAndNoNullMembers()
    {
        // The initializer adds to the Controls dictionary that Settings already has. X, Y and
        // Scale of the control stay null, as do the Width and Quality of the settings, and none of
        // them may appear in the text.
        var settings = new Settings { Controls = { ["hook2"] = new Settings.Control { Enabled = true, Mode = 1 } } };

        string json = SettingsFile.Serialize(settings);

        // Pins names, order and default values together: a setting that is added, moved or given
        // another default has to be changed here too.
        Assert.Equal("""{"HookHelper":true,"TouchAcceleration":true,"CameraSensitivity":0.5,"InvertY":false,"MasterVolume":1,"MusicVolume":1,"EffectsVolume":1,"InterfaceVolume":1,"ShadowQuality":"Low","FieldOfView":72,"Controls":{"hook2":{"Enabled":true,"Mode":1}},"Keys":{"Forward":"W","Back":"S","Left":"A","Right":"D","Jump":"Space","ToggleCursor":"Tab","MouseSensitivity":0.15,"Fire":"MouseLeft","Hook":"MouseRight","NextWeapon":"E","PreviousWeapon":"Q","WeaponSlots":["Digit1","Digit2","Digit3","Digit4","Digit5","Digit6","Digit7"]},"AimAssist":true,"DeathReplay":true,"MatchMode":""}""", json);
    }

    [Theory]
    [InlineData("""{"MusicVolume":0.25}""", 0.25f, 1f, 0.5f, ShadowQuality.Low)]                 // missing members keep their defaults
    [InlineData("""{"CameraSensitivity":0.2,"ShadowQuality":"High"}""", 1f, 1f, 0.2f, ShadowQuality.High)]
    [InlineData("""{"Controls":null}""", 1f, 1f, 0.5f, ShadowQuality.Low)]                        // an absent layout, not a broken one
    // Older builds' switches become volumes and a shadow quality; a newer value is not overwritten by an old one.
    [InlineData("""{"Music":false,"SFX":true,"Shadows":false}""", 0f, 1f, 0.5f, ShadowQuality.Off)]
    [InlineData("""{"Music":false,"MusicVolume":0.5,"Shadows":true,"ShadowQuality":"High"}""", 0.5f, 1f, 0.5f, ShadowQuality.High)]
    [InlineData("""{"SFX":false,"Shadows":true}""", 1f, 0f, 0.5f, ShadowQuality.Low)]
    public void Parse_FillsWhatTheFileHolds(string json, float music, float effects, float sensitivity, ShadowQuality shadows)
    {
        Settings settings = SettingsFile.Parse(json)!;

        Assert.Equal((music, effects, sensitivity, shadows), (settings.MusicVolume, settings.EffectsVolume, settings.CameraSensitivity, settings.ShadowQuality));
        // Holds for the row with "Controls":null as well, so callers can look up a control without
        // a null check.
        Assert.NotNull(settings.Controls);
        Assert.Null(settings.Width);
    }

    /// <summary>No level until the first arena's frames chose one; a chosen one comes back as written.</summary>
    [Theory]
    [InlineData("""{}""", null)]
    [InlineData("""{"Quality":"Medium"}""", RenderQuality.Medium)]
    [InlineData("""{"Quality":"High"}""", RenderQuality.High)]
    public void Parse_TheQualityLevel(string json, RenderQuality? level)
    {
        Settings settings = SettingsFile.Parse(json)!;

        Assert.Equal(level, settings.Quality);
        // Null must survive the way through the file; written as some level, it would pass for a
        // choice already made.
        Assert.Equal(level, SettingsFile.Parse(SettingsFile.Serialize(settings))!.Quality);
    }

    [Theory]
    [InlineData("""{"Keys":{"Forward":"Up","Jump":"LeftControl"}}""", Drevik.Engine.Input.Key.Up, Drevik.Engine.Input.Key.LeftControl)]
    [InlineData("""{"Keys":null}""", Drevik.Engine.Input.Key.W, Drevik.Engine.Input.Key.Space)]
    public void Parse_KeyBindingsByNameWithTheRestAtTheirDefaults(string json, Drevik.Engine.Input.Key forward, Drevik.Engine.Input.Key jump)
    {
        Settings.KeyBindings keys = SettingsFile.Parse(json)!.Keys;

        // Neither row names Back, so it stands for the bindings the file leaves out.
        Assert.Equal((forward, jump, Drevik.Engine.Input.Key.S), (keys.Forward.Key, keys.Jump.Key, keys.Back.Key));
    }

    [Fact]
    public void Parse_ControlWithOnlyAModeKeepsEverythingElseUnset()
    {
        Settings settings = SettingsFile.Parse("""{"Controls":{"joystick":{"Mode":1}}}""")!;

        Settings.Control joystick = settings.Controls["joystick"];
        Assert.Equal(1, joystick.Mode);
        // Null means "not set", which stays distinct from a stored false or 0.
        Assert.Equal((null, null, null, null), (joystick.Enabled, joystick.X, joystick.Y, joystick.Scale));
    }

    /// <summary>
    /// Some rows are valid JSON, such as null and [1,2], but hold no settings object. A wrong
    /// volume or shadow quality rejects the whole file, unlike an unknown key name, which just
    /// falls back to its default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"MusicVolume":"loud"}""")]
    [InlineData("""{"ShadowQuality":"Blurry"}""")]
    [InlineData("""{"HookHelper":true,"Music""")]
    public void Load_CorruptFile_GivesNothingAndKeepsTheCopyAside(string content)
    {
        File.WriteAllText(MainPath, content);
        var file = new SettingsFile(MainPath);

        // There is no backup here, so Load has nothing to return, but the unreadable text is kept
        // under CorruptPath.
        Assert.Null(file.Load());
        Assert.Equal(content, File.ReadAllText(file.CorruptPath));
    }

    [Fact]
    public void Load_CorruptFile_FallsBackToTheBackup()
    {
        var file = new SettingsFile(MainPath);
        File.WriteAllText(file.BackupPath, SettingsFile.Serialize(new Settings { EffectsVolume = 0 }));
        // Text cut off in the middle of a number, as a broken write leaves it.
        File.WriteAllText(MainPath, "{\"EffectsVolume\":0.");

        Assert.Equal(0, file.Load()!.EffectsVolume);
    }

    [Fact]
    public void Save_IntoAFolderThatCannotBeWritten_IsLoggedAndLeavesTheOldFile()
    {
        var file = new SettingsFile(MainPath);
        file.Save(new Settings { MusicVolume = 0 });
        Directory.CreateDirectory(file.TemporaryPath); // the temporary file cannot be created

        // The save must not throw. It fails while writing the temporary file, before the main file
        // is touched, so the old value of 0 is still there to load.
        file.Save(new Settings { MusicVolume = 1 });

        Assert.Equal(0, file.Load()!.MusicVolume);
    }

    /// <summary>
    /// One number per step of a save over an existing file: 0 half the text written, 1 all of it, 2
    /// old backup deleted, 3 backup made, 4 new file renamed into place, 5 backup removed.
    /// </summary>
    public static TheoryData<int> SaveSteps => new() { 0, 1, 2, 3, 4, 5 };

    /// <summary>
    /// A crash after every step of a save (the temporary file half written, the old backup deleted, the backup
    /// linked, the rename, the backup removal) leaves files that load as the old or the new settings.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveSteps))]
    public void Save_CrashAtAnyStep_LoadsOldOrNewSettings(int crashAfter)
    {
        new SettingsFile(MainPath).Save(new Settings { CameraSensitivity = 0.1f });
        // This text is no settings file, so a load that relied on it would return null and fail.
        // Up to step 3 the main file still holds 0.1; from step 4 on it holds 0.9.
        File.WriteAllText(MainPath + ".bak", "a backup left over by an earlier crash");
        var crashing = new CrashingSteps(crashAfter);

        // Save handles an IOException itself, but Crash is another type and passes through, so no
        // clean-up for failed writes can run after it.
        Assert.Throws<CrashingSteps.Crash>(() => new SettingsFile(MainPath, crashing).Save(new Settings { CameraSensitivity = 0.9f }));

        Settings? loaded = new SettingsFile(MainPath).Load();
        Assert.NotNull(loaded);
        Assert.Contains(loaded.CameraSensitivity, new[] { 0.1f, 0.9f });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FirstSave_CrashAtAnyStep_LoadsNothingOrTheNewSettings(int crashAfter)
    {
        // A first save has three steps: half the text, all of it, then the move. There are no
        // older settings to fall back on, so loading nothing is allowed, but a half-written value
        // is not.
        Assert.Throws<CrashingSteps.Crash>(() =>
            new SettingsFile(MainPath, new CrashingSteps(crashAfter)).Save(new Settings { CameraSensitivity = 0.9f }));

        Settings? loaded = new SettingsFile(MainPath).Load();
        Assert.True(loaded is null || loaded.CameraSensitivity == 0.9f);
    }

    /// <summary>
    /// A replace that fails after moving the old file to the backup (as a replace can on some file systems) must
    /// not be followed by deleting that backup: it is the only copy left.
    /// </summary>
    [Fact]
    public void Save_ReplaceFailingHalfway_KeepsTheBackupToLoadFrom()
    {
        new SettingsFile(MainPath).Save(new Settings { CameraSensitivity = 0.1f });

        // The IOException ends inside Save, so this call returns normally.
        new SettingsFile(MainPath, new HalfReplacingSteps()).Save(new Settings { CameraSensitivity = 0.9f });

        Assert.False(File.Exists(MainPath));
        // With the main file gone, 0.1 can come from the backup alone.
        Assert.Equal(0.1f, new SettingsFile(MainPath).Load()!.CameraSensitivity);
    }

    private sealed class HalfReplacingSteps : FileSteps
    {
        public override void Replace(string source, string destination, string backup)
        {
            // Moves the old file where a replace that succeeds would also bring in the new one, so
            // after the throw the destination does not exist.
            File.Move(destination, backup, overwrite: true);
            throw new IOException("Unable to move the replacement file to the file to be replaced.");
        }
    }

    /// <summary>
    /// Real file operations that stop dead after a number of steps. Writing is two steps (half the text reaches the
    /// disk first); a replace is three, as on Unix: remove the old backup, link the file as the backup, rename.
    /// </summary>
    private sealed class CrashingSteps(int crashAfter) : FileSteps
    {
        public sealed class Crash : Exception;

        /// <summary>
        /// Steps finished so far, counted over all operations of this instance, so one number picks
        /// a point anywhere in the save.
        /// </summary>
        private int m_steps;

        public override void WriteAndFlush(string path, string text)
        {
            // Puts half the text on disk first, so that a crash at this step leaves a torn file;
            // the full write then overwrites it.
            File.WriteAllText(path, text[..(text.Length / 2)]);
            Step();
            base.WriteAndFlush(path, text);
            Step();
        }

        public override void Replace(string source, string destination, string backup)
        {
            // The copy below does not overwrite, so an old backup has to go first. The destination
            // exists at each of the three steps, holding the old text until the rename puts the
            // new one there.
            File.Delete(backup);
            Step();
            File.Copy(destination, backup);
            Step();
            File.Move(source, destination, overwrite: true);
            Step();
        }

        public override void Move(string source, string destination)
        {
            base.Move(source, destination);
            Step();
        }

        public override void Delete(string path)
        {
            base.Delete(path);
            Step();
        }

        private void Step()
        {
            // Compares before counting, and is called after the operation: with crashAfter 0 the
            // first step is carried out and then throws.
            if (m_steps++ == crashAfter)
                throw new Crash();
        }
    }
}
