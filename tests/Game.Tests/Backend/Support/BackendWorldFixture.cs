/*
 * Opens an in-process backend world on a database below a uniquely named temporary directory, with
 * operator access on and a clock that moves only when a test moves it. Runs of one test take their
 * data folders from the same root, so they share a server while different names keep their local
 * files apart. PublicDataOf checks uploads from outside, by logging in as a further player and
 * asking through a client.
 */
using Quillon.Engine.Platform;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>One backend world on a temporary file with the repository's operator files, shared by the runs of a test.</summary>
public sealed class BackendWorldFixture : IDisposable
{
    public const string TitleId = "B9A3E";

    public BackendWorldFixture(string countryCode = "")
    {
        Root = Path.Combine(Path.GetTempPath(), "quillon-game-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        var options = BackendWorldOptions.ForFolders(Path.Combine(Root, "server", "backend.db"), TitleId, AuthoredData.FindRoot()) with
        {
            EnableOperator = true,
            PasswordIterations = 1000,
            LoginCountryCode = countryCode,
        };
        // Clock is already set here, because property initializers run before the constructor
        // body.
        World = BackendWorld.Open(options, Clock);
    }

    public string Root { get; }

    public ManualServiceClock Clock { get; } = new(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc));

    public BackendWorld World { get; }

    /// <summary>
    /// Not null because the constructor's options set EnableOperator.
    /// </summary>
    public BackendOperator Operator => World.Operator!;

    /// <summary>A fresh data folder for one player's installation.</summary>
    public DataFolder NewDataFolder(string name)
    {
        var path = Path.Combine(Root, name);
        Directory.CreateDirectory(path);
        return new DataFolder(path);
    }

    /// <summary>What any other logged-in player sees of this player's user data: the public entries.</summary>
    public IReadOnlyDictionary<string, string> PublicDataOf(string playerId)
    {
        var reader = new LocalBackendClient(World);
        // The id is fixed, so the first call creates the reader's account and later calls log in
        // to it again.
        reader.LoginWithCustomId(new DeviceLoginRequest { Id = "reader-of-public-data", CreateAccount = true }, null, null);
        // Answers arrive during Pump, so the login has to be pumped through before the request
        // that needs its session.
        reader.Pump();
        GetUserDataResult? answer = null;
        ServiceError? failure = null;
        reader.GetUserData(new GetUserDataRequest { PlayFabId = playerId }, result => answer = result, error => failure = error);
        reader.Pump();
        if (answer is null)
        {
            throw new InvalidOperationException("reading the public data of " + playerId + " failed: " + failure);
        }

        return answer.Data.ToDictionary(pair => pair.Key, pair => pair.Value.Value);
    }

    public void Dispose()
    {
        // The world closes first because its database lies in the directory being deleted; a
        // directory that still can't be removed doesn't fail the test.
        World.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
