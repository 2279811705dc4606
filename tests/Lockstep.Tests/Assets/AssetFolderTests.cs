/*
 * Checks that asset files are found by relative path, loaded in a stable order and refused when a
 * path leaves the data folder. The constructor writes a small tree into a temporary folder and
 * `Dispose` removes it; xUnit creates an instance for each test case, so no case sees the files of
 * another. The last test sends the map and bot graph loaders through the same checks.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Tests.Bots;

namespace Quillon.Lockstep.Tests.Assets;

public sealed class AssetFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillon-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// b is written before a so that sorted results cannot come from creation order. The secret
    /// file lies outside "things" and really exists, so refusing it is not just a missing file.
    /// </summary>
    public AssetFolderTests()
    {
        Write("things/b.json", "{}");
        Write("things/a.json", "{}");
        Write("things/deep/c.json", "{}");
        Write("things/README.md", "not an asset");
        Write("secret.json", "{}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Keeps the path passed to the factory, which lets a test see what each asset was loaded from.
    /// </summary>
    private sealed class Named(string text) : AssetObject
    {
        public string Text { get; } = text;
    }

    [Fact]
    public void A_folder_loads_in_ordinal_path_order_under_ids_derived_from_the_paths()
    {
        var assets = new AssetDatabase();
        // Subfolders are included, the README is skipped, and paths lose their extension and use
        // forward slashes.
        var refs = AssetFolder.LoadFolder(assets, _root, "things", (root, path) => new Named(path));
        Assert.Equal(new[] { "things/a", "things/b", "things/deep/c" }, refs.Select(r => assets.Find<Named>(r)!.Text));
        Assert.Equal(AssetId.FromPath("things/deep/c"), refs[2]);
        Assert.Equal("things/a", assets.FindByPath<Named>("things/a")!.Path);
    }

    [Fact]
    public void A_missing_folder_holds_no_assets()
    {
        Assert.Empty(AssetFolder.PathsIn(_root, "nothing-here"));
    }

    /// <summary>
    /// The first two paths both resolve to the existing secret file. The other two are absolute, in
    /// Unix and Windows form, and both must be refused whichever system runs the test.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("things/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    public void A_path_out_of_the_data_folder_is_refused(string path)
    {
        var error = Assert.Throws<InvalidDataException>(() => AssetFolder.FileOf(Path.Combine(_root, "things"), path));
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        var error = Assert.Throws<FileNotFoundException>(() => AssetFolder.FileOf(_root, "things/zzz"));
        Assert.Contains("zzz.json", error.Message);
        Assert.EndsWith(Path.Combine("things", "a.json"), AssetFolder.FileOf(_root, "things/a"));
    }

    public static TheoryData<string> Loaders => ["map", "bot graph"];

    [Theory]
    [MemberData(nameof(Loaders))]
    public void The_map_and_bot_graph_loaders_find_their_files_through_the_asset_folder(string loader)
    {
        Action<string> load = loader == "map"
            ? path => PhysicsMapLoader.LoadInto(new AssetDatabase(), Path.Combine(_root, "things"), path)
            : path => HFSMGraphLoader.LoadInto(new AssetDatabase(), Path.Combine(_root, "things"), path, BotTestTypes.Registry());
        // The root is "things" here, so this path again points at a file that exists; the message
        // shows that the path check refused it.
        Assert.Contains("leads out of the data folder", Assert.Throws<InvalidDataException>(() => load("../secret")).Message);
        Assert.Contains("zzz.json", Assert.Throws<FileNotFoundException>(() => load("zzz")).Message);
    }
}
