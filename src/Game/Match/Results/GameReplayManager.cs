using System.Globalization;
using System.Text;
using Quillon.Engine.Platform;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;

namespace Quillon.Game.Match.Results;

/// <summary>
/// The replay files kept on the device: one folder per replay under the data folder's "replays/trophy" (ranked
/// matches) or "replays/tour" (tournament games), each holding one "replay.json", the framework's replay record.
/// A folder is named by its path relative to the data folder ("replays/trophy/replay_2024-03-05--14-07-09"), which
/// is what the match history keeps: a history restored on another device then names this device's folders. A name
/// is only ever taken as a direct child of those two sub-folders of this data folder (an older absolute path inside
/// them still reads), never through a link, and the file is only ever read through <see cref="ReplayRecord.FromJson"/>
/// after its size was checked.
/// </summary>
public sealed class GameReplayManager
{
    public const string fileNameBson = "replay.json";
    public const string rootFolder = "replays";
    public const string subFolderTrophy = "trophy";
    public const string subFolderTour = "tour";

    /// <summary>The largest replay file read or written: the record's own limit.</summary>
    public const long MaxFileBytes = ReplayRecord.MaxJsonChars;

    private static readonly char[] Separators = ['/', '\\'];

    private readonly DataFolder? _dataFolder;

    /// <summary>A manager on the run's data folder; every caller makes a fresh one.</summary>
    public GameReplayManager()
        : this(GameHost.DataFolder)
    {
    }

    public GameReplayManager(DataFolder? dataFolder) => _dataFolder = dataFolder;

    /// <summary>
    /// Makes the folder of a replay and answers its name relative to the data folder. No name gives "replay_" and the
    /// local time; no sub-folder gives "trophy". Any other sub-folder than "trophy" and "tour", or a name that is not a
    /// plain folder name, is refused.
    /// </summary>
    public string CreateReplayDirectory(string? replayName = null, string? subFolder = null)
    {
        if (string.IsNullOrEmpty(replayName))
        {
            replayName = string.Format(CultureInfo.InvariantCulture, "replay_{0:yyyy-MM-dd--HH-mm-ss}", GameHost.Clock.GetLocalNow().DateTime);
        }

        if (string.IsNullOrEmpty(subFolder))
        {
            subFolder = subFolderTrophy;
        }

        if (subFolder != subFolderTrophy && subFolder != subFolderTour)
        {
            throw new ArgumentException($"GameReplayManager.CreateReplayDirectory: \"{subFolder}\" is no replay sub-folder; \"{subFolderTrophy}\" or \"{subFolderTour}\"", nameof(subFolder));
        }

        if (!DataFolder.IsSafeName(replayName))
        {
            throw new ArgumentException($"GameReplayManager.CreateReplayDirectory: \"{replayName}\" is not a plain folder name", nameof(replayName));
        }

        string stored = rootFolder + "/" + subFolder + "/" + replayName;
        string path = Resolve(stored, "CreateReplayDirectory");
        Directory.CreateDirectory(path);
        GameLog.Info("<color=yellow>CreateReplayDirectory(): " + path + "</color>");
        return stored;
    }

    /// <summary>Writes the record of a running game as the folder's "replay.json"; nothing when no game runs.</summary>
    public void SaveGameReplay(SessionBase? game, string replayDir)
    {
        if (game is null || game.IsShutDown)
        {
            GameLog.Info("GameReplayManager.SaveGameReplay(): no game is running; no replay is saved");
            return;
        }

        string json = ReplayRecord.FromSession(game).ToJson(game.Model.Commands);
        Write(Encoding.UTF8.GetBytes(json), replayDir);
    }

    /// <summary>The largest downloaded replay written: the same cap the tournament service keeps a submitted one under.</summary>
    public const int MaxDownloadedBytes = Quillon.Services.Tournaments.ReplayShape.DefaultCapBytes;

    /// <summary>
    /// Writes given bytes (a downloaded tournament replay) as the folder's "replay.json", replacing one there, once
    /// they read as a replay record within the download cap; anything else is refused and nothing is written.
    /// </summary>
    public void SaveGameReplay(byte[] bytes, string replayDir)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxDownloadedBytes)
        {
            throw new ArgumentException($"GameReplayManager.SaveGameReplay: {bytes.Length} bytes, a downloaded replay is at most {MaxDownloadedBytes}", nameof(bytes));
        }

        if (!Quillon.Services.Tournaments.ReplayShape.Reads(bytes))
        {
            throw new ArgumentException($"GameReplayManager.SaveGameReplay: the {bytes.Length} bytes are not a replay record", nameof(bytes));
        }

        Write(bytes, replayDir);
    }

    /// <summary>True when the named folder is a replay folder of this data folder holding a real "replay.json".</summary>
    public bool ReplayFileExists(string? replayDir)
    {
        if (!TryResolve(replayDir, out string folder, out string reason))
        {
            GameLog.Warning("GameReplayManager.ReplayFileExists: " + reason);
            return false;
        }

        var file = new FileInfo(Path.Combine(folder, fileNameBson));
        return file.Exists && !IsLink(file);
    }

    /// <summary>
    /// Reads the folder's replay with the simulation's model (and start check when <paramref name="assets"/> are
    /// given). A file that is not a replay record, or too large to be one, answers nothing and the reason is logged;
    /// a refused folder name, a missing file and read errors throw.
    /// </summary>
    public ReplayRecord? GetReplayFile(string replayDir, SimulationModel model, AssetDatabase? assets = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        string path = ReplayFilePath(replayDir, "GetReplayFile");
        GameLog.Info("GameReplayManager.GetReplayFile(): " + path);
        byte[]? bytes = ReadBounded(path);
        if (bytes is null)
        {
            return null;
        }

        try
        {
            return ReplayRecord.FromJson(Encoding.UTF8.GetString(bytes), model, assets);
        }
        catch (ReplayException error)
        {
            GameLog.Warning("GameReplayManager.GetReplayFile: " + path + ": " + error.Message);
            return null;
        }
    }

    /// <summary>The bytes of the folder's "replay.json" (for a tournament submission); refused names, missing or oversized files throw.</summary>
    public byte[] ReadReplayBytes(string replayDir)
    {
        string path = ReplayFilePath(replayDir, "ReadReplayBytes");
        return ReadBounded(path) ?? throw new IOException($"GameReplayManager.ReadReplayBytes: {path} is larger than a replay can be ({MaxFileBytes} bytes)");
    }

    /// <summary>
    /// Keeps the <paramref name="numberToKeep"/> newest replay folders of "replays/trophy" or "replays/tour" and deletes
    /// the others (their names sort in time order). Only real folders directly inside those two are touched, no link
    /// is followed, and no failure leaves here: each is logged.
    /// </summary>
    public void DeleteOldGameReplayFiles(string folder, int numberToKeep, string? spare = null)
    {
        GameLog.Info("GameReplayManager.DeleteOldGameReplayFiles(): " + folder);
        string[] parts = (folder ?? "").Split(Separators);
        if (parts.Length != 2 || parts[0] != rootFolder || (parts[1] != subFolderTrophy && parts[1] != subFolderTour))
        {
            GameLog.Error($"GameReplayManager.DeleteOldGameReplayFiles: \"{folder}\" is refused; only {rootFolder}/{subFolderTrophy} and {rootFolder}/{subFolderTour} are pruned");
            return;
        }

        string[] folders;
        try
        {
            string root = Root("DeleteOldGameReplayFiles");
            string parent = Path.Combine(root, rootFolder, parts[1]);
            string? link = FirstLink(root, rootFolder, parts[1]);
            if (link is not null)
            {
                GameLog.Error($"GameReplayManager.DeleteOldGameReplayFiles: {link} is a link; nothing is pruned through it");
                return;
            }

            if (!Directory.Exists(parent))
            {
                // No replay of this kind was kept yet (a fresh data folder): nothing to prune.
                return;
            }

            folders = Directory.GetDirectories(parent);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            GameLog.Error("GameReplayManager.DeleteOldGameReplayFiles: " + folder + ": " + error.Message);
            return;
        }

        // The replay being watched is never pruned from under the player.
        string? spared = spare is not null && TryResolve(spare, out string sparePath, out _) ? Path.GetFullPath(sparePath) : null;
        var replays = new List<string>();
        foreach (string path in folders)
        {
            if (spared is not null && string.Equals(Path.GetFullPath(path), spared, StringComparison.Ordinal))
            {
                continue;
            }

            if (IsLink(new DirectoryInfo(path)))
            {
                GameLog.Warning("GameReplayManager.DeleteOldGameReplayFiles: " + path + " is a link; left alone");
                continue;
            }

            replays.Add(path);
        }

        replays.Sort(StringComparer.Ordinal);
        for (int i = 0; i < replays.Count - Math.Max(0, numberToKeep); i++)
        {
            try
            {
                DeleteReplayFolder(replays[i]);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                GameLog.Error("GameReplayManager.DeleteOldGameReplayFiles: could not delete " + replays[i] + ": " + error.Message);
            }
        }
    }

    /// <summary>
    /// The full path of a stored replay folder name, or why it is refused: it must be "replays/trophy/NAME" or
    /// "replays/tour/NAME" (or an absolute path to such a folder of this data folder), and no part of it a link.
    /// </summary>
    public bool TryResolve(string? replayDir, out string path, out string reason)
    {
        path = "";
        if (string.IsNullOrEmpty(replayDir))
        {
            reason = "no replay folder is named";
            return false;
        }

        if (_dataFolder is null)
        {
            reason = "this run keeps no data folder";
            return false;
        }

        string root = _dataFolder.Root;
        string relative = replayDir;
        if (Path.IsPathRooted(replayDir))
        {
            relative = Path.GetRelativePath(root, Path.GetFullPath(replayDir));
            if (Path.IsPathRooted(relative) || relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                reason = $"\"{replayDir}\" is outside this data folder";
                return false;
            }
        }

        string[] parts = relative.Split(Separators);
        if (parts.Length != 3 || parts[0] != rootFolder || (parts[1] != subFolderTrophy && parts[1] != subFolderTour) || !DataFolder.IsSafeName(parts[2]))
        {
            reason = $"\"{replayDir}\" is not a replay folder ({rootFolder}/{subFolderTrophy}/NAME or {rootFolder}/{subFolderTour}/NAME)";
            return false;
        }

        string? link = FirstLink(root, parts);
        if (link is not null)
        {
            reason = $"\"{replayDir}\" passes through the link {link}";
            return false;
        }

        path = Path.Combine(root, parts[0], parts[1], parts[2]);
        reason = "";
        return true;
    }

    private void Write(byte[] bytes, string replayDir)
    {
        string folder = Resolve(replayDir, "SaveGameReplay");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, fileNameBson);
        string partial = file + ".partial";
        // Written beside and moved into place, so a crash never leaves half a replay under the real name; a link
        // in either place is replaced, never written through.
        File.Delete(partial);
        File.WriteAllBytes(partial, bytes);
        File.Move(partial, file, overwrite: true);
        GameLog.Info("<color=green>Saved JSON replay to " + folder + "</color>");
    }

    private string ReplayFilePath(string replayDir, string operation)
    {
        string path = Path.Combine(Resolve(replayDir, operation), fileNameBson);
        var file = new FileInfo(path);
        if (file.Exists && IsLink(file))
        {
            throw new IOException($"GameReplayManager.{operation}: {path} is a link; replays are read from real files only");
        }

        return path;
    }

    /// <summary>The file's bytes, or none when it is larger than a replay can be; the size is checked before anything is read.</summary>
    private static byte[]? ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            GameLog.Warning($"GameReplayManager: {path} is {stream.Length} bytes, a replay is at most {MaxFileBytes}; not read");
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private string Resolve(string? replayDir, string operation) =>
        TryResolve(replayDir, out string path, out string reason)
            ? path
            : throw new ArgumentException($"GameReplayManager.{operation}: {reason}", nameof(replayDir));

    private string Root(string operation) =>
        _dataFolder?.Root ?? throw new InvalidOperationException($"GameReplayManager.{operation}: this run keeps no data folder");

    /// <summary>The first of the nested names below the root that exists as a link, if any.</summary>
    private static string? FirstLink(string root, params string[] names)
    {
        string path = root;
        foreach (string name in names)
        {
            path = Path.Combine(path, name);
            var info = new DirectoryInfo(path);
            if ((info.Exists || info.LinkTarget is not null) && IsLink(info))
            {
                return path;
            }
        }

        return null;
    }

    private static bool IsLink(FileSystemInfo info) =>
        info.LinkTarget is not null || (info.Exists && (info.Attributes & FileAttributes.ReparsePoint) != 0);

    /// <summary>Deletes the files directly inside (links themselves, never what they point to), then the emptied folder; a folder still holding anything stays and throws.</summary>
    private static void DeleteReplayFolder(string folder)
    {
        foreach (string file in Directory.GetFiles(folder))
        {
            var info = new FileInfo(file);
            if (!IsLink(info))
            {
                File.SetAttributes(file, FileAttributes.Normal);
            }

            info.Delete();
        }

        Directory.Delete(folder, recursive: false);
    }
}
