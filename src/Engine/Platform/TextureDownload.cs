namespace Quillon.Engine.Platform;

/// <summary>The result of a picture download: the picture, or why there is none.</summary>
public sealed record TextureDownload(WebOutcome Outcome, int StatusCode, WebTexture? Texture, string Error)
{
    public bool IsSuccess => Outcome == WebOutcome.Success && Texture is not null;

    public bool IsNetworkError => Outcome == WebOutcome.NetworkError;

    public bool IsHttpError => Outcome == WebOutcome.HttpError;

    /// <summary>Turns a plain response into a picture result; an answer that is not a picture is a content error.</summary>
    public static TextureDownload From(WebReply response)
    {
        if (!response.IsSuccess)
        {
            return new TextureDownload(response.Outcome, response.StatusCode, null, response.Error);
        }

        var texture = WebTexture.TryRecognise(response.Body);
        return texture is null
            ? new TextureDownload(WebOutcome.ContentError, response.StatusCode, null, $"the answer of {response.Body.Length} bytes is not a PNG or JPEG picture")
            : new TextureDownload(WebOutcome.Success, response.StatusCode, texture, "");
    }
}
