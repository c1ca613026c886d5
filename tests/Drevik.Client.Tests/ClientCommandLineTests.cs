/*
 * Runs the client's command line in process and checks the options it hands to its callback, or
 * that bad arguments give a non-zero code and no options. The tests go through Run, which captures
 * the options instead of starting a game.
 */
namespace Drevik.Client.Tests;

public sealed class ClientCommandLineTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("drevik-data-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// The test appends --data-dir to each row, so the rows leave it out and the folder parsed is
    /// the temporary one. A blank --env value counts as none: two spaces give null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null)]
    [InlineData(new[] { "--headless" }, true, null)]
    [InlineData(new[] { "--env", "staging" }, false, "staging")]
    [InlineData(new[] { "--env", "  " }, false, null)]
    [InlineData(new[] { "--headless", "--env", "eu-1" }, true, "eu-1")]
    public void Parse_GivesTheOptions(string[] args, bool headless, string? environment)
    {
        (int code, ClientOptions? options) = Run([.. args, "--data-dir", m_folder]);

        Assert.Equal(0, code);
        Assert.Equal((headless, environment, m_folder), (options!.Headless, options.EnvironmentId, options.DataFolder));
    }

    [Fact]
    public void DataDir_IsCreatedAndMadeAbsolute()
    {
        // The nested folder does not exist yet, so its presence afterwards shows that parsing
        // created it.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(m_folder, "nested"));

        (_, ClientOptions? options) = Run(["--data-dir", relative]);

        Assert.Equal(Path.Combine(m_folder, "nested"), options!.DataFolder);
        Assert.True(Directory.Exists(options.DataFolder));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--env")]
    [InlineData("--headless", "maybe")]
    public void BadArguments_FailWithoutStartingTheGame(params string[] args)
    {
        (int code, ClientOptions? options) = Run(args);

        Assert.NotEqual(0, code);
        Assert.Null(options);
    }

    private static (int Code, ClientOptions? Options) Run(string[] args)
    {
        // Stays null unless parsing succeeds and the callback runs, which is how a refused command
        // line shows.
        ClientOptions? parsed = null;
        var error = new StringWriter();
        int code = ClientCommandLine.Create(o => parsed = o).Parse(args)
            .Invoke(new System.CommandLine.InvocationConfiguration { Error = error, Output = TextWriter.Null });
        return (code, parsed);
    }
}
