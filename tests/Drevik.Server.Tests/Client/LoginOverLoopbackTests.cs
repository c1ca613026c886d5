/*
 * Runs a real client against a LocalServer over loopback UDP and checks login, the stored account,
 * time sync and the ways a session ends. A test points a ClientDriver at the server with a
 * credentials path, pumps RunUntil until a state, log line or recorded failure shows up, and then
 * checks the outcome. xUnit builds a new instance for each test case, so every case starts with
 * its own server and folder. Within a test, the credentials file is what carries an account from
 * one client to the next.
 */
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;

namespace Drevik.Server.Tests.Client;

/// <summary>The client connection against the real server over loopback UDP.</summary>
public sealed class LoginOverLoopbackTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly LocalServer m_server = new();

    /// <summary>
    /// Only a path: nothing exists there until a login stores an account or a test writes to it,
    /// which is why a first Connect creates an account.
    /// </summary>
    private string Credentials => m_folder.File("credentials.pb");

    public void Dispose()
    {
        m_server.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void FirstRunCreatesAnAccount_SecondRunLogsInWithTheStoredOne()
    {
        int firstUser;
        // The first driver is disposed before the second starts, so the account can reach the
        // second only through the file.
        using (var first = new ClientDriver())
        {
            first.Connect(m_server, Credentials);
            first.RunUntil(() => first.Client.CurrentState == ClientState.Connected);
            firstUser = first.Client.UserID;
            Assert.Contains(first.Log.Lines, line => line.Message == "Creating new account");
            Assert.Single(first.Log.Lines, line => line.Message == $"Beginning UDP socket connection to 127.0.0.1:{m_server.Port}");
            Assert.Contains(first.Log.Lines, line => line.Message == $"Login: Success, uid {firstUser}");
        }

        Assert.True(File.Exists(Credentials));
        if (!OperatingSystem.IsWindows())
        {
            // The comparison is exact: owner read and write (0600), so any group or other bit
            // fails it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Credentials));
        }

        using var second = new ClientDriver();
        second.Connect(m_server, Credentials);
        second.RunUntil(() => second.Client.CurrentState == ClientState.Connected);

        Assert.Equal(firstUser, second.Client.UserID);
        Assert.DoesNotContain(second.Log.Lines, line => line.Message == "Creating new account");
        // Connected counts for this driver alone, while Accounts covers both runs; 1 and 1 mean
        // the second login succeeded without adding an account.
        Assert.Equal(1, second.Connected);
        Assert.Equal(1, m_server.Accounts);
        second.Log.AssertNoProblems();
    }

    [Fact]
    public void TamperedPrivateKey_IsAccessDenied_AndTheStoredAccountStays()
    {
        LogInOnce();
        AccountCredentials stored = CredentialsFile.Read(Credentials)!;
        byte[] tampered = [.. stored.PrivateKey];
        // Flips the lowest bit of the last byte, for example 0x41 to 0x40, so the key keeps its
        // length. The spread above made a copy, so the array in the stored record is unchanged.
        tampered[^1] ^= 0x01;
        CredentialsFile.Write(Credentials, stored with { PrivateKey = tampered });
        // Taken after the tampering, so the later comparison shows that the refused login did not
        // rewrite the file.
        byte[] before = File.ReadAllBytes(Credentials);

        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.LoginFailures.Count > 0);

        Assert.Equal(LoginResponse.StatusCode.AccessDenied, Assert.Single(driver.LoginFailures).Status);
        // A refused login leaves the client in Login rather than Disconnected, so the wait above
        // watches LoginFailures and not the state.
        Assert.Equal(ClientState.Login, driver.Client.CurrentState);
        Assert.Equal(before, File.ReadAllBytes(Credentials));
        Assert.Equal(1, m_server.Accounts);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF })]
    [InlineData(new byte[] { 0x0A, 0x01, 0x01, 0x12, 0x03, 0x04, 0x05, 0x06, 0x1A, 0x01, 0x07 })] // a public key that is no point
    public void UnreadableCredentials_FailTheLogin_WithoutMakingANewAccount(byte[] content)
    {
        // The file exists but yields no account. That must not be treated like a missing file,
        // which would lead to a new account.
        File.WriteAllBytes(Credentials, content);

        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.LoginFailures.Count > 0);

        LoginResponse failure = Assert.Single(driver.LoginFailures);
        Assert.Equal(LoginResponse.StatusCode.AccessDenied, failure.Status);
        // The status is the same as for a tampered key, so the message is what shows that reading
        // the file failed.
        Assert.Equal("The stored account cannot be read", failure.Message);
        Assert.Equal(content, File.ReadAllBytes(Credentials));
        Assert.DoesNotContain(driver.Log.Lines, line => line.Message == "Creating new account");
        Assert.Equal(0, m_server.Accounts);
    }

    [Theory]
    [InlineData("folder in its place")]
    [InlineData("name too long to open")]
    public void CredentialsFileThatFailsToRead_FailsTheLogin_LikeAnUnreadableOne(string what)
    {
        string path = Credentials;
        if (what == "folder in its place")
        {
            // A directory at this path makes opening it as a file fail, although something is
            // there.
            Directory.CreateDirectory(path);
        }
        else
        {
            // 300 characters plus ".pb" make a 303-character name, above the 255 that common file
            // systems allow for one name.
            path = m_folder.File(new string('c', 300) + ".pb");
        }

        using var driver = new ClientDriver();
        driver.Connect(m_server, path);
        driver.RunUntil(() => driver.LoginFailures.Count > 0);

        LoginResponse failure = Assert.Single(driver.LoginFailures);
        Assert.Equal("The stored account cannot be read", failure.Message);
        Assert.DoesNotContain(driver.Log.Lines, line => line.Message == "Creating new account");
        Assert.Equal(0, m_server.Accounts);
    }

    [Fact]
    public async Task AccountCreatedThatAnswersNoRequest_IsIgnored_AndTheKeyFileStays()
    {
        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);
        byte[] stored = File.ReadAllBytes(Credentials);

        await m_server.Server.Invoke(sessions =>
        {
            // Single throws unless exactly one client is connected. That client has finished its
            // login, so it has no account request open when this message arrives.
            sessions.Send(sessions.Peers.Single(), new AccountCreated { ID = [9, 9, 9] }, Drevik.Net.Channel.Type.Reliable);
            return 0;
        });
        // An ignored message changes no state, so the logged problem is the only sign to wait for.
        driver.RunUntil(() => driver.Log.Problems.Any());

        Assert.Equal("Ignored an AccountCreated that answers no request", Assert.Single(driver.Log.Problems).Message);
        Assert.Equal(stored, File.ReadAllBytes(Credentials));
        Assert.Equal(ClientState.Connected, driver.Client.CurrentState);
    }

    [Fact]
    public void WrongBuildKey_IsUpdateRequired()
    {
        // Stores a valid account first, so the build key is the only thing wrong in the next
        // login.
        LogInOnce();

        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials, buildKey: "older-build");
        driver.RunUntil(() => driver.LoginFailures.Count > 0);

        Assert.Equal(LoginResponse.StatusCode.UpdateRequired, Assert.Single(driver.LoginFailures).Status);
    }

    [Fact]
    public void AccountUnknownToTheServer_LeadsToANewAccountAndANewFile()
    {
        LogInOnce();
        byte[] oldID = CredentialsFile.Read(Credentials)!.ID;
        // A second server with no accounts: the stored ID is valid on m_server but unknown here,
        // so the client has to create an account and replace the file.
        using var other = new LocalServer();

        using var driver = new ClientDriver();
        driver.Connect(other, Credentials);
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);

        Assert.Contains(driver.Log.Lines, line => line.Message.StartsWith("Login: NoSuchAccount", StringComparison.Ordinal));
        Assert.NotEqual(oldID, CredentialsFile.Read(Credentials)!.ID);
        Assert.Equal(1, other.Accounts);
    }

    [Fact]
    public async Task ServerShutdown_EndsTheSessionWithClosing()
    {
        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);

        // Stop runs on another thread because this one must keep pumping the client for it to
        // notice the closing. The bounded wait below turns a Stop that hangs into a failure.
        var stopping = Task.Run(m_server.Server.Stop);
        driver.RunUntil(() => driver.Disconnects.Count > 0);
        await stopping.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal([EndSession.ReasonCode.Closing], driver.Disconnects);
        Assert.Equal(ClientState.Disconnected, driver.Client.CurrentState);
        Assert.Contains(driver.Log.Lines, line => line.Message == "Session ended: Closing");
    }

    [Fact]
    public void TimeSync_BecomesReadyAfterLogin_AndTheServerClockRuns()
    {
        using var driver = new ClientDriver();
        Assert.False(driver.Client.IsTimeSyncReady);
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.Client.IsTimeSyncReady);

        Drevik.Net.NanoTime first = driver.Client.ServerTime;
        Assert.True(driver.Client.RTT > default(Drevik.Net.NanoTime));
        // Both ends run on one machine, so the true offset is near zero; the limit allows the
        // estimate an error of 50 ms.
        Assert.True(Math.Abs(driver.Client.TimeOffset.AsSeconds) < 0.05, $"offset {driver.Client.TimeOffset.AsSeconds} s");
        driver.RunUntil(() => driver.Client.ServerTime > first);
    }

    [Fact]
    public void SetDisconnectedTwice_RaisesOnce_AndTheClientConnectsAgain()
    {
        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);

        driver.Client.SetDisconnected(EndSession.ReasonCode.Quit);
        // The client is already disconnected here, so this call must raise nothing. The check
        // follows without an Update, so the event has to be raised inside SetDisconnected itself.
        driver.Client.SetDisconnected(EndSession.ReasonCode.Quit);
        Assert.Equal([EndSession.ReasonCode.Quit], driver.Disconnects);

        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);
        // The same driver counts both connections, one before and one after the disconnect.
        Assert.Equal(2, driver.Connected);
    }

    [Fact]
    public void ConnectWhileConnected_EndsTheOldSessionFirst()
    {
        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.Client.IsTimeSyncReady);
        ushort firstID = driver.Client.ID;

        driver.Connect(m_server, Credentials);
        // Relies on Connect leaving the Connected state before it returns; otherwise this would
        // hold at once for the old session.
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);

        Assert.NotEqual(firstID, driver.Client.ID);
        Assert.Empty(driver.Disconnects);
        // The server may drop the old peer a little later than the client does, so the count is
        // polled until only the new session is left.
        driver.RunUntil(() => m_server.Server.Invoke(sessions => sessions.Peers.Count).GetAwaiter().GetResult() == 1);
    }

    /// <summary>
    /// Leaves a credentials file and one matching account on m_server; the driver is disposed on
    /// return, so the caller starts with no client connected.
    /// </summary>
    private void LogInOnce()
    {
        using var driver = new ClientDriver();
        driver.Connect(m_server, Credentials);
        driver.RunUntil(() => driver.Client.CurrentState == ClientState.Connected);
    }
}
