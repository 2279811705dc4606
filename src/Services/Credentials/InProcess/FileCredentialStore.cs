using System.Globalization;
using System.Text.Json;
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Credentials.InProcess;

/// <summary>
/// The desktop's credential storage: one JSON object of entries in "credentials.json" in the data folder. There is
/// no keyring to lean on, and a key kept on the same disk would protect nothing, so the operating system's user
/// account is the protection: the file is made readable by its owner alone (mode 0600 on Unix; on Windows it takes
/// the access list of the user's own data folder). Every write goes to a fresh owner-only file that then replaces
/// the old one, so a crash leaves either the old file or the new. An unreadable file is moved aside and read as
/// empty. It holds device tokens, never a password.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.json";

    private const string LogSource = "Credentials";

    private readonly object _gate = new();
    private readonly string _path;
    private readonly ILogSink _log;
    private readonly InMemoryCredentialStore _entries = new();

    public FileCredentialStore(string path, ILogSink? log = null, IServiceClock? clock = null)
    {
        _path = Path.GetFullPath(path ?? throw new ArgumentNullException(nameof(path)));
        _log = log ?? NullLogSink.Instance;
        foreach (var (entry, value) in Load(clock ?? SystemServiceClock.Instance))
        {
            _entries.Write(entry, value);
        }
    }

    public string FilePath => _path;

    public bool TryRead(string entry, out string value) => _entries.TryRead(entry, out value);

    // Memory follows the file: a change the file did not take is undone.
    public bool Write(string entry, string value)
    {
        lock (_gate)
        {
            var had = _entries.TryRead(entry, out var previous);
            if (!_entries.Write(entry, value))
            {
                return false;
            }

            if (Save())
            {
                return true;
            }

            if (had)
            {
                _entries.Write(entry, previous);
            }
            else
            {
                _entries.Remove(entry);
            }

            return false;
        }
    }

    public bool Remove(string entry)
    {
        lock (_gate)
        {
            if (!_entries.TryRead(entry, out var previous) || !_entries.Remove(entry))
            {
                return false;
            }

            if (Save())
            {
                return true;
            }

            _entries.Write(entry, previous);
            return false;
        }
    }

    public void RemoveAll()
    {
        lock (_gate)
        {
            _entries.RemoveAll();
            Save();
        }
    }

    private Dictionary<string, string> Load(IServiceClock clock)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(_path))
        {
            return entries;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level is not an object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                entries[property.Name] = property.Value.ValueKind == JsonValueKind.String
                    ? property.Value.GetString()!
                    : throw new FormatException($"the entry \"{property.Name}\" is not a text");
            }

            return entries;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            // Only the kind of fault: a parser's message can quote the file, and the file holds tokens.
            var why = exception is FormatException ? exception.Message : exception.GetType().Name;
            _log.Write(ServiceLogLevel.Error, LogSource, $"Reading the credential file \"{_path}\" failed ({why}); {MoveAside(clock)}. The game starts without stored credentials.");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private string MoveAside(IServiceClock clock)
    {
        var aside = _path + ".unreadable-" + clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = _path + ".unreadable-" + clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(_path, aside);
            return $"it was moved to \"{aside}\"";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"moving it aside failed too ({exception.GetType().Name}), so the next write replaces it";
        }
    }

    /// <summary>Writes the entries to a new owner-only file and puts it in place; with none left, the file goes.</summary>
    private bool Save()
    {
        var temporary = _path + ".tmp";
        try
        {
            var entries = _entries.Snapshot();
            if (entries.Count == 0)
            {
                File.Delete(_path);
                return true;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);

            // A file left by a crash keeps its own mode when reopened, so it goes first and the new one is created owner-only.
            File.Delete(temporary);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temporary, options))
            {
                JsonSerializer.Serialize(stream, entries);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, _path, overwrite: true);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Write(ServiceLogLevel.Error, LogSource, $"Writing the credential file \"{_path}\" failed: {exception.Message}");
            return false;
        }
    }
}
