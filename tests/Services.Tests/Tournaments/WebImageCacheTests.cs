/*
 * Exercises WebImageCache against an in-memory HTTP handler, so no network is touched. Ask starts
 * a Get and pumps the cache until one of its callbacks has run, then returns bytes or error.
 * Pictures answers each request with a body of one fixed size and counts requests, which lets a
 * test tell a kept picture from a fetched one.
 */
using System.Net;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>The tournament pictures' cache: http and https only, each fetched once, a size cap per picture and in all.</summary>
public sealed class WebImageCacheTests
{
    [Theory]
    [InlineData("https://pictures.test/a.png", 100, null)]
    [InlineData("http://pictures.test/a.png", 100, null)]
    [InlineData("ftp://pictures.test/a.png", 100, ServiceErrorCode.InvalidParams)]
    [InlineData("file:///etc/passwd", 100, ServiceErrorCode.InvalidParams)]
    [InlineData("pictures/a.png", 100, ServiceErrorCode.InvalidParams)]
    [InlineData("https://pictures.test/big.png", 2000, ServiceErrorCode.DataLengthExceeded)]
    [InlineData("https://pictures.test/missing.png", -1, ServiceErrorCode.ItemNotFound)]
    public void A_picture_is_fetched_only_by_web_address_and_within_its_cap(string url, int size, int? refused)
    {
        using var host = new Pictures(size);
        // Declared after the host, the cache is disposed before it, so the handler outlives its
        // user. The 1000-byte cap lets 100 bytes pass and refuses 2000.
        using var cache = new WebImageCache(host, maxImageBytes: 1000, maxTotalBytes: 10_000);
        var (bytes, error) = Ask(cache, url);
        Assert.Equal(refused, error?.Code);
        Assert.Equal(refused is null ? size : 0, bytes?.Length ?? 0);
        // A refused picture must not take up room in the total either.
        Assert.Equal(refused is null ? size : 0, cache.KeptBytes);
    }

    [Fact]
    public void A_kept_picture_is_not_fetched_again_and_the_least_recently_asked_goes_first_past_the_total()
    {
        using var host = new Pictures(400);
        using var cache = new WebImageCache(host, maxImageBytes: 1000, maxTotalBytes: 1000);
        Ask(cache, "https://p.test/1");
        Ask(cache, "https://p.test/2");
        // This hit makes picture 1 the more recently asked, leaving picture 2 as the next to go.
        Ask(cache, "https://p.test/1");
        Assert.Equal(2, host.Fetches);
        // A third 400 bytes would make 1200, over the total of 1000, so picture 2 is dropped and
        // 800 remain.
        Ask(cache, "https://p.test/3");
        Assert.Equal(800, cache.KeptBytes);
        Ask(cache, "https://p.test/1");
        Ask(cache, "https://p.test/2");
        // Fetches are 1, 2, 3 and then 2 again; both repeated asks for picture 1 were served from
        // the cache.
        Assert.Equal(4, host.Fetches);
    }

    private static (byte[]? Bytes, ServiceError? Error) Ask(WebImageCache cache, string url)
    {
        byte[]? bytes = null;
        ServiceError? error = null;
        cache.Get(url, value => bytes = value, value => error = value);
        // Callbacks are delivered through Pump, so it is called on each turn. The ten-second limit
        // turns a missing answer into a failed test instead of a hang.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            cache.Pump();
            return bytes is not null || error is not null;
        }, TimeSpan.FromSeconds(10)));
        return (bytes, error);
    }

    /// <summary>A picture host in memory: every address answers a picture of the size, or 404 for a negative size.</summary>
    private sealed class Pictures(int size) : HttpMessageHandler
    {
        private int _fetches;

        public int Fetches => _fetches;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Requests may arrive on different threads, so the count is raised atomically.
            Interlocked.Increment(ref _fetches);
            return Task.FromResult(size < 0
                ? new HttpResponseMessage(HttpStatusCode.NotFound)
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[size]) });
        }
    }
}
