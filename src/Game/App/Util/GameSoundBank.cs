using System.Collections.Concurrent;
using System.Reflection;
using Quillon.Engine.Audio;
using Quillon.Engine.Audio.Synthesis;
using Quillon.Engine.Core;

namespace Quillon.Game.App.Util;

/// <summary>
/// The game's clips, made from the synthesis recipes under data/sounds: one file per clip, named after it
/// (effects/select.json is the sound `select`, music/menuMusic.json the tune `menuMusic`). The files are read at
/// once, so a broken one is reported at start naming the file and the value; the rendering runs in parallel off
/// the main thread, and a clip asked for before it is done waits for it. A broken or missing recipe leaves only
/// its own clip silent. A recipe renders the same samples every time, so each text is rendered once per process
/// (a test run that starts the game many times pays once).
/// </summary>
public sealed class GameSoundBank
{
    public const string Folder = "sounds";
    public const int SampleRate = 44100;

    private static readonly ConcurrentDictionary<string, Lazy<Task<float[][]>>> RenderedTexts = new(StringComparer.Ordinal);

    private readonly Dictionary<string, IReadOnlyList<ISynthRecipe>> _recipes;
    private readonly Action<string> _report;
    private readonly Task<Dictionary<string, AudioClip[]>> _rendering;

    private GameSoundBank(Dictionary<string, IReadOnlyList<ISynthRecipe>> recipes, Dictionary<string, Task<float[][]>> renders, Action<string> report)
    {
        _recipes = recipes;
        _report = report;
        _rendering = Task.WhenAll(renders.Values).ContinueWith(_ => Clips(renders), TaskScheduler.Default);
    }

    /// <summary>The names that have a recipe, in name order.</summary>
    public IReadOnlyList<string> Names => _recipes.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>Done when every clip is rendered.</summary>
    public Task WhenRendered => _rendering;

    /// <summary>Reads every recipe under the folder (data/sounds); problems go to the report, one line each.</summary>
    public static GameSoundBank Load(string folder, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(report);
        var recipes = new Dictionary<string, IReadOnlyList<ISynthRecipe>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            report("GameSoundBank: no sound recipes, the folder " + folder + " is missing; sounds and music stay silent");
            return new GameSoundBank(recipes, [], report);
        }

        var renders = new Dictionary<string, Task<float[][]>>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var shown = Path.GetRelativePath(Path.GetDirectoryName(folder.TrimEnd(Path.DirectorySeparatorChar)) ?? folder, path);
            if (recipes.ContainsKey(name))
            {
                report("GameSoundBank: " + shown + " names the sound \"" + name + "\" a second time; the first recipe is kept");
                continue;
            }

            try
            {
                var text = File.ReadAllText(path);
                var takes = SoundRecipeReader.Read(text, shown);
                recipes[name] = takes;
                renders[name] = RenderedTexts.GetOrAdd(text, _ => new Lazy<Task<float[][]>>(() => Task.Run(() => Render(takes)))).Value;
            }
            catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                report(error.Message);
            }
        }

        return new GameSoundBank(recipes, renders, report);
    }

    /// <summary>All takes of a sound (one for most); none when it has no recipe.</summary>
    public IReadOnlyList<AudioClip> Clips(string name) =>
        _rendering.GetAwaiter().GetResult().TryGetValue(name, out var clips) ? clips : [];

    public AudioClip? Clip(string name) => Clips(name) is [var first, ..] ? first : null;

    /// <summary>
    /// Gives every clip field (and clip list) of a holder the clip named like the field; a field without a
    /// recipe stays empty, and is reported.
    /// </summary>
    public void Fill(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        foreach (var field in holder.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType == typeof(AudioClip))
            {
                field.SetValue(holder, Clip(field.Name));
            }
            else if (field.FieldType == typeof(List<AudioClip>))
            {
                field.SetValue(holder, Clips(field.Name).ToList());
            }
            else
            {
                continue;
            }

            if (!_recipes.ContainsKey(field.Name))
            {
                _report("GameSoundBank: no recipe for the sound \"" + field.Name + "\" of " + holder.GetType().Name + " under data/" + Folder + "; it stays silent");
            }
        }
    }

    private static float[][] Render(IReadOnlyList<ISynthRecipe> takes)
    {
        var samples = new float[takes.Count][];
        Parallel.For(0, takes.Count, take => samples[take] = takes[take].Render(SampleRate));
        return samples;
    }

    // Fresh clip objects for each bank: a clip carries its audio back end's loaded copy, the samples are shared.
    private Dictionary<string, AudioClip[]> Clips(Dictionary<string, Task<float[][]>> renders)
    {
        var clips = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        foreach (var (name, render) in renders)
        {
            if (render.IsFaulted)
            {
                _report("GameSoundBank: the sound \"" + name + "\" cannot be rendered: " + render.Exception!.GetBaseException().Message);
                continue;
            }

            var takes = render.Result;
            clips[name] = takes.Select((samples, take) => AudioClips.FromSamples(takes.Length > 1 ? name + "_" + (take + 1) : name, samples, SampleRate)).ToArray();
        }

        return clips;
    }
}
