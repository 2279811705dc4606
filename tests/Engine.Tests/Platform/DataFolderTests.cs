using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TemporaryFolder _temporary = new();

    public void Dispose() => _temporary.Dispose();

    [Fact]
    public void CombinePutsPlainNamesBelowTheRoot()
    {
        var folder = new DataFolder(_temporary.Path);

        var path = folder.Combine("replays", "trophy", "match-01", "replay.json");

        Assert.Equal(Path.Combine(_temporary.Path, "replays", "trophy", "match-01", "replay.json"), path);
    }

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("C:")]
    [InlineData("x\0y")]
    [InlineData(" padded")]
    public void CombineRefusesNamesThatAreNotPlain(string name)
    {
        var folder = new DataFolder(_temporary.Path);

        var error = Assert.Throws<ArgumentException>(() => folder.Combine("replays", name));

        Assert.Contains("DataFolder.Combine", error.Message);
    }

    [Fact]
    public void FolderCreatesTheFolder()
    {
        var folder = new DataFolder(Path.Combine(_temporary.Path, "nested"));

        var path = folder.Folder("replays", "tour");

        Assert.True(Directory.Exists(path));
    }
}
