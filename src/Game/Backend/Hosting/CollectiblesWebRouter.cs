using Quillon.Engine.Platform;
using Quillon.Services.Collectibles.InProcess;

namespace Quillon.Game.Backend.Hosting;

/// <summary>
/// The engine's web requests with the collectibles stand-in in front: requests under the configured base address go
/// to the local service (its pictures come from the data folder's collectibles pictures), everything else to the
/// web requests it wraps. The service answers on a pool thread, as a real server's reply would arrive.
/// </summary>
public sealed class CollectiblesWebRouter : IWebRequests
{
    public const string PicturesPath = "/pictures/";

    private readonly string _base;
    private readonly CollectiblesService _service;
    private readonly string _picturesFolder;

    public CollectiblesWebRouter(IWebRequests inner, string baseAddress, CollectiblesService service, string picturesFolder)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _base = (baseAddress ?? throw new ArgumentNullException(nameof(baseAddress))).TrimEnd('/');
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _picturesFolder = picturesFolder;
    }

    /// <summary>The web requests for every other address.</summary>
    public IWebRequests Inner { get; }

    /// <summary>Whether the address is the stand-in's: its base address, then a path or nothing.</summary>
    public bool Serves(string url) =>
        _base.Length > 0 && url is not null && url.StartsWith(_base, StringComparison.OrdinalIgnoreCase)
        && (url.Length == _base.Length || url[_base.Length] is '/' or '?');

    public Task<WebReply> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default)
    {
        if (!Serves(url)) return Inner.GetAsync(url, headers, cancellation);
        string rest = url[_base.Length..];
        return Task.Run(() =>
        {
            var reply = _service.Get(rest, headers);
            return reply.IsSuccess ? WebReply.Ok(reply.Body, reply.StatusCode) : WebReply.Http(reply.StatusCode, reply.Body);
        }, cancellation);
    }

    public Task<WebReply> PostAsync(string url, string body, string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default) =>
        Serves(url) ? Task.FromResult(WebReply.Http(405)) : Inner.PostAsync(url, body, contentType, headers, cancellation);

    public Task<TextureDownload> GetTextureAsync(string url, CancellationToken cancellation = default)
    {
        if (!Serves(url)) return Inner.GetTextureAsync(url, cancellation);
        string rest = url[_base.Length..];
        return Task.Run(() => TextureDownload.From(Picture(rest)), cancellation);
    }

    // Only a plain file name of the pictures folder: nothing in the address can reach another path.
    private WebReply Picture(string rest)
    {
        if (!rest.StartsWith(PicturesPath, StringComparison.Ordinal)) return WebReply.Http(404);
        string name = rest[PicturesPath.Length..];
        if (name.Length is 0 or > 64 || !name.EndsWith(".png", StringComparison.Ordinal) || name.StartsWith('.')
            || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') || name.Contains("..", StringComparison.Ordinal))
        {
            return WebReply.Http(404);
        }

        string path = Path.Combine(_picturesFolder, name);
        try
        {
            return File.Exists(path) ? WebReply.Ok(File.ReadAllBytes(path)) : WebReply.Http(404);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return WebReply.Network("the picture could not be read: " + error.Message);
        }
    }
}
