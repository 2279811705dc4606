/*
 * Runs a bench from the command line: Main parses the switches and hands over to RunLoginStorm or
 * Run, which both bring up the host through StartHost and learn its ports from its ready line. Run
 * points the games at the host, or at the delay proxy in front of it, waits for them to end and
 * judges the run by the text lines each Child collected. With --soak it hands the running host to
 * Soak.Run instead. Built and Repository find the programs and the authored data from the bench's
 * own location, so host and games must be built in the bench's configuration.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Quillon.NetBench;

/// <summary>
/// Starts the built host and N built game programs against it, through a seeded loopback delay proxy unless
/// --direct, and reports what the clients measured and what crossed the proxy. The programs run the connection
/// check, or with --mode matchmake start from the home screen's Play through a script, each on a data folder
/// seeded through the game's storage with a record of 20 wins: the first finds no room and makes its own, the
/// others join it. The last line is "summary: clients=N equal=yes|no desyncs=D ticks=T up_kbps=U down_kbps=V
/// booked=N rejoined=yes|no|- rooms=R verdict=V" (kilobits a second per client over the match, headers included; booked
/// counts the records that booked the match, "-" for the connection check; rejoined tells whether the program killed
/// in the match with --kill-rejoin rebuilt it from the relay's history on its restart; rooms counts the rooms the
/// programs started their matches in; the verdict is "ok", "split" when they played in more than one room, "desync"
/// when one room's programs ended apart or the relay reported a checksum outlier, "unfinished" when a program
/// ended no match).
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: NetBench [--clients N] [--rtt MS] [--jitter MS] [--seed S] [--match short|full] [--mode check|matchmake|login-storm] [--party 2] [--kill-rejoin] [--unlimited] [--direct]\n" +
        "  --clients N   game programs in the room, 2 to 4 (2)\n" +
        "  --rtt MS      the round trip the proxy adds, half each way (0)\n" +
        "  --jitter MS   the proxy's seeded jitter each way, plus or minus (0)\n" +
        "  --seed S      the proxy's seed (1)\n" +
        "  --match NAME  the match: short (a 20-second clock) or full (short)\n" +
        "  --mode NAME   check: the connection check (the default); matchmake: from Play on the home screen\n" +
        "  --party 2     matchmake: the first two programs make a party by code before they press Play\n" +
        "  --kill-rejoin matchmake: the last program is killed in the match (after 10 s of the short one) and\n" +
        "                started again on its data folder; the host asks for the rejoin (FORCE_RECONNECT 1)\n" +
        "  --direct      no proxy: the games speak to the host itself (no byte counts)\n" +
        "  --soak MIN    matchmake: matches back to back on one host for MIN minutes, each checked for its booking\n" +
        "                (once on every device and the same on the host), the host's error lines and its memory\n" +
        "  --host-env NAME=VALUE  an environment variable for the host (GC settings to compare), repeatable\n" +
        "Build the solution in Release first. The last line is the summary.";

    /// <summary>
    /// The exit code is 2 for a wrong command line and 0 for --help; otherwise it is the one the
    /// chosen run returns. Faults found while parsing are thrown as FormatException, so one handler
    /// prints the message and the usage.
    /// </summary>
    public static int Main(string[] args)
    {
        int clients = 2, rtt = 0, jitter = 0, seed = 1;
        var match = "short";
        var matchmake = false;
        var direct = false;
        var party = 0;
        var killRejoin = false;
        var soak = 0;
        var hostEnvironment = new Dictionary<string, string>();
        var loginStorm = false;
        var unlimited = false;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                // Moves i on to the value, so the loop does not read it as a switch. After a call
                // args[i] is the value and args[i - 1] the switch, which the message in Number and
                // the --match case rely on.
                string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
                // NumberStyles.None takes digits only, so "-5", "+5" and " 5" are refused, and a
                // number too large for an int fails the same way as one out of range.
                int Number(int least, int most) => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least && n <= most
                    ? n : throw new FormatException($"{args[i - 1]}: a whole number from {least} to {most}");
                switch (args[i])
                {
                    case "--clients": clients = Number(2, 4); break;
                    case "--rtt": rtt = Number(0, 2000); break;
                    case "--jitter": jitter = Number(0, 500); break;
                    case "--seed": seed = Number(0, int.MaxValue); break;
                    case "--match": match = Value() is "short" or "full" ? args[i] : throw new FormatException("--match: short or full"); break;
                    case "--mode":
                        var mode = Value();
                        matchmake = mode == "matchmake";
                        loginStorm = mode == "login-storm";
                        if (mode is not ("check" or "matchmake" or "login-storm"))
                        {
                            throw new FormatException("--mode: check, matchmake or login-storm");
                        }

                        break;
                    case "--direct": direct = true; break;
                    case "--party": party = Value() == "2" ? 2 : throw new FormatException("--party: 2 (a party of two)"); break;
                    case "--kill-rejoin": killRejoin = true; break;
                    case "--soak": soak = Number(1, 600); break;
                    case "--host-env":
                        var pair = Value().Split('=', 2);
                        // The split stops at the first "=", so "A=b=c" sets A to "b=c" and "A="
                        // sets it to an empty text. Without a "=" or a name the throw comes before
                        // anything is stored; a repeated name keeps its last value.
                        hostEnvironment[pair[0]] = pair.Length == 2 && pair[0].Length > 0 ? pair[1] : throw new FormatException("--host-env: NAME=VALUE");
                        break;
                    case "--unlimited": unlimited = true; break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new FormatException($"unknown switch \"{args[i]}\"");
                }
            }

            // Checked after the loop, so --party may stand before --mode matchmake on the command
            // line.
            if ((party > 0 || killRejoin || soak > 0) && !matchmake)
            {
                throw new FormatException("--party, --kill-rejoin and --soak need --mode matchmake");
            }
        }
        catch (FormatException error)
        {
            Console.Error.WriteLine("NetBench: " + error.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (unlimited && !loginStorm)
        {
            Console.Error.WriteLine("NetBench: --unlimited needs --mode login-storm");
            return 2;
        }

        return loginStorm ? RunLoginStorm(unlimited) : Run(clients, rtt, jitter, seed, match, matchmake, direct, party, killRejoin, soak, hostEnvironment);
    }

    /// <summary>
    /// Tries the login storm on a host with a fresh data folder. The host is declared inside the
    /// try, so it is disposed before the finally block deletes the folders it was using.
    /// </summary>
    private static int RunLoginStorm(bool unlimited)
    {
        var folder = Directory.CreateTempSubdirectory("quillon-netbench-").FullName;
        var data = unlimited ? Directory.CreateTempSubdirectory("quillon-netbench-").FullName : null;
        try
        {
            // Without --unlimited no environment is passed; with it, QUILLON_DATA names a changed
            // copy of the authored data, and the repository's own files stay as they are.
            var environment = data is null ? null : new Dictionary<string, string> { ["QUILLON_DATA"] = WithoutLoginLimits(data) };
            using var host = StartHost(["--listen", "127.0.0.1:0", "--relay-port", "0", "--data-dir", folder], environment, out var services, out _);
            if (host is null)
            {
                return 1;
            }

            Console.WriteLine($"host {services}; login storm{(unlimited ? " with the login limits lifted (every guess is hashed)" : "")}");
            return LoginStorm.Run(services.Address.ToString(), services.Port, Path.Combine(Repository(), "data"));
        }
        finally
        {
            // Each folder has its own try, so one that fails with an IOException is left behind
            // without keeping the other from being deleted.
            foreach (var made in new[] { folder, data })
            {
                try
                {
                    if (made is not null)
                    {
                        Directory.Delete(made, recursive: true);
                    }
                }
                catch (IOException)
                {
                }
            }
        }
    }

    // The authored data with the login limits so high that the storm's every guess reaches the password hash.
    private static string WithoutLoginLimits(string folder)
    {
        CopyData(folder);
        var settings = Path.Combine(folder, "server.json");
        var text = File.ReadAllText(settings);
        foreach (var name in new[] { "loginsPerMinute", "loginFailuresPerConnection", "loginFailuresPerAddress", "loginFailuresPerAccount" })
        {
            // Matches the name, a colon, exactly one space and digits, so a value of 10 becomes
            // 100000. A setting written in another layout keeps its value without an error, so
            // keep this pattern in step with the format of server.json.
            text = System.Text.RegularExpressions.Regex.Replace(text, $"\"{name}\": \\d+", $"\"{name}\": 100000");
        }

        File.WriteAllText(settings, text);
        return folder;
    }

    /// <summary>
    /// Copies the whole data tree under the same relative paths. File.Copy does not overwrite, so
    /// the target must not hold these files yet; the callers give it a new temporary folder.
    /// </summary>
    private static void CopyData(string folder)
    {
        var data = Path.Combine(Repository(), "data");
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(data, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Starts the built host and waits for its ready line; null (with its output on the error stream) when it did not start.</summary>
    private static Child? StartHost(List<string> arguments, Dictionary<string, string>? environment, out IPEndPoint services, out int relayPort)
    {
        // The host runs as a process of its own, so its collected output is polled every 50 ms,
        // for 30 s at most, until the ready line shows up.
        var host = new Child(Built("Server", "QuillonServer.dll"), arguments, environment);
        var clock = Stopwatch.StartNew();
        string? ready = null;
        while (ready is null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(50);
            ready = host.Line("listening ws=");
        }

        if (ready is null)
        {
            Console.Error.WriteLine("NetBench: the host did not start:\n" + string.Join("\n", host.Lines));
            host.Dispose();
            // The out parameters need a value on this path too; they are only placeholders, and
            // callers must look at the null result first. The host is disposed here because the
            // caller gets nothing to dispose.
            services = new IPEndPoint(IPAddress.Loopback, 0);
            relayPort = 0;
            return null;
        }

        var parts = ready.Split(' ');
        services = IPEndPoint.Parse(parts[1]["ws=".Length..]);
        relayPort = int.Parse(parts[2]["relay=".Length..], CultureInfo.InvariantCulture);
        return host;
    }

    private static int Run(int clients, int rtt, int jitter, int seed, string match, bool matchmake, bool direct, int party, bool killRejoin, int soak,
        Dictionary<string, string> hostEnvironment)
    {
        var game = Built("Desktop", "Quillon.dll");
        var folders = new List<string>();
        // Makes a temporary folder and notes it in the list that the cleanup at the end goes
        // through, so folders for this run should be made here.
        string Folder()
        {
            var folder = Directory.CreateTempSubdirectory("quillon-netbench-").FullName;
            folders.Add(folder);
            return folder;
        }

        // Proxy and host need each other's ports, so this takes two steps: the proxy exists first,
        // because the host is told its relay port as the public one, and is started only once the
        // host's real ports are known.
        using var proxy = direct ? null : new DelayProxy(rtt, jitter, seed);
        var serverArguments = new List<string> { "--listen", "127.0.0.1:0", "--relay-port", "0", "--data-dir", Folder() };
        if (proxy is not null)
        {
            serverArguments.AddRange(["--relay-public-port", proxy.RelayPort.ToString(CultureInfo.InvariantCulture)]);
        }

        if (killRejoin)
        {
            // Set after the command line was read, so it replaces a QUILLON_DATA given with
            // --host-env.
            hostEnvironment["QUILLON_DATA"] = Rejoining(Folder());
        }

        using var host = StartHost(serverArguments, hostEnvironment, out var services, out var relayPort);
        if (host is null)
        {
            return 1;
        }

        var clock = Stopwatch.StartNew();
        proxy?.Start(services, new IPEndPoint(IPAddress.Loopback, relayPort));
        var address = proxy is null ? services.ToString() : $"127.0.0.1:{proxy.ServicesPort}";
        Console.WriteLine($"host {services} relay {relayPort}; {clients} clients through {(proxy is null ? "no proxy" : $"the proxy {address} (rtt {rtt} ms, jitter {jitter} ms, seed {seed})")}");

        if (soak > 0)
        {
            // Index 5 is the value after --data-dir, the host's own folder, where the soak looks
            // for the host's database. Adding an argument before it in the list moves this index.
            return Soak.Run(game, address, host, serverArguments[5], Folder, clients, soak);
        }

        var started = clock.Elapsed;
        // ToList matters here and for the games below: a lazy sequence would make new folders, or
        // start new programs, each time it is read.
        var gameFolders = Enumerable.Range(0, clients).Select(_ => Folder()).ToList();
        var games = matchmake
            ? Matchmake.Start(game, address, gameFolders, Folder(), party)
            : gameFolders.Select(folder => new Child(game,
                ["--headless", "--data-dir", folder, "--server", address, "--net-check", "NETBENCH", "--net-check-match", match, "--net-check-players", clients.ToString(CultureInfo.InvariantCulture)])).ToList();
        var rejoined = "-";
        if (killRejoin)
        {
            var (restarted, resync) = Matchmake.KillAndRejoin(game, address, gameFolders[^1], games[^1], Folder());
            games[^1].Dispose();
            // The restarted program takes the killed one's place, so the waiting, the results and
            // the disposal below apply to it. This needs games and folders in the same order,
            // which Matchmake.Start keeps.
            games[^1] = restarted;
            rejoined = Matchmake.Rejoined(restarted) ? "yes" : "no";
            Console.WriteLine(resync is { } s ? string.Create(CultureInfo.InvariantCulture, $"rejoin: from the restart to the resync {s:F1} s") : "rejoin: no resync");
            if (resync is null)
            {
                Console.WriteLine("rejoin: the restarted program's last lines:\n  " + string.Join("\n  ", restarted.Lines.TakeLast(40)));
            }
        }

        foreach (var child in games)
        {
            // The answer is not used here: a program still running after its wait is asked again
            // below with a zero wait and shown as exit -1.
            child.Exited(TimeSpan.FromMinutes(6));
        }

        var seconds = (clock.Elapsed - started).TotalSeconds;
        var results = games.Select(child => child.Line(matchmake ? Matchmake.EndLine : "net-check: tick=")).ToList();
        for (var i = 0; i < games.Count; i++)
        {
            var detail = matchmake ? Matchmake.Describe(games[i]) : games[i].Line("net-check-stats:") ?? "no stats";
            Console.WriteLine($"client {i}: exit {(games[i].Exited(TimeSpan.Zero) ? games[i].ExitCode : -1)}; {detail}; {results[i] ?? games[i].Line("net-check: failed") ?? games[i].Line("gave up") ?? "no result"}");
        }

        var booked = matchmake ? Matchmake.Booked(gameFolders).ToString(CultureInfo.InvariantCulture) : "-";
        var rooms = Matchmake.Rooms(games);

        var fields = results.Select(Fields).ToList();
        // Needs a result line from every program and the same tick and checksum in all: two times
        // (1200, AB) leaves one distinct pair and is equal, while (1200, AB) and (1200, AC) leave
        // two.
        var equal = fields.All(f => f is not null) && fields.Select(f => (f!["tick"], f["checksum"])).Distinct().Count() == 1;
        var desyncs = fields.Sum(f => f is null ? 0 : int.Parse(f["desyncs"], CultureInfo.InvariantCulture));
        var ticks = fields.FirstOrDefault(f => f is not null)?["tick"] ?? "0";
        // Counts 60 ticks to a second, so 1200 ticks are 20 s. The floor of one second keeps the
        // rates below finite when no program reported a tick.
        var matchSeconds = Math.Max(1.0, int.Parse(ticks, CultureInfo.InvariantCulture) / 60.0);
        var (up, down) = proxy?.Totals() ?? (0, 0);
        // Bytes to kilobits, per client and second: 300000 bytes from 2 clients over 20 s are 2400
        // kilobits, so 60 kbps, printed as 7.50 KB/s. Without a proxy the totals are zero.
        var upKbps = up * 8 / 1000.0 / clients / matchSeconds;
        var downKbps = down * 8 / 1000.0 / clients / matchSeconds;
        Console.WriteLine($"the programs ran {seconds:F1} s; per client over the match: up {upKbps / 8:F2} KB/s, down {downKbps / 8:F2} KB/s");
        foreach (var child in games)
        {
            child.Dispose();
        }

        foreach (var folder in folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        // The first match wins: two rooms give "split" even if a program has no result, and a
        // missing result gives "unfinished" before the inequality it causes could be called
        // "desync".
        var verdict = rooms > 1 ? "split" : fields.Any(f => f is null) ? "unfinished" : !equal || desyncs > 0 ? "desync" : "ok";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"summary: clients={clients} equal={(equal ? "yes" : "no")} desyncs={desyncs} ticks={ticks} up_kbps={upKbps:F1} down_kbps={downKbps:F1} booked={booked} rejoined={rejoined} rooms={rooms} verdict={verdict}"));
        // Only equality and desyncs decide the exit code; booking, rejoin and rooms are reported
        // in the summary alone.
        return equal && desyncs == 0 ? 0 : 1;
    }

    // The authored data with the host's switch for the rejoin on, in a folder of the run's own.
    private static string Rejoining(string folder)
    {
        CopyData(folder);

        var titleData = Path.Combine(folder, "backend", "title-data.json");
        // Replaces this exact text in the copy; if the spacing or the value differs, the file is
        // written back unchanged.
        File.WriteAllText(titleData, File.ReadAllText(titleData).Replace("\"FORCE_RECONNECT\": \"0\"", "\"FORCE_RECONNECT\": \"1\"", StringComparison.Ordinal));
        return folder;
    }

    /// <summary>
    /// Turns "net-check: tick=1200 checksum=AB desyncs=0" into three entries. Words without exactly
    /// one "=" are dropped, which also skips the rest of a longer prefix such as "online match
    /// finished:". A missing line stays null, the mark of a program without a result; a key given
    /// twice would throw.
    /// </summary>
    private static Dictionary<string, string>? Fields(string? line) =>
        line?.Split(' ').Skip(1).Select(part => part.Split('=')).Where(pair => pair.Length == 2).ToDictionary(pair => pair[0], pair => pair[1]);

    private static string Built(string project, string assembly)
    {
        // The bench's folder ends in the configuration and then the framework, as in
        // bin/Release/net10.0, so the parent's name is the configuration and a Release bench picks
        // the Release programs.
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        return Path.Combine(Repository(), "src", project, "bin", configuration, "net10.0", assembly);
    }

    /// <summary>
    /// Climbs from the bench's folder to the first one holding Quillon.sln; past the root it falls
    /// back to the working directory.
    /// </summary>
    private static string Repository()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quillon.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? ".";
    }
}
