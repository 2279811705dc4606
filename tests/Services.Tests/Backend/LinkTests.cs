/*
 * Exercises linking and unlinking of device and custom ids, where an id leads to one account and
 * an account holds one id of each kind. The tests act through clients and then compare two views
 * in the store: FindIdentity, from id to account, and ReadAccountInfo, from account to id. Both
 * have to agree after a move, a replacement or a refusal. The private helpers turn a kind string
 * into the matching client call, identity kind or account field.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class LinkTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Link, KindOf and IdOf switch on these strings, and their default arm means custom. A new
    /// kind therefore needs an arm in all three, or it would quietly be tested as a custom id.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "android", "ios", "custom" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_id_another_account_holds_is_refused_without_force_and_moves_here_with_it(string kind)
    {
        var (holder, held) = _backend.LoggedIn("holder");
        // For the custom kind this replaces the id the holder logged in with, because an account
        // keeps one id per kind.
        Assert.Null(Link(holder, kind, "the-phone-id", force: false));
        var (taker, taking) = _backend.LoggedIn("taker");

        var refused = Link(taker, kind, "the-phone-id", force: false);
        Assert.Equal(ServiceErrorCode.AccountAlreadyLinked, refused!.Code);
        // The refusal must not repeat the id back to the caller.
        Assert.DoesNotContain("the-phone-id", refused.Message);
        Assert.Equal(held.PlayFabId, _backend.World.Store.FindIdentity(KindOf(kind), "the-phone-id"));

        Assert.Null(Link(taker, kind, "the-phone-id", force: true));
        Assert.Equal(taking.PlayFabId, _backend.World.Store.FindIdentity(KindOf(kind), "the-phone-id"));
        // The move has to clear the former holder's field too, or two accounts would show the same
        // id.
        Assert.Null(IdOf(_backend.World.Store.ReadAccountInfo(held.PlayFabId), kind));
        Assert.Equal(taking.PlayFabId, BackendFixture.LogInAs(_backend.NewClient(), kind, "the-phone-id").PlayFabId);
    }

    [Fact]
    public void A_link_replaces_the_accounts_own_id_of_that_kind()
    {
        var (client, login) = _backend.LoggedIn("replacer");
        Assert.Null(Link(client, "android", "first-android", force: false));
        Assert.Null(Link(client, "android", "second-android", force: false));
        // Linking an id the account already holds succeeds without force; only an id held by
        // another account is refused.
        Assert.Null(Link(client, "android", "second-android", force: false));

        var account = _backend.World.Store.ReadAccountInfo(login.PlayFabId);
        Assert.Equal("second-android", account.AndroidDeviceId);
        // The id used to log in is of another kind, so replacing the Android id leaves it alone.
        Assert.Equal("replacer", account.CustomId);
        Assert.Null(_backend.World.Store.FindIdentity(IdentityKind.AndroidDevice, "first-android"));
    }

    [Fact]
    public void Unlinking_an_id_that_is_not_linked_names_the_kind()
    {
        var (client, _) = _backend.LoggedIn("unlinked");
        // With a custom and an Android id present, the iOS unlink cannot fail for being the last
        // way in, only for the missing link.
        Assert.Null(Link(client, "android", "some-android", force: false));

        var error = Support.Calls.ExpectError<UnlinkIdentityResult>(client, (ok, fail) => client.UnlinkIosDeviceId(UnlinkIdentityRequest.Instance, ok, fail));

        Assert.Equal(ServiceErrorCode.IdentityNotLinked, error.Code);
        Assert.Contains("IosDevice", error.Message);
    }

    [Fact]
    public void The_last_way_into_an_account_cannot_be_unlinked_until_a_recovery_account_exists()
    {
        var (client, login) = _backend.LoggedIn("lonely");
        Assert.Null(Link(client, "android", "lonely-android", force: false));
        // This unlink is allowed because the Android id remains. Afterwards that id is the only
        // way in, which sets up the refusal below.
        Support.Calls.Expect<UnlinkIdentityResult>(client, (ok, fail) => client.UnlinkCustomId(UnlinkIdentityRequest.Instance, ok, fail));

        var refused = Support.Calls.ExpectError<UnlinkIdentityResult>(client, (ok, fail) => client.UnlinkAndroidDeviceId(UnlinkIdentityRequest.Instance, ok, fail));
        Assert.Equal(ServiceErrorCode.LastWayIn, refused.Code);
        Assert.Equal("lonely-android", _backend.World.Store.ReadAccountInfo(login.PlayFabId).AndroidDeviceId);

        // An email and password count as a way in, so the same unlink that was refused now
        // succeeds.
        Support.Calls.Expect<AddUsernamePasswordResult>(client, (ok, fail) => client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = "lonely1", Email = "lonely@example.com", Password = "secret12" }, ok, fail));
        Support.Calls.Expect<UnlinkIdentityResult>(client, (ok, fail) => client.UnlinkAndroidDeviceId(UnlinkIdentityRequest.Instance, ok, fail));
        var account = _backend.World.Store.ReadAccountInfo(login.PlayFabId);
        Assert.Null(account.AndroidDeviceId);
        Assert.Equal("lonely@example.com", account.Email);
    }

    [Fact]
    public void A_link_id_is_checked_like_a_login_id()
    {
        var (client, _) = _backend.LoggedIn("checked");

        // Force is set to show that it overrides only another account's claim, not the check of
        // the id itself.
        var empty = Link(client, "custom", "", force: true);
        var tooLong = Link(client, "custom", new string('x', 101), force: true);

        Assert.Equal(ServiceErrorCode.InvalidIdentity, empty!.Code);
        Assert.Equal(ServiceErrorCode.InvalidIdentity, tooLong!.Code);
    }

    /// <summary>
    /// Returns null when the link succeeded, which is why callers assert null for success and use
    /// the error's code otherwise.
    /// </summary>
    private static ServiceError? Link(IBackendClient client, string kind, string id, bool force)
    {
        var request = new LinkIdentityRequest { Id = id, ForceLink = force };
        return Support.Calls.Run<LinkIdentityResult>(client, (ok, fail) =>
        {
            switch (kind)
            {
                case "android":
                    client.LinkAndroidDeviceId(request, ok, fail);
                    break;
                case "ios":
                    client.LinkIosDeviceId(request, ok, fail);
                    break;
                default:
                    client.LinkCustomId(request, ok, fail);
                    break;
            }
        }).Error;
    }

    private static IdentityKind KindOf(string kind) => kind switch
    {
        "android" => IdentityKind.AndroidDevice,
        "ios" => IdentityKind.IosDevice,
        _ => IdentityKind.Custom,
    };

    private static string? IdOf(UserAccountInfo account, string kind) => kind switch
    {
        "android" => account.AndroidDeviceId,
        "ios" => account.IosDeviceId,
        _ => account.CustomId,
    };
}
