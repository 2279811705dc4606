namespace Quillon.Engine.Platform;

/// <summary>
/// Web requests of the game (the collectibles service, picture downloads). Failures are answers,
/// never exceptions, so callers tell a dead connection from a server's refusal.
/// </summary>
public interface IWebRequests
{
    Task<WebReply> GetAsync(string url, IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default);

    Task<WebReply> PostAsync(string url, string body, string contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancellation = default);

    Task<TextureDownload> GetTextureAsync(string url, CancellationToken cancellation = default);
}
