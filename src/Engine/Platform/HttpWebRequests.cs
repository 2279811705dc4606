/*
 * Sends GET and POST requests through one HttpClient held until Dispose, and turns refused
 * addresses, error statuses, oversized bodies and connection failures into WebReply values. All
 * calls meet in SendAsync, which checks the address and headers, sends, then reads the body
 * through ReadLimitedAsync. Cancellation by the caller is not turned into a reply and reaches the
 * caller as an exception.
 */
using System.Net.Http.Headers;

namespace Quillon.Engine.Platform;

/// <summary>Web requests over HTTP(S) with <see cref="HttpClient"/>; other schemes are refused.</summary>
public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    /// <summary>Answers above this size are cut off as a content error, so a wrong address cannot fill memory.</summary>
    public const int MaxBodyBytes = 32 * 1024 * 1024;

    private readonly HttpClient _client;

    public HttpWebRequests(TimeSpan? timeout = null)
    {
        // After five redirects the last redirect answer is handed back as it is, and SendAsync
        // reports it as an HTTP error.
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };
    }

    public Task<WebReply> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default) =>
        SendAsync(HttpMethod.Get, url, null, headers, cancellation);

    public Task<WebReply> PostAsync(string url, string body, string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default) =>
        SendAsync(HttpMethod.Post, url, new StringContent(body, System.Text.Encoding.UTF8, new MediaTypeHeaderValue(contentType)), headers, cancellation);

    public async Task<TextureDownload> GetTextureAsync(string url, CancellationToken cancellation = default) =>
        TextureDownload.From(await GetAsync(url, null, cancellation).ConfigureAwait(false));

    public void Dispose() => _client.Dispose();

    private async Task<WebReply> SendAsync(HttpMethod method, string url, HttpContent? content,
        IReadOnlyDictionary<string, string>? headers, CancellationToken cancellation)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return WebReply.Network($"HttpWebRequests: \"{url}\" is not an http or https address");
        }

        using var request = new HttpRequestMessage(method, uri) { Content = content };
        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                // Gives false for names that belong to the content, such as Content-Type, so the
                // whole request is given up rather than sent without that header.
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    return WebReply.Network($"HttpWebRequests: the header \"{name}\" cannot be sent");
                }
            }
        }

        try
        {
            // Returns once the headers are in. Without this option HttpClient would buffer the
            // body itself before the size checks below could run.
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            // An absent length compares as false, so such answers go on to the counted read, which
            // enforces the limit.
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
            {
                return new WebReply(WebOutcome.ContentError, (int)response.StatusCode, Array.Empty<byte>(),
                    $"the answer of {response.Content.Headers.ContentLength} bytes is larger than {MaxBodyBytes}");
            }

            var body = await ReadLimitedAsync(response.Content, cancellation).ConfigureAwait(false);
            if (body is null)
            {
                return new WebReply(WebOutcome.ContentError, (int)response.StatusCode, Array.Empty<byte>(), $"the answer is larger than {MaxBodyBytes} bytes");
            }

            // An error status still carries its body, so callers can read the server's
            // explanation.
            return response.IsSuccessStatusCode
                ? WebReply.Ok(body, (int)response.StatusCode)
                : new WebReply(WebOutcome.HttpError, (int)response.StatusCode, body, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (HttpRequestException error)
        {
            return WebReply.Network(error.Message);
        }
        catch (TaskCanceledException error) when (!cancellation.IsCancellationRequested)
        {
            return WebReply.Network("timed out: " + error.Message);
        }
        catch (IOException error)
        {
            return WebReply.Network(error.Message);
        }
    }

    /// <summary>
    /// Reads in chunks and returns null as soon as the total would pass the limit; an empty body
    /// gives an empty array, so null means only "too large".
    /// </summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never holds more than the limit; a body of
            // exactly 33554432 bytes is still accepted.
            if (buffer.Length + read > MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
