/*
 * Checks that a device id is created once per data folder and then reused, and that whatever
 * blocks the id file is kept under another name. Detect is tried on separate folders, while the
 * recovery tests plant bad content and call DeviceIdFile.LoadOrCreate directly. Problems are
 * collected through a callback, because recovery reports them and still returns a usable id.
 */
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TemporaryFolder _temporary = new();

    public void Dispose() => _temporary.Dispose();

    [Fact]
    public void TheDeviceIdIsKeptPerDataFolder()
    {
        var first = DeviceInfo.Detect(new DataFolder(Path.Combine(_temporary.Path, "one")));
        // A second DataFolder object on the same path must yield the same id, so the id has to
        // come from disk and not from the object.
        var again = DeviceInfo.Detect(new DataFolder(Path.Combine(_temporary.Path, "one")));
        var other = DeviceInfo.Detect(new DataFolder(Path.Combine(_temporary.Path, "two")));

        Assert.True(DeviceIdFile.IsValid(first.DeviceId));
        Assert.Equal(first.DeviceId, again.DeviceId);
        Assert.NotEqual(first.DeviceId, other.DeviceId);
        Assert.True(first.MemoryMegabytes > 0);
        Assert.False(string.IsNullOrWhiteSpace(first.Model));
        Assert.False(string.IsNullOrWhiteSpace(first.OperatingSystem));
        // The network kind depends on the machine running the test, so either value passes.
        Assert.Contains(first.NetworkKind, new[] { "None", "Wifi" });
        Assert.Equal("Linux", first.Platform);
    }

    [Fact]
    public void AnUnreadableIdFileIsMovedAsideNotLost()
    {
        var folder = new DataFolder(_temporary.Path);
        File.WriteAllText(folder.Combine(DeviceIdFile.FileName), "garbage");
        var problems = new List<string>();

        var id = DeviceIdFile.LoadOrCreate(folder, problems.Add);

        Assert.True(DeviceIdFile.IsValid(id));
        Assert.Single(problems);
        // The name put aside ends in a part that varies, hence the wildcard. Exactly one match is
        // expected, with the old bytes unchanged.
        var aside = Assert.Single(Directory.GetFiles(_temporary.Path, DeviceIdFile.FileName + ".unreadable-*"));
        Assert.Equal("garbage", File.ReadAllText(aside));
    }

    [Fact]
    public void AFolderWhereTheIdBelongsIsMovedAsideWithWhatItHolds()
    {
        var folder = new DataFolder(_temporary.Path);
        // A directory takes the id file's place, with a file inside to show that the whole
        // directory is moved and not emptied or deleted.
        Directory.CreateDirectory(folder.Combine(DeviceIdFile.FileName));
        File.WriteAllText(Path.Combine(folder.Combine(DeviceIdFile.FileName), "kept.txt"), "mine");
        var problems = new List<string>();

        var id = DeviceIdFile.LoadOrCreate(folder, problems.Add);

        Assert.True(DeviceIdFile.IsValid(id));
        Assert.Equal(id, File.ReadAllText(folder.Combine(DeviceIdFile.FileName)));
        Assert.Contains("is a folder", Assert.Single(problems));
        var aside = Assert.Single(Directory.GetDirectories(_temporary.Path, DeviceIdFile.FileName + ".unreadable-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        // The first call wrote its new id to the freed path, so a second load reads that id back
        // and does not make another.
        Assert.Equal(id, DeviceIdFile.LoadOrCreate(folder, problems.Add));
    }
}
