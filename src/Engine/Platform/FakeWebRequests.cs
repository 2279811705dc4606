/*
 * Stands in for the network by looking up prepared replies in memory and returning them as
 * completed tasks. Tests set answers first, make calls, then read Requests to see what was asked.
 * Every call goes through Respond, which logs it before looking up the answer, so failed calls are
 * recorded too.
 */
namespace Quillon.Engine.Platform;

/// <summary>
/// Canned answers by address for tests. An address with no answer set fails as a network error,
/// as a machine without a connection would.
/// </summary>
public sealed class FakeWebRequests : IWebRequests
{
    /// <summary>
    /// Keyed by the exact address, whatever the method, so GET and POST to one address share an
    /// answer. It stays until replaced or removed.
    /// </summary>
    private readonly Dictionary<string, WebReply> _answers = new(StringComparer.Ordinal);
    private readonly List<WebRequestRecord> _requests = new();

    public IReadOnlyList<WebRequestRecord> Requests => _requests;

    public void Answer(string url, WebReply response) => _answers[url] = response;

    public void AnswerText(string url, string text) => Answer(url, WebReply.Ok(text));

    public void AnswerStatus(string url, int statusCode) => Answer(url, WebReply.Http(statusCode));

    public void Unreachable(string url) => _answers.Remove(url);

    public Task<WebReply> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default) =>
        Task.FromResult(Respond("GET", url, "", headers));

    public Task<WebReply> PostAsync(string url, string body, string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default) =>
        Task.FromResult(Respond("POST", url, body, headers));

    public Task<TextureDownload> GetTextureAsync(string url, CancellationToken cancellation = default) =>
        Task.FromResult(TextureDownload.From(Respond("GET", url, "", null)));

    private WebReply Respond(string method, string url, string body, IReadOnlyDictionary<string, string>? headers)
    {
        // Headers are copied, so a caller that reuses its dictionary does not alter the record;
        // null becomes an empty set.
        _requests.Add(new WebRequestRecord(method, url, body, headers is null
            ? new Dictionary<string, string>()
            : new Dictionary<string, string>(headers)));
        return _answers.TryGetValue(url, out var answer) ? answer : WebReply.Network($"FakeWebRequests: no answer set for {url}");
    }
}
