using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Platform;
using Quillon.Game.Match.Results;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;

namespace Quillon.Tools.Bench;

/// <summary>
/// A whole bot match's stored replay, 2v2 basketball and 3v3 soccer: reading the file back through the replay
/// manager (size check, parse, start check), and playing it from the first tick to the last with every recorded
/// checksum compared, as watching it from the menus does, only without the views. Fails when a checksum differs.
/// </summary>
public static class ReplayLoadBench
{
    public const string Name = "replay-load";

    public static int Run()
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        SimulationModel model = MatchSimulation.CreateModel();
        string root = Path.Combine(Path.GetTempPath(), "quillon-bench-replays-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // The manager's debug lines go to an engine log nobody reads, not to the console between the figures.
        _ = new GameEngine(new ManualClock());
        try
        {
            var replays = new GameReplayManager(new DataFolder(root));
            return Measure(replays, assets, model, basketball: true, seed: 11) + Measure(replays, assets, model, basketball: false, seed: 4);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Measure(GameReplayManager replays, AssetDatabase assets, SimulationModel model, bool basketball, int seed)
    {
        BotMatch match = BotMatch.Start(assets, basketball, seed, recording: RecordingFlags.Input);
        if (!match.RunToEnd(30000))
        {
            Console.Error.WriteLine($"replay-load: the seed {seed} match did not end");
            return 1;
        }

        string dir = replays.CreateReplayDirectory(basketball ? "basketball" : "soccer");
        replays.SaveGameReplay(match.Session, dir);
        long bytes = replays.ReadReplayBytes(dir).Length;
        string edition = basketball ? "2v2 basketball" : "3v3 soccer";

        double loadUs = HarnessTiming.Time(5, () => replays.GetReplayFile(dir, model, assets));
        ReplayRecord record = replays.GetReplayFile(dir, model, assets)!;
        ReplaySession? last = null;
        double verifyUs = HarnessTiming.Time(2, () =>
        {
            last = new ReplaySession(record.PlaybackParameters(model, assets));
            last.RunTicks(record.Length);
        });

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{edition}: {record.Length} ticks, {bytes / 1024.0:F0} KiB, {record.Checksums.Count} checksums; load {loadUs / 1000:F2} ms, " +
            $"play and verify {verifyUs / 1000:F1} ms ({record.Length / (verifyUs / 1e6):F0} ticks/s), {last!.ChecksumsVerified} verified"));
        if (last.Mismatch != null || last.ChecksumsVerified != record.Checksums.Count)
        {
            Console.Error.WriteLine($"replay-load: {edition}: {last.Mismatch?.ToString() ?? "not every checksum was compared"}");
            return 1;
        }

        return 0;
    }
}
