/*
 * Runs the host process from start to exit code. Main finds the authored data first, because the
 * options carry its path, then parses the switches, starts the ServiceHost and waits on a token
 * that both Ctrl+C and SIGTERM cancel. The host is disposed before Main returns.
 */
using System.Runtime.InteropServices;

namespace Quillon.Server;

public static class Program
{
    /// <summary>
    /// ServerCommandLine.Usage spells these numbers out, so change both together.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;

    public static async Task<int> Main(string[] args)
    {
        var data = AuthoredData.Find();
        if (data is null)
        {
            Console.Error.WriteLine("QuillonServer: no data/ folder with services.json beside or above the program, and QUILLON_DATA names none");
            return ExitFailed;
        }

        var options = ServerCommandLine.Parse(args, data, out var problem);
        if (options is null)
        {
            if (problem is null)
            {
                Console.WriteLine(ServerCommandLine.Usage);
                return ExitOk;
            }

            Console.Error.WriteLine("QuillonServer: " + problem);
            Console.Error.WriteLine("QuillonServer --help lists the switches");
            return ExitBadArguments;
        }

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once and the host's disposal would
            // not run. A signal that comes during start-up stays in the token and ends the wait
            // below as soon as it begins.
            e.Cancel = true;
            stop.Cancel();
        };
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });

        var log = new ConsoleLogSink();
        ServiceHost host;
        try
        {
            host = await ServiceHost.StartAsync(options, log).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine($"QuillonServer: cannot start: {exception.Message}");
            return ExitFailed;
        }

        await using (host.ConfigureAwait(false))
        {
            // Printed only once StartAsync has succeeded. Log entries go to standard error, so a
            // launcher can watch standard output for this line.
            Console.WriteLine($"listening ws={host.ServicesEndPoint} relay={host.RelayPort}");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                log.Write(Services.Calls.ServiceLogLevel.Info, "Server", "Stopping");
            }
        }

        return ExitOk;
    }
}
