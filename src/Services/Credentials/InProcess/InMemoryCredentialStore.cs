/*
 * Keeps string values by entry name in a dictionary that compares names ordinally, so names that
 * differ only in case are separate entries. Members take a lock on the dictionary itself, so calls
 * from several threads can't overlap inside one operation.
 */
namespace Quillon.Services.Credentials.InProcess;

/// <summary>Credentials in memory only, gone with the process; for tests, and the file store's copy in memory.</summary>
public sealed class InMemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public int Count
    {
        get
        {
            lock (_entries)
            {
                return _entries.Count;
            }
        }
    }

    public bool TryRead(string entry, out string value)
    {
        lock (_entries)
        {
            // The null test comes first because a Dictionary lookup throws on a null key.
            if (entry is not null && _entries.TryGetValue(entry, out var found))
            {
                value = found;
                return true;
            }
        }

        value = "";
        return false;
    }

    public bool Write(string entry, string value)
    {
        if (string.IsNullOrEmpty(entry) || value is null)
        {
            return false;
        }

        lock (_entries)
        {
            // The indexer overwrites, so writing an existing entry replaces its value and still
            // returns true.
            _entries[entry] = value;
        }

        return true;
    }

    public bool Remove(string entry)
    {
        lock (_entries)
        {
            return entry is not null && _entries.Remove(entry);
        }
    }

    /// <summary>A copy of every entry, for a store that writes them elsewhere.</summary>
    public Dictionary<string, string> Snapshot()
    {
        lock (_entries)
        {
            // Copied under the lock, so the caller can walk the result while others write to the
            // store.
            return new Dictionary<string, string>(_entries, StringComparer.Ordinal);
        }
    }

    public void RemoveAll()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}
