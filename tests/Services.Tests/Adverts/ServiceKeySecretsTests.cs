/*
 * Sends an advert key and a collectibles key through settings, the advert client and the
 * collectibles service, both accepted and refused, then searches the combined output for them. The
 * log, the ToString texts, the response bodies and the errors are joined into one string, so a
 * single search covers them all.
 */
using Quillon.Services.Adverts.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Collectibles.InProcess;
using Quillon.Services.Settings;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Adverts;

public sealed class ServiceKeySecretsTests : IDisposable
{
    private const string AdvertKey = "Adv3rtK3y-Of_Eighty-Six-Characters-0123456789-abcdefghijklmnopqrstuvwxyz-ABCDEFGHIJKLM";
    private const string CollectiblesKey = "c0llect1bleskey0f30characters0";

    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void With_both_keys_set_no_log_line_error_or_ToString_holds_them()
    {
        Assert.Equal(86, AdvertKey.Length);
        var log = _backend.Log;
        var environment = new Dictionary<string, string?> { [ServiceSettings.AdvertKeyVariable] = AdvertKey, [ServiceSettings.CollectiblesKeyVariable] = CollectiblesKey };
        var settings = ServiceSettings.Load(Path.Combine(Repository.DataFolder, "services.json"), log, name => environment.GetValueOrDefault(name));
        var broken = _backend.Folder.File(ServiceSettings.KeyFileName);
        // The text breaks off after the key as invalid JSON, so reading it fails while the key is
        // in the content, where a parse error might quote it.
        File.WriteAllText(broken, "{ \"advertSdkKey\": \"" + AdvertKey + "\", oops");
        settings.WithKeyFile(broken, log);
        (ServiceSettings.Default with { AdvertSdkKey = AdvertKey[..85], CollectiblesApiKey = CollectiblesKey + "!" }).Checked(log);

        var errors = new List<ServiceError>();
        var client = new HouseAdvertClient(new CallbackQueue(log), new HouseAdvertOptions(), null, log);
        // One character short of 86, so this first attempt is refused and gives an error text to
        // search; the second attempt uses the full key.
        client.SetSdkKey(AdvertKey[..85]);
        client.Initialize(null, errors.Add);
        client.SetSdkKey(settings.AdvertSdkKey);
        client.Initialize(null, errors.Add);
        client.Pump();
        var service = new CollectiblesService(_backend.World, settings.CollectiblesApiKey, log);
        var refused = service.Get(CollectiblesService.ItemsPath + "?userId=u", new Dictionary<string, string> { ["X-api-key"] = CollectiblesKey + "x" });
        var answered = service.Get(CollectiblesService.ItemsPath + "?userId=u", new Dictionary<string, string> { ["X-api-key"] = CollectiblesKey });

        // Shows that both keys were really loaded and used, with 401 for the altered key and 200
        // for the right one. Without this the search below could pass on keys that never arrived.
        Assert.Equal((AdvertKey, CollectiblesKey, 401, 200), (settings.AdvertSdkKey, settings.CollectiblesApiKey, refused.StatusCode, answered.StatusCode));
        var everything = string.Join("\n", log.AllText, settings, client, service, refused.Body, answered.Body, string.Join("\n", errors));
        // A refused key is reported by its name and length only.
        Assert.Contains("advertSdkKey (85 characters)", everything);
        // The 85-character start is searched too, because that shortened key was itself passed in
        // and would not be found by looking for the full one.
        foreach (var secret in new[] { AdvertKey, AdvertKey[..85], CollectiblesKey })
        {
            Assert.DoesNotContain(secret, everything);
        }
    }
}
