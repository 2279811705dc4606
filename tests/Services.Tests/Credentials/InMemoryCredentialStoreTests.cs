/*
 * Checks that the in-memory credential store reports success or failure through its return values,
 * with Count used to confirm that nothing is left behind.
 */
using Quillon.Services.Credentials;
using Quillon.Services.Credentials.InProcess;

namespace Quillon.Services.Tests.Credentials;

public sealed class InMemoryCredentialStoreTests
{
    [Fact]
    public void The_password_entry_is_written_read_and_removed_with_everything_else()
    {
        var store = new InMemoryCredentialStore();
        Assert.False(store.TryRead(CredentialEntries.Password, out _));

        Assert.True(store.Write(CredentialEntries.Password, "secret1"));
        Assert.True(store.Write("Other", "x"));
        Assert.True(store.TryRead(CredentialEntries.Password, out var password));
        Assert.Equal("secret1", password);

        // Remove answers true only when the entry was there, so the repeat answers false.
        Assert.True(store.Remove("Other"));
        Assert.False(store.Remove("Other"));
        store.RemoveAll();
        Assert.False(store.TryRead(CredentialEntries.Password, out var gone));
        // A failed read sets the out value to an empty string and not to null, so callers can use
        // it without a null check.
        Assert.Equal("", gone);
        Assert.Equal(0, store.Count);
    }

    /// <summary>
    /// The null-forgiving marks only quiet the compiler; nulls really reach Write, which must
    /// refuse them and store nothing.
    /// </summary>
    [Theory]
    [InlineData("", "v")]
    [InlineData(null, "v")]
    [InlineData("Password", null)]
    public void Bad_writes_answer_false_instead_of_throwing(string? entry, string? value)
    {
        var store = new InMemoryCredentialStore();

        Assert.False(store.Write(entry!, value!));
        Assert.Equal(0, store.Count);
    }
}
