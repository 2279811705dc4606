using System.Collections.Concurrent;
using System.Reflection;
using Quillon.Engine.Audio;
using Quillon.Engine.Audio.Synthesis;
using Quillon.Engine.Core;

namespace Quillon.Game.App.Audio;

/// <summary>
/// The game's clips, made from the synthesis recipes under data/sounds: one file per clip, named after it
/// (effects/select.json is the sound `select`, music/menuMusic.json the tune `menuMusic`). Reading and
/// rendering run off the main thread as soon as the bank is made, in parallel, and a clip asked for before
/// it is done waits for it; the start's first pause is far longer. A broken file is reported naming the
/// file, the place and the value, and leaves only its own clip silent. A recipe renders the same samples
/// every time, so each text is rendered once per process (a test run that starts the game many times pays once).
/// </summary>
public sealed class GameSoundBank
{
    public const string Folder = "sounds";
    public const int SampleRate = 44100;

    private static readonly ConcurrentDictionary<string, Lazy<Task<float[][]>>> RenderedTexts = new(StringComparer.Ordinal);

    private readonly Action<string> _report;
    private readonly Task<Dictionary<string, AudioClip[]>> _loading;

    private GameSoundBank(string folder, Action<string> report)
    {
        _report = report;
        _loading = Task.Run(() => LoadAndRenderAsync(folder));
    }

    /// <summary>The names that have a clip, in name order.</summary>
    public IReadOnlyList<string> Names => Loaded.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>Done when every recipe is read and every clip rendered.</summary>
    public Task WhenRendered => _loading;

    private Dictionary<string, AudioClip[]> Loaded => _loading.GetAwaiter().GetResult();

    /// <summary>Starts reading and rendering every recipe under the folder (data/sounds); problems go to the report, one line each, from any thread.</summary>
    public static GameSoundBank Load(string folder, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(report);
        return new GameSoundBank(folder, report);
    }

    /// <summary>All takes of a sound (one for most); none when it has no recipe.</summary>
    public IReadOnlyList<AudioClip> Clips(string name) => Loaded.TryGetValue(name, out var clips) ? clips : [];

    public AudioClip? Clip(string name) => Clips(name) is [var first, ..] ? first : null;

    /// <summary>
    /// Gives every clip field (and clip list) of a holder the clip named like the field; a field without a
    /// clip stays empty, and is reported.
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

            if (!Loaded.ContainsKey(field.Name))
            {
                _report("GameSoundBank: the sound \"" + field.Name + "\" of " + holder.GetType().Name + " has no clip from data/" + Folder + "; it stays silent");
            }
        }
    }

    // Awaits the renders rather than blocking on them: several banks loading at once (several clients in one
    // process) would otherwise hold a worker thread each while the renders wait for one.
    private async Task<Dictionary<string, AudioClip[]>> LoadAndRenderAsync(string folder)
    {
        var renders = new Dictionary<string, Task<float[][]>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            _report("GameSoundBank: no sound recipes, the folder " + folder + " is missing; sounds and music stay silent");
            return [];
        }

        var shownFrom = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder)) ?? folder;
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var shown = Path.GetRelativePath(shownFrom, path);
            if (renders.ContainsKey(name))
            {
                _report("GameSoundBank: " + shown + " names the sound \"" + name + "\" a second time; the first recipe is kept");
                continue;
            }

            try
            {
                var text = File.ReadAllText(path);
                var takes = SoundRecipeReader.Read(text, shown);
                renders[name] = RenderedTexts.GetOrAdd(text, _ => new Lazy<Task<float[][]>>(() => Task.Run(() => Render(takes)))).Value;
            }
            catch (Exception error) when (error is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _report(error.Message);
            }
        }

        var clips = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        foreach (var (name, render) in renders)
        {
            try
            {
                var takes = await render.ConfigureAwait(false);
                // Fresh clip objects for each bank: a clip carries its audio back end's loaded copy; the samples are shared.
                clips[name] = takes.Select((samples, take) => AudioClips.FromSamples(takes.Length > 1 ? name + "_" + (take + 1) : name, samples, SampleRate)).ToArray();
            }
            catch (ArgumentException error)
            {
                _report("GameSoundBank: the sound \"" + name + "\" cannot be rendered: " + error.Message);
            }
        }

        return clips;
    }

    private static float[][] Render(IReadOnlyList<ISynthRecipe> takes)
    {
        var samples = new float[takes.Count][];
        Parallel.For(0, takes.Count, take => samples[take] = takes[take].Render(SampleRate));
        return samples;
    }
}
