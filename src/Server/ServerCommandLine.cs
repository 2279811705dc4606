/*
 * Turns the program's arguments into ServerOptions without starting or opening anything. Parse
 * walks the arguments once from left to right over a set of defaults, stops at the first wrong
 * one, and checks for the required data folder only after the walk. A switch given twice keeps its
 * last value. TryEndPoint does the address work for --listen.
 */
using System.Globalization;
using System.Net;

namespace Quillon.Server;

/// <summary>The host's switches: parsed into its options, or a line that names the switch and what is wrong with it.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// The defaults named here are written again as the starting values in Parse; the two must be
    /// kept equal by hand.
    /// </summary>
    public const string Usage =
        "usage: QuillonServer --data-dir DIR [--listen HOST:PORT] [--relay-port PORT] [--relay-public-port PORT] [--regions eu;us] [--operator] [--edition basketball|soccer]\n" +
        "  --data-dir DIR       the host's data folder: the backend's SQLite file (accounts, channels) lives there\n" +
        "  --listen HOST:PORT   the address of the services' WebSocket (127.0.0.1:7770); port 0 picks a free one\n" +
        "  --relay-port PORT    the relay's UDP port on the same address (7771); 0 picks a free one\n" +
        "  --relay-public-port PORT  the relay port named to clients when a proxy or port mapping forwards it\n" +
        "  --regions LIST       the realtime regions, separated by ';' (data/services.json's by default)\n" +
        "  --operator           the backend's operator calls, for development runs\n" +
        "  --edition NAME       the edition whose title the backend serves (basketball)\n" +
        "When ready it prints \"listening ws=HOST:PORT relay=PORT\". Ctrl+C stops it.\n" +
        "Exit codes: 0 stopped, 1 failed to start, 2 a wrong switch.";

    /// <summary>Null options with <paramref name="problem"/> null means --help was asked for.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, string authoredDataRoot, out string? problem)
    {
        // Stays null unless a check fails, which is how the caller tells a request for help from
        // an error.
        problem = null;
        // Loopback by default, so other machines reach the services only when --listen names
        // another address.
        var listen = new IPEndPoint(IPAddress.Loopback, 7770);
        var relayPort = 7771;
        int? publicPort = null;
        string? dataDir = null;
        string? regions = null;
        var isOperator = false;
        var basketball = true;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var value = "";
            var split = arg.IndexOf('=');
            // The first '=' splits, so a value may hold more of them: "--regions=a=b" gives "a=b".
            // An empty value, as in "--listen=", is left to the switch's own check.
            if (arg.StartsWith("--", StringComparison.Ordinal) && split > 0)
            {
                value = arg[(split + 1)..];
                arg = arg[..split];
            }
            else if (arg is "--listen" or "--relay-port" or "--relay-public-port" or "--data-dir" or "--regions" or "--edition")
            {
                if (i + 1 >= args.Count)
                {
                    problem = $"{arg} needs a value";
                    return null;
                }

                // Steps over the value so that the loop does not read it as a switch of its own.
                value = args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Ends the walk at once: arguments after --help are not checked, while a wrong
                    // one before it has already been reported.
                    return null;
                case "--listen":
                    if (!TryEndPoint(value, out listen))
                    {
                        problem = $"--listen \"{value}\" is not HOST:PORT with an IP address and a port from 0 to 65535";
                        return null;
                    }

                    break;
                case "--relay-port":
                    // NumberStyles.None takes digits only, so "-1" and "+80" do not parse and only
                    // the upper bound is left to test. "65536" parses and is refused by that
                    // bound; a number too large for an int fails to parse.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out relayPort) || relayPort > 65535)
                    {
                        problem = $"--relay-port \"{value}\" is not a port from 0 to 65535";
                        return null;
                    }

                    break;
                case "--relay-public-port":
                    // Zero is refused here, unlike for --relay-port: this number is told to
                    // clients, who cannot use "pick a free one". Without the switch the option
                    // stays null.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var announced) || announced is < 1 or > 65535)
                    {
                        problem = $"--relay-public-port \"{value}\" is not a port from 1 to 65535";
                        return null;
                    }

                    publicPort = announced;
                    break;
                case "--data-dir":
                    dataDir = value;
                    break;
                case "--regions":
                    regions = value;
                    break;
                case "--operator":
                    isOperator = true;
                    break;
                case "--edition":
                    if (!(value.Equals("basketball", StringComparison.OrdinalIgnoreCase) || value.Equals("soccer", StringComparison.OrdinalIgnoreCase)))
                    {
                        problem = $"--edition \"{value}\" is neither basketball nor soccer";
                        return null;
                    }

                    // The check above let only two names through, so false means soccer.
                    basketball = value.Equals("basketball", StringComparison.OrdinalIgnoreCase);
                    break;
                default:
                    // Only the switches that take a value move the index, so args[i] is still the
                    // argument as typed, with any "=value" part.
                    problem = $"unknown switch \"{args[i]}\"";
                    return null;
            }
        }

        // Checked after the loop so that the switches may come in any order and --help works
        // without a data folder. A blank value counts as missing.
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            problem = "--data-dir DIR is required: the host keeps its backend file there";
            return null;
        }

        // A relative data folder is resolved here against the current directory, so a later change
        // of directory does not move it.
        return new ServerOptions
        {
            ListenAddress = listen.Address,
            ListenPort = listen.Port,
            RelayPort = relayPort,
            RelayPublicPort = publicPort,
            DataDir = Path.GetFullPath(dataDir),
            AuthoredDataRoot = authoredDataRoot,
            Regions = regions,
            Operator = isOperator,
            Basketball = basketball,
        };
    }

    /// <summary>
    /// Reads HOST:PORT, where the host is an IP address or "localhost"; other names are refused, as
    /// nothing is looked up.
    /// </summary>
    private static bool TryEndPoint(string text, out IPEndPoint endPoint)
    {
        endPoint = new IPEndPoint(IPAddress.Loopback, 0);
        // The last colon splits, since an IPv6 address has colons of its own: "[::1]:7770" gives
        // "[::1]" and 7770, and the brackets are trimmed below. An index of 0, as in ":7770",
        // means there is no host.
        var colon = text.LastIndexOf(':');
        if (colon <= 0)
        {
            return false;
        }

        var host = text[..colon].Trim('[', ']');
        var address = host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback : IPAddress.TryParse(host, out var parsed) ? parsed : null;
        if (address is null || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
        {
            return false;
        }

        endPoint = new IPEndPoint(address, port);
        return true;
    }
}
