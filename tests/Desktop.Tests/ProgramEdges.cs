
/*
 * Holds each edge of the program as a row of data: how to set up its folder and build its
 * switches, the exit code and text to expect, and sometimes a further check. ProgramEdgeRuns calls
 * every row's Arguments with a fresh folder and starts the run; ProgramEdgeTests later looks the
 * row up by name, compares the result and calls Afterwards. The helpers below therefore change the
 * disk as they build the arguments. At the end, MakeWritableAgain has to run before the folders
 * are deleted.
 */
namespace Quillon.Desktop.Tests;

/// <summary>The table of the program's edges: bad data folders, stores that are folders, switches and their values.</summary>
public static class ProgramEdges
{
    /// <summary>
    /// Shared by NotWritable, which makes the folder, and MakeWritableAgain, which finds it again
    /// by this name.
    /// </summary>
    private const string ReadOnlyFolderName = "read-only";
    private const string RefusedTail = "SECRET-TAIL-OF-THE-LINK";

    /// <summary>
    /// The tail sits behind 221 other characters. The row expects the start of the link in the
    /// message and the tail nowhere in the error text, so it fails if the program prints the link
    /// at full length.
    /// </summary>
    private static readonly string RefusedLink = "javascript:alert(1)//" + new string('x', 200) + RefusedTail;

    /// <summary>
    /// Names must be unique: they are the keys of the runs' dictionary, and Named accepts exactly
    /// one match. A row added here becomes a test case without further changes, since Names is
    /// drawn from this list.
    /// </summary>
    public static IReadOnlyList<ProgramEdge> All { get; } =
    [
        new("a data folder that is a file", folder => Briefly(FileIn(folder)), Program.ExitDataFolder, "cannot be used: it is a file, not a folder"),
        new("an empty data folder name", _ => ["--headless", "--data-dir", ""], Program.ExitBadArguments, "--data-dir: the value is empty"),
        new("a data folder that cannot be made", folder => Briefly(Path.Combine(FileIn(folder), "inside")), Program.ExitDataFolder, "cannot be used: it cannot be made"),
        new("a data folder that is not writable", folder => Briefly(NotWritable(folder)), Program.ExitDataFolder, "cannot be used: it is not writable"),
        new("prefs.sqlite is a folder", folder => Briefly(WithFolderAt(folder, "prefs.sqlite")), Program.ExitOk, "is a folder, not a file; moved it to",
            Afterwards: (folder, _) =>
            {
                // Finding "inside" under the new name shows that the folder was moved with its
                // contents, not deleted and made anew; Assert.Single also fails if it was moved
                // aside twice.
                Assert.True(Directory.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(folder, "prefs.sqlite.damaged-*")), "inside")));
                // A real file must now stand where the folder was, so the program went on with a
                // fresh store.
                Assert.True(File.Exists(Path.Combine(folder, "prefs.sqlite")));
            }),
        new("device-id is a folder", folder => Briefly(WithFolderAt(folder, "device-id")), Program.ExitOk, "is a folder, not a device id; moved it to",
            Afterwards: (folder, _) =>
            {
                // As for the store: the old folder keeps its contents under another name, and a
                // new device id file takes its place.
                Assert.True(Directory.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(folder, "device-id.unreadable-*")), "inside")));
                Assert.True(File.Exists(Path.Combine(folder, "device-id")));
            }),
        new("backend/backend.db is a folder", folder => Briefly(WithFolderAt(folder, "backend", "backend.db")), Program.ExitOk, "failed: it is a folder, not a file",
            Afterwards: (folder, _) =>
            {
                // The blocking folder must be kept under exactly one new name, beside the database
                // file that replaces it.
                Assert.Single(Directory.GetDirectories(Path.Combine(folder, "backend"), "backend.db.kept-*"));
                Assert.True(File.Exists(Path.Combine(folder, "backend", "backend.db")));
            }),
        new("--help", _ => ["--help"], Program.ExitOk, "usage: Quillon", Afterwards: (_, result) => AssertEverySwitch(result.Output)),
        new("-h", _ => ["-h"], Program.ExitOk, "usage: Quillon", Afterwards: (_, result) => AssertEverySwitch(result.Output)),
        new("--version", _ => ["--version"], Program.ExitOk, "Quillon v1."),
        new("--edition=soccer", folder => Briefly(folder, "--edition=soccer"), Program.ExitOk, "the soccer edition"),
        new("--edition SOCCER", folder => Briefly(folder, "--edition", "SOCCER"), Program.ExitOk, "the soccer edition"),
        new("--edition chess", folder => Briefly(folder, "--edition", "chess"), Program.ExitBadArguments, "--edition: \"chess\" is not an edition; choose basketball or soccer",
            Afterwards: (_, result) => Assert.DoesNotContain("Parameter", result.Error)),
        new("--frames too large", folder => ["--headless", "--frames", "99999999999", "--data-dir", folder], Program.ExitBadArguments, "--frames: 99999999999 is too large"),
        new("--scene in another case", folder => Briefly(folder, "--scene", "fixture"), Program.ExitOk, "scene \"Fixture\""),
        new("--scene unknown", folder => Briefly(folder, "--scene", "Nowhere"), Program.ExitBadArguments, "--scene: \"Nowhere\" is not a scene; choose one of"),
        new("--screenshot where a file is", folder => ["--screenshot", Path.Combine(FileIn(folder), "shot.png"), "--data-dir", folder], Program.ExitBadArguments, "is a file, so it cannot hold shot.png"),
        new("--screenshot that is a folder", folder => ["--screenshot", Directory.CreateDirectory(Path.Combine(folder, "shot.png")).FullName, "--data-dir", folder], Program.ExitBadArguments, "shot.png is a folder, not a file"),
        new("--screenshot-at where a file is", folder => ["--screenshot-at", "5:" + Path.Combine(FileIn(folder), "shot.png"), "--data-dir", folder], Program.ExitBadArguments, "a-file is a file, so it cannot hold shot.png"),
        new("--screenshot-at after the last frame", folder => ["--frames", "3", "--screenshot-at", "4:" + Path.Combine(folder, "late.png"), "--data-dir", folder], Program.ExitBadArguments, "--screenshot-at: frame 4 comes after the last frame (--frames 3)"),
        new("--script-timeout zero", folder => Briefly(folder, "--script", Path.Combine(folder, "any.script"), "--script-timeout", "0"), Program.ExitBadArguments, "--script-timeout: \"0\" is not a number of seconds above 0"),
        new("a refused --link", folder => Briefly(folder, "--link", RefusedLink), Program.ExitOk, "refused the link \"javascript:alert(1)//xxx",
            Afterwards: (_, result) => Assert.DoesNotContain(RefusedTail, result.Error)),
        new("QUILLON_DATA naming a missing folder", folder => Briefly(folder), Program.ExitOk, "QUILLON_DATA names \"/nowhere/quillon-data\", which is not a folder",
            Environment: new Dictionary<string, string?> { ["QUILLON_DATA"] = "/nowhere/quillon-data" }),
        new("a start as far as the terms screen", folder => ["--headless", "--frames", "150", "--data-dir", folder], Program.ExitOk, "LoadApp.Start()",
            Afterwards: (folder, result) =>
            {
                // Markup meant for coloured text on screen must not reach the log, neither opening
                // colour tags nor closing tags of any kind.
                Assert.DoesNotContain("<color", result.Error);
                Assert.DoesNotContain("</", result.Error);
                var events = File.ReadAllBytes(Path.Combine(folder, "analytics-events.jsonl"));
                // The first byte has to open a JSON object, so a byte order mark or a blank line
                // at the start fails here.
                Assert.Equal((byte)'{', events[0]);
                Assert.DoesNotContain("\"breadcrumb\"", System.Text.Encoding.UTF8.GetString(events));
            }),
    ];

    /// <summary>
    /// Hands xUnit only the names, plain strings that it can show for each case; the test gets the
    /// row itself back through Named.
    /// </summary>
    public static TheoryData<string> Names => new(All.Select(edge => edge.Name));

    /// <summary>
    /// Throws when no row has the name or when two share it.
    /// </summary>
    public static ProgramEdge Named(string name) => All.Single(edge => edge.Name == name);

    /// <summary>Gives the folders this table made unwritable their rights back, so they can be removed.</summary>
    public static void MakeWritableAgain(string root)
    {
        // NotWritable changes no rights on Windows, so there is nothing to undo.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The locked folders lie inside the rows' own folders, below root, so the search has to go
        // deeper than one level. It stays under root and so never touches the kernel's folder that
        // NotWritable may return.
        foreach (var folder in Directory.GetDirectories(root, ReadOnlyFolderName, SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Three headless frames let the program start and end by itself. Further switches go last:
    /// Briefly(f, "--edition", "chess") gives --headless --frames 3 --data-dir f --edition chess.
    /// </summary>
    private static string[] Briefly(string folder, params string[] more) => ["--headless", "--frames", "3", "--data-dir", folder, .. more];

    /// <summary>
    /// Makes a plain file and returns its path. Rows use it as the data folder itself or as the
    /// parent of a path, and neither can work, since a file holds no entries.
    /// </summary>
    private static string FileIn(string folder)
    {
        var path = Path.Combine(folder, "a-file");
        File.WriteAllText(path, "not a folder");
        return path;
    }

    /// <summary>
    /// Puts a folder where the program expects a file. The names are joined, so "backend" and
    /// "backend.db" make backend/backend.db/inside with all its parents. The innermost folder keeps
    /// the blocking one from being empty and lets a row recognise it after a move. The data folder
    /// is returned, not the blocking one, so the call fits straight into Briefly.
    /// </summary>
    private static string WithFolderAt(string folder, params string[] names)
    {
        Directory.CreateDirectory(Path.Combine([folder, .. names, "inside"]));
        return folder;
    }

    // No file mode stops the root user, whom containers often run the tests as: then a folder of the kernel's,
    // which refuses every new file, stands in.
    private static string NotWritable(string folder)
    {
        var path = Path.Combine(folder, ReadOnlyFolderName);
        Directory.CreateDirectory(path);
        if (OperatingSystem.IsWindows())
        {
            return path;
        }

        // Without the write right an ordinary user can list and enter the folder but create
        // nothing in it.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Tries whether the mode really holds. If the write succeeds, the probe is removed
            // again and the kernel's folder is returned, or the made folder where /sys/kernel does
            // not exist.
            File.WriteAllText(Path.Combine(path, "probe"), "");
            File.Delete(Path.Combine(path, "probe"));
            return Directory.Exists("/sys/kernel") ? "/sys/kernel" : path;
        }
        catch (UnauthorizedAccessException)
        {
            // The usual way out for an ordinary user: the refused write proves the folder fit for
            // the row.
            return path;
        }
    }

    /// <summary>
    /// Both help rows call this, so -h and --help must each list the switches and the exit codes.
    /// Add a new switch to this list to have its place in the usage text checked.
    /// </summary>
    private static void AssertEverySwitch(string usage)
    {
        foreach (var name in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--screenshot-at", "--window", "--scene", "--link", "--edition", "--version", "-h, --help", "Exit codes:" })
        {
            Assert.Contains(name, usage);
        }
    }
}
