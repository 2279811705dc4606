namespace Quillon.Services.Collectibles;

/// <summary>The service's answer to one request, as a web server gives it: a status code and a JSON body.</summary>
public sealed record CollectiblesHttpReply(int StatusCode, string Body)
{
    public bool IsSuccess => StatusCode is >= 200 and <= 299;
}
