/*
 * Serves pictures by address from memory or over HTTP, holding the bytes within a total size. Get
 * looks in the kept set first and otherwise starts FetchAsync, which checks the size while reading
 * and hands the finished bytes to Keep. Whether kept, fetched or refused, the outcome is posted to
 * the callback queue rather than called directly from Get, so the owner has to keep calling Pump.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments;

/// <summary>
/// The tournament screens' pictures by web address (http and https only): each fetched once and kept in memory up
/// to a total, the least recently asked for going first; a picture over its own cap is refused, not kept. Answers
/// on the pump like every service; a failed fetch is answered as an error and is tried again on the next ask.
/// </summary>
public sealed class WebImageCache : IPumpedService, IDisposable
{
    private readonly HttpClient _http;
    private readonly CallbackQueue _queue;
    private readonly int _maxImageBytes;
    private readonly long _maxTotalBytes;
    /// <summary>
    /// Guards the list, the dictionary and the total, which must change together: fetches may
    /// finish on other threads than the one calling Get.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Most recently asked for at the front. Each node carries its address so that eviction from
    /// the back can also remove the dictionary entry.
    /// </summary>
    private readonly LinkedList<(string Url, byte[] Bytes)> _order = new();
    private readonly Dictionary<string, LinkedListNode<(string Url, byte[] Bytes)>> _kept = new(StringComparer.Ordinal);
    private long _total;

    public WebImageCache(HttpMessageHandler? handler = null, int maxImageBytes = 2 * 1024 * 1024, long maxTotalBytes = 32 * 1024 * 1024, CallbackQueue? queue = null, ILogSink? log = null)
    {
        // A handler passed in stays the caller's to dispose; Dispose here releases only the
        // client.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = TimeSpan.FromSeconds(10);
        _maxImageBytes = maxImageBytes;
        _maxTotalBytes = maxTotalBytes;
        _queue = queue ?? new CallbackQueue(log);
    }

    public int Pump() => _queue.Pump();

    public long KeptBytes
    {
        get
        {
            lock (_gate)
            {
                return _total;
            }
        }
    }

    public void Get(string url, Action<byte[]>? onResult, Action<ServiceError>? onError)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.InvalidParams, "WebImageCache: a picture's address is an absolute http or https address"));
            return;
        }

        lock (_gate)
        {
            if (_kept.TryGetValue(url, out var node))
            {
                // Moving the node to the front is what makes the eviction order follow use rather
                // than arrival.
                _order.Remove(node);
                _order.AddFirst(node);
                _queue.PostResult(onResult, node.Value.Bytes);
                return;
            }
        }

        _ = FetchAsync(address, url, onResult, onError);
    }

    public void Dispose() => _http.Dispose();

    private async Task FetchAsync(Uri address, string url, Action<byte[]>? onResult, Action<ServiceError>? onError)
    {
        try
        {
            // Returning at the headers lets an oversized picture be refused before its body is
            // read.
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.ItemNotFound, $"WebImageCache: the picture's host answered {(int)response.StatusCode}"));
                return;
            }

            // A missing length compares as false and passes here, so the loop below counts the
            // real bytes as well.
            if (response.Content.Headers.ContentLength > _maxImageBytes)
            {
                _queue.PostError(onError, TooLarge());
                return;
            }

            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var copy = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                // Checked before the write, so the copy never outgrows the cap: with a cap of 100
                // and 90 held, a read of 10 is taken and one of 11 refused.
                if (copy.Length + read > _maxImageBytes)
                {
                    _queue.PostError(onError, TooLarge());
                    return;
                }

                copy.Write(buffer, 0, read);
            }

            var bytes = copy.ToArray();
            Keep(url, bytes);
            _queue.PostResult(onResult, bytes);
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.ServiceUnavailable, $"WebImageCache: the picture could not be fetched ({exception.GetType().Name})"));
        }
    }

    private void Keep(string url, byte[] bytes)
    {
        lock (_gate)
        {
            // Overlapping asks for one address each fetch it, and the later finisher must not add
            // its size twice. A picture larger than the whole total is still answered, but keeping
            // it would empty the cache.
            if (_kept.ContainsKey(url) || bytes.Length > _maxTotalBytes)
            {
                return;
            }

            _kept[url] = _order.AddFirst((url, bytes));
            _total += bytes.Length;
            // With a total of 32, 31 kept and 3 added make 34, so pictures leave from the back
            // until at most 32 remain. The new one fits alone, so it is never evicted here.
            while (_total > _maxTotalBytes && _order.Last is { } oldest)
            {
                _order.RemoveLast();
                _kept.Remove(oldest.Value.Url);
                _total -= oldest.Value.Bytes.Length;
            }
        }
    }

    private ServiceError TooLarge() => ServiceError.Of(ServiceErrorCode.DataLengthExceeded, $"WebImageCache: the picture is over {_maxImageBytes} bytes");
}
