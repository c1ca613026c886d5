/*
 * Turns the command line into ProbeOptions, runs one ProbeRun and returns its result as the exit
 * code. The action returns 0 or 1 from the run, and 2 when the key, the expected status or the
 * target can't be used, so a script can tell bad input from a failed probe. The JSON report goes
 * to standard output, while errors and log lines go to standard error.
 */
using System.CommandLine;
using Drevik.Net.InternalProtocol;

namespace Drevik.Probe;

/// <summary>drevik-probe TARGET --server-key KEY [--build-key K] [--credentials FILE] [--expect instance|STATUS] [--timeout S]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var target = new Argument<string>("target")
        {
            Description = "host:port of the game port, ws://host:port/... of a WebSocket bridge, or http(s)://... of the HTTP login",
        };
        var serverKey = new Option<string?>("--server-key") { Description = "The server's public key, Base64" };
        var serverKeyFile = new Option<FileInfo?>("--server-key-file") { Description = "A file holding the server's public key (the server writes server.pub)" };
        var buildKey = new Option<string>("--build-key") { Description = "Build key sent with the login", DefaultValueFactory = _ => "dev" };
        var credentials = new Option<string>("--credentials")
        {
            Description = "Account credentials file; made on first use, reused afterwards",
            DefaultValueFactory = _ => "drevik-probe-credentials.pb",
        };
        var expect = new Option<string>("--expect")
        {
            Description = "'instance' to succeed when placed into an instance, or the login status to expect (Success, UpdateRequired, ...)",
            DefaultValueFactory = _ => "instance",
        };
        var timeout = new Option<double>("--timeout") { Description = "Seconds to wait for the outcome", DefaultValueFactory = _ => 15 };
        var root = new RootCommand("Logs into a Drevik server and reports what it sees as JSON lines")
        {
            target, serverKey, serverKeyFile, buildKey, credentials, expect, timeout,
        };
        root.SetAction(parse =>
        {
            // A key given directly wins; the file is read only when there is none.
            string? key = parse.GetValue(serverKey) ?? ReadKey(parse.GetValue(serverKeyFile));
            if (key is null)
            {
                Console.Error.WriteLine("Give the server's public key with --server-key or --server-key-file");
                return 2;
            }

            string expected = parse.GetValue(expect)!;
            // Stays null for "instance", which ProbeRun takes as waiting to be placed. That word
            // must match exactly, while status names ignore case, so "updaterequired" works as
            // well as "UpdateRequired".
            LoginResponse.StatusCode? status = null;
            if (expected != "instance")
            {
                if (!Enum.TryParse(expected, ignoreCase: true, out LoginResponse.StatusCode parsed))
                {
                    Console.Error.WriteLine($"Unknown --expect value {expected}");
                    return 2;
                }

                status = parsed;
            }

            var options = new ProbeOptions(
                parse.GetValue(target)!, key, parse.GetValue(buildKey)!, parse.GetValue(credentials)!, status,
                TimeSpan.FromSeconds(parse.GetValue(timeout)));
            // Catches what a malformed or unresolvable target throws. HTTP login failures don't
            // arrive here, because ProbeRun records them as an outcome and returns 1.
            try
            {
                return new ProbeRun(options, new JsonLines(Console.Out), new StandardErrorLogger()).Run();
            }
            catch (Exception e) when (e is ArgumentException or FormatException or System.Net.Sockets.SocketException)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        });
        // Invoke runs the action set above and passes its return value on as the process exit
        // code.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Trimming drops the line break a text file often ends with, leaving just the Base64 text.
    /// </summary>
    private static string? ReadKey(FileInfo? file) => file is null ? null : File.ReadAllText(file.FullName).Trim();
}
