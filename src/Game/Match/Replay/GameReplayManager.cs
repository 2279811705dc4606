using Quillon.Game.App.Startup;
using Quillon.Lockstep.Replays;

namespace Zozaz;

/// <summary>
/// The stored replay files: one folder per replay under the data folder's "replays", each holding "replay.json",
/// the framework's replay record. Saving and pruning come with the match results; here a stored replay is read.
/// </summary>
public static class GameReplayManager
{
    public const string fileNameBson = "replay.json";
    public const string rootFolder = "replays";

    /// <summary>
    /// The replay record of a folder below the data folder's replays, read and checked; none, with the problem named,
    /// when the folder lies elsewhere, or the file is missing or holds no playable replay.
    /// </summary>
    public static ReplayRecord? GetReplayFile(string? replayDir, out string? problem)
    {
        problem = null;
        var data = GameHost.DataFolder;
        if (data == null || string.IsNullOrEmpty(replayDir))
        {
            problem = "GameReplayManager.GetReplayFile: no replay folder was named";
            return null;
        }

        string root = Path.GetFullPath(Path.Combine(data.Root, rootFolder)) + Path.DirectorySeparatorChar;
        string folder = Path.GetFullPath(Path.IsPathRooted(replayDir) ? replayDir : Path.Combine(data.Root, replayDir));
        if (!folder.StartsWith(root, StringComparison.Ordinal))
        {
            problem = "GameReplayManager.GetReplayFile: the folder " + replayDir + " is not a replay folder of this data folder";
            return null;
        }

        string file = Path.Combine(folder, fileNameBson);
        GameHost.Engine.Log.Info("GameReplayManager.GetReplayFile(): " + file);
        try
        {
            var match = MatchServices.Of(GameHost.Engine);
            return ReplayRecord.FromJson(File.ReadAllText(file), match.Model, match.Assets);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ReplayException)
        {
            problem = "GameReplayManager.GetReplayFile: " + file + ": " + error.Message;
            return null;
        }
    }
}
