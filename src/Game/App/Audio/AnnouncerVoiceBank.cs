using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Quillon.Engine.Audio;
using Quillon.Engine.Core;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.Audio;

/// <summary>
/// The announcer's lines from data/sounds/announcer: manifest.tsv names each clip field, its words, its WAV file
/// and, for the line that names the game, the edition it belongs to. A broken manifest row or file is reported
/// and leaves only its own line silent; a field without a row is an unassigned clip and stays empty.
/// </summary>
public static class AnnouncerVoiceBank
{
    public const string Folder = "sounds/announcer";
    public const string ManifestFile = "manifest.tsv";

    // The files are read once per process; each holder gets clip objects of its own on the shared samples.
    private static readonly ConcurrentDictionary<string, (float[] Samples, int Rate)> Waves = new(StringComparer.Ordinal);

    /// <summary>A manifest row: the clip field, what is said, the file and the edition ("" for both).</summary>
    public sealed record Line(string Field, string Words, string File, string Edition);

    /// <summary>The rows for the current edition; problems go to the report.</summary>
    public static IReadOnlyList<Line> ReadManifest(string folder, Action<string> report)
    {
        string path = Path.Combine(folder, ManifestFile);
        if (!System.IO.File.Exists(path))
        {
            report("AnnouncerVoiceBank: no manifest " + path + "; the announcer stays silent");
            return [];
        }

        string edition = GameEdition.Current.Name;
        var lines = new List<Line>();
        string[] rows = System.IO.File.ReadAllLines(path);
        for (int i = 1; i < rows.Length; i++)
        {
            string[] cells = rows[i].Split('\t');
            if (cells.Length != 5 || cells[0].Length == 0 || cells[2].Length == 0)
            {
                report("AnnouncerVoiceBank: " + ManifestFile + " row " + (i + 1).ToString(CultureInfo.InvariantCulture) + " is not field, words, file, seconds, edition; skipped");
                continue;
            }

            if (cells[4].Length == 0 || cells[4] == edition) lines.Add(new Line(cells[0], cells[1], cells[2], cells[4]));
        }

        return lines;
    }

    /// <summary>Gives each clip field of the holder its line; a line whose file cannot be read is reported and left out.</summary>
    public static void Fill(GameAnnouncer holder, string folder, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var fields = typeof(GameAnnouncer).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)).ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var line in ReadManifest(folder, report))
        {
            if (!fields.TryGetValue(line.Field, out var field))
            {
                report("AnnouncerVoiceBank: the manifest names \"" + line.Field + "\", which the announcer has no field for; skipped");
                continue;
            }

            string file = Path.Combine(folder, line.File);
            try
            {
                var (samples, rate) = Waves.GetOrAdd(Path.GetFullPath(file), f => WaveFile.Read(System.IO.File.ReadAllBytes(f), line.File));
                var clip = AudioClips.FromSamples(line.Field, samples, rate);
                field.SetValue(holder, clip);
                holder.SetLine(clip, line.Words);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                report("AnnouncerVoiceBank: the line \"" + line.Field + "\" (" + line.File + ") cannot be read: " + error.Message + "; it stays silent");
            }
        }
    }

    /// <summary>The voice bank folder of the run's data.</summary>
    public static string DataFolder => Path.Combine(GameHost.DataRoot(), Folder);
}
