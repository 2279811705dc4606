/*
 * Runs a real host inside the test process and gives tests its data folder, its log and players
 * connected to it. StartAsync builds and opens it in one call; the constructor alone only makes
 * the folder, and Host stays null until OpenAsync has run. The host and the players made by Player
 * write to the one Log, which carries on across RestartAsync.
 */
using System.Net;
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Server.Tests;

/// <summary>A standalone host in the test process on 127.0.0.1 with free ports, on a data folder of its own; it can be restarted on that folder.</summary>
public sealed class HostFixture : IAsyncDisposable
{
    private readonly IServiceClock? _clock;
    private readonly ServerSettings? _settings;
    private readonly bool _operator;

    public HostFixture(IServiceClock? clock = null, ServerSettings? settings = null, bool operatorCalls = false)
    {
        _operator = operatorCalls;
        DataDir = Directory.CreateTempSubdirectory("quillon-host-").FullName;
        _clock = clock;
        _settings = settings;
    }

    public string DataDir { get; }

    public ServiceHost Host { get; private set; } = null!;

    public LogLines Log { get; } = new();

    public static string AuthoredData => Server.AuthoredData.Find() ?? throw new InvalidOperationException("no data/ folder above the tests");

    /// <summary>A host on the system clock and data/server.json, or on a test's clock and settings.</summary>
    public static async Task<HostFixture> StartAsync(IServiceClock? clock = null, ServerSettings? settings = null, bool operatorCalls = false)
    {
        var fixture = new HostFixture(clock, settings, operatorCalls);
        await fixture.OpenAsync().ConfigureAwait(false);
        return fixture;
    }

    /// <summary>
    /// Stops the old host before the new one opens the same DataDir. Ports are asked for as 0, so
    /// the new host may listen on others; a player made earlier keeps the old port, so make new
    /// ones with Player afterwards.
    /// </summary>
    public async Task RestartAsync()
    {
        await Host.DisposeAsync().ConfigureAwait(false);
        await OpenAsync().ConfigureAwait(false);
    }

    public NetPlayer Player(string name) => new(name, Host.ServicesEndPoint.Port, Log);

    public async ValueTask DisposeAsync()
    {
        // The host stops first so that it no longer uses the folder. A file still held then leaves
        // the folder behind without failing the test, since only IOException is swallowed.
        await Host.DisposeAsync().ConfigureAwait(false);
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task OpenAsync() => Host = await ServiceHost.StartAsync(new ServerOptions
    {
        ListenAddress = IPAddress.Loopback,
        ListenPort = 0,
        RelayPort = 0,
        DataDir = DataDir,
        AuthoredDataRoot = AuthoredData,
        Clock = _clock,
        Settings = _settings,
        Operator = _operator,
    }, Log).ConfigureAwait(false);

    /// <summary>Every line the host logged, to check what it never writes.</summary>
    public sealed class LogLines : ILogSink
    {
        /// <summary>
        /// Lines may come from several threads at once, so reads and writes take this lock, and
        /// readers get a copy.
        /// </summary>
        private readonly List<string> _lines = [];

        public string AllText
        {
            get
            {
                lock (_lines)
                {
                    return string.Join("\n", _lines);
                }
            }
        }

        public string[] Lines
        {
            get
            {
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public void Write(ServiceLogLevel level, string source, string message)
        {
            lock (_lines)
            {
                _lines.Add($"{level} {source}: {message}");
            }
        }
    }
}
