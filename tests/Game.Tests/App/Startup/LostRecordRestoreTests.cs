/*
 * Plays several starts of one install by opening one GameRun after another on the same temporary
 * folder. The first run makes progress and waits until the account has the record; Lose then
 * spoils only the local SQLite store, so the backend's data is still there for the second run to
 * restore from. Each run is disposed before the files are touched or reopened.
 */
using Quillon.Engine.Storage;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

/// <summary>
/// A local store lost between two starts of one install (deleted, overwritten, left empty) while the device's
/// account still holds the player's record: the next start takes the account's copy back and says so.
/// </summary>
public sealed class LostRecordRestoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each gets a folder of its own and starts as a
    /// new install.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-restore-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("overwritten")]
    [InlineData("empty")]
    public void The_accounts_record_comes_back_when_the_local_store_was_lost(string loss)
    {
        string account;
        using (var first = new GameRun(_folder))
        {
            account = first.LogIn();
            var player = first.Player("Rookie7", wins: 3);
            player.totalLosses = 18;
            player.SaveToPlayerPrefs(true, true, false);
            // Without this wait the store could be lost before the account held a copy, leaving
            // nothing to restore.
            first.RunWhile(() => PlayFabManager.Instance!.PlayerJsonUploads == 0, 40);
            Assert.Equal(1, PlayFabManager.Instance!.PlayerJsonUploads);
            first.Driver.StepFrames(5);
        }

        Lose(loss);

        using (var second = new GameRun(_folder))
        {
            Assert.Equal(account, second.LogIn());

            var restored = PlayerJSON.Instance;
            Assert.Equal(("Rookie7", 3, 18), (restored.username, restored.totalWins, restored.totalLosses));
            // The restored record must also be back in local storage, or the next start would have
            // to restore it again.
            Assert.Equal(3, PlayerJSON.LoadViaJsonString(second.Storage.GetString(PlayerJSON.playerPref)).totalWins);
            Assert.Equal([StartupProblems.RecordRestoredFromAccount], StartupProblems.Of(second.Driver.Engine).Terms);
            second.Driver.StepFrame();
            Assert.Contains(StartupProblems.RecordRestoredFromAccount, second.Driver.Engine.Widgets.LabelsShown().Select(label => label.PlainText));
        }

        // Restored once: the next start reads its own copy and has nothing to tell.
        using var third = new GameRun(_folder);
        third.LogIn();
        Assert.Equal(3, PlayerJSON.Instance.totalWins);
        Assert.Empty(StartupProblems.Of(third.Driver.Engine).Terms);
    }

    [Fact]
    public void A_new_install_whose_account_has_no_progress_starts_afresh_without_a_word()
    {
        using var start = new GameRun(_folder);

        start.LogIn();

        Assert.Equal(0, PlayerJSON.Instance.totalWins);
        Assert.Empty(StartupProblems.Of(start.Driver.Engine).Terms);
    }

    private void Lose(string loss)
    {
        string store = Path.Combine(_folder, SqliteKeyValueStorage.DefaultFileName);
        // SQLite keeps recent writes in these companion files, and a leftover log could interfere
        // with the loss being staged. File.Delete does nothing when a file is absent.
        foreach (var companion in new[] { "-wal", "-shm" })
        {
            File.Delete(store + companion);
        }

        switch (loss)
        {
            case "deleted":
                File.Delete(store);
                break;
            case "overwritten":
                File.WriteAllText(store, "this is not a database, only some text that is long enough to have a header");
                break;
            // SQLite opens a file of zero bytes as a valid empty database, so here the record is
            // missing without any read error.
            default:
                File.WriteAllBytes(store, []);
                break;
        }
    }
}
