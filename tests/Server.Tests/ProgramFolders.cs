namespace Quillon.Server.Tests;

/// <summary>
/// The data folders of a real-process test, each a fresh temporary folder, deleted when disposed; and the built host
/// started on loopback in one of them.
/// </summary>
public sealed class ProgramFolders : IDisposable
{
    private readonly string _prefix;
    private readonly List<string> _folders = [];

    public ProgramFolders(string prefix) => _prefix = prefix;

    /// <summary>A new empty folder.</summary>
    public string Folder()
    {
        var folder = Directory.CreateTempSubdirectory(_prefix).FullName;
        _folders.Add(folder);
        return folder;
    }

    /// <summary>The built host on loopback ports of its choosing, once it listens; <paramref name="address"/> is its WebSocket address.</summary>
    public ProgramRun StartHost(out string address, string? dataFolder = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var host = new ProgramRun(ProgramRun.Built("Server", "QuillonServer.dll"), environment, "--listen", "127.0.0.1:0", "--relay-port", "0", "--data-dir", dataFolder ?? Folder());
        var ready = host.WaitForLine("listening ws=", ProgramRun.Patience);
        Assert.True(ready is not null, "the host did not start: " + host.Output);
        address = ready!.Split(' ')[1]["ws=".Length..];
        return host;
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
