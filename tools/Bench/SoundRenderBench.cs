using System.Diagnostics;
using Quillon.Engine.Audio.Synthesis;
using Quillon.Engine.Platform;
using Quillon.Game.App.Audio;

namespace Quillon.Tools.Bench;

/// <summary>
/// Making every clip of the game at start, as the game does: the main thread only starts the work, which reads
/// the recipes under data/sounds and renders them in parallel off it (wall time until the last clip is ready,
/// in a fresh process, so with the first compilation of the code); then a second load (the process keeps what
/// it rendered); then each clip alone to show the costliest. Targets: the main thread's part a few
/// milliseconds (the first use of the thread pool), the whole within a few hundred milliseconds, far inside the start's first pause of two seconds
/// or more, so no click or tune waits for it.
/// </summary>
public static class SoundRenderBench
{
    public const string Name = "sound-render";

    public static int Run()
    {
        var folder = Path.Combine(AuthoredData.FindRoot(), GameSoundBank.Folder);
        var problems = new List<string>();
        var clock = Stopwatch.StartNew();
        var bank = GameSoundBank.Load(folder, problems.Add);
        var read = clock.Elapsed.TotalMilliseconds;
        bank.WhenRendered.Wait();
        var rendered = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        GameSoundBank.Load(folder, problems.Add).WhenRendered.Wait();
        var again = clock.Elapsed.TotalMilliseconds;

        foreach (var problem in problems.Distinct())
        {
            Console.WriteLine("problem: " + problem);
        }

        var single = new List<(string Name, double Milliseconds, double Seconds)>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            foreach (var recipe in SoundRecipeReader.Read(File.ReadAllText(path), path))
            {
                var started = Stopwatch.GetTimestamp();
                recipe.Render(GameSoundBank.SampleRate);
                single.Add((Path.GetFileNameWithoutExtension(path), Stopwatch.GetElapsedTime(started).TotalMilliseconds, recipe.Length));
            }
        }

        Console.WriteLine($"sound render: {bank.Names.Count} names, {single.Count} clips, {single.Sum(s => s.Seconds):F1} s of sound at {GameSoundBank.SampleRate} Hz");
        Console.WriteLine($"  on the main thread {read:F2} ms; until every recipe is read and every clip rendered {rendered:F1} ms; a second load in the same process {again:F1} ms");
        Console.WriteLine($"  each clip alone, one after another: {single.Sum(s => s.Milliseconds):F1} ms; the costliest:");
        foreach (var (name, milliseconds, seconds) in single.OrderByDescending(s => s.Milliseconds).Take(5))
        {
            Console.WriteLine($"  {name,-24} {milliseconds,7:F1} ms for {seconds:F2} s");
        }

        return problems.Count == 0 && read < 20 && rendered < 500 ? 0 : 1;
    }
}
