/*
 * Builds the command tree for preparing game data sets; the work itself is done by
 * GameDataPublisher when a parsed command runs. Both subcommands take their stamp from one helper
 * and report the resulting file count and timestamp to the given writer. Publishing also checks
 * the version name first, because that name becomes a folder.
 */
using System.CommandLine;
using Drevik.Data.Download;

namespace Drevik.Server.Content;

/// <summary>
/// "content stamp FOLDER" rewrites the manifest of a folder of tables (the shipped copy);
/// "content publish SOURCE ROOT --version V" publishes the tables for the content server under ROOT/V.
/// </summary>
public static class ContentCommand
{
    public static Command Create(TextWriter output)
    {
        // One option instance is added to both subcommands, and each action reads its value
        // through this same object.
        var timestamp = new Option<long?>("--timestamp")
        {
            Description = "Version stamp of the data set; larger is newer. Default: the UTC time as yyyyMMddHHmmss.",
        };

        var stampFolder = new Argument<DirectoryInfo>("folder") { Description = "Folder of the tables." };
        var stamp = new Command("stamp", "Write the manifest of a folder of tables into it.") { stampFolder, timestamp };
        stamp.SetAction(parse =>
        {
            GameDataManifest manifest = GameDataPublisher.Stamp(parse.GetValue(stampFolder)!.FullName, TimestampOf(parse, timestamp));
            output.WriteLine($"Stamped {manifest.Files.Count} files as {manifest.Timestamp}");
        });

        var source = new Argument<DirectoryInfo>("source") { Description = "Folder of the tables." };
        var root = new Argument<DirectoryInfo>("root") { Description = "The content server's folder." };
        var version = new Option<string>("--version") { Description = "App version the data set is for.", Required = true };
        var publish = new Command("publish", "Publish a folder of tables for the content server.")
        {
            source, root, version, timestamp,
        };
        publish.SetAction(parse =>
        {
            string appVersion = parse.GetValue(version)!;
            // Checked before the path is built: a name with a separator or ".." could lead outside
            // the root. ContentEndpoints applies the same check to requests, so a set under a
            // refused name could not be fetched. Nothing is written in that case, and the exit
            // code is 1.
            if (!ContentVersion.IsValid(appVersion))
            {
                output.WriteLine("Not a version name: " + appVersion);
                return 1;
            }

            string target = Path.Combine(parse.GetValue(root)!.FullName, appVersion);
            GameDataManifest manifest = GameDataPublisher.Publish(parse.GetValue(source)!.FullName, target,
                TimestampOf(parse, timestamp));
            output.WriteLine($"Published {manifest.Files.Count} files as {manifest.Timestamp} to {target}");
            return 0;
        });

        return new Command("content", "Game data sets: stamp and publish.") { stamp, publish };
    }

    /// <summary>
    /// Only a missing option falls back to the clock, so an explicit 0 is kept. The clock is read
    /// when the command runs, not when it is built.
    /// </summary>
    private static long TimestampOf(ParseResult parse, Option<long?> timestamp) =>
        parse.GetValue(timestamp) ?? GameDataManifest.TimestampOf(DateTime.UtcNow);
}
