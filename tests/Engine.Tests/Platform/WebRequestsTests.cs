/*
 * Checks that web requests report their outcome as success, HTTP error, network error or content
 * error instead of throwing. The first test uses FakeWebRequests with prepared answers, and the
 * second runs HttpWebRequests against a small server on the loopback address. That server answers
 * exactly two connections and is then stopped, so the same port can stand for an unreachable host.
 */
using System.Net;
using System.Net.Sockets;
using Quillon.Engine.Platform;

namespace Quillon.Engine.Tests.Platform;

public sealed class WebRequestsTests
{
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    [Fact]
    public async Task TheFakeTellsNetworkErrorsFromHttpErrorsAndRecordsRequests()
    {
        var web = new FakeWebRequests();
        web.Answer("https://cdn.example/a.png", WebReply.Ok(OnePixelPng));
        web.AnswerStatus("https://cdn.example/missing.png", 404);
        web.AnswerText("https://cdn.example/page", "<html>");

        var picture = await web.GetTextureAsync("https://cdn.example/a.png");
        var missing = await web.GetTextureAsync("https://cdn.example/missing.png");
        // No answer was prepared for this address, which the fake treats as being offline: a
        // network error with status 0. The page after it does arrive, but its text is not a
        // picture, so it is a content error.
        var offline = await web.GetTextureAsync("https://cdn.example/never.png");
        var page = await web.GetTextureAsync("https://cdn.example/page");

        Assert.True(picture.IsSuccess);
        Assert.Equal((1, 1, ".png"), (picture.Texture!.Width, picture.Texture.Height, picture.Texture.Format));
        var shown = picture.Texture.ToPicture("avatar");
        Assert.Equal(("avatar", 1, 1), (shown.Name, shown.Width, shown.Height));
        // Assert.Same shows that the picture holds the very array that was served, not a copy, so
        // changing those bytes would change both.
        Assert.Same(OnePixelPng, shown.Encoded);
        Assert.True(missing.IsHttpError);
        Assert.Equal(404, missing.StatusCode);
        Assert.True(offline.IsNetworkError);
        Assert.Equal(0, offline.StatusCode);
        Assert.Equal(WebOutcome.ContentError, page.Outcome);
        // Failed requests are recorded as well, so the count is 4 and not 1.
        Assert.Equal(4, web.Requests.Count);
    }

    [Fact]
    public async Task OverHttpAServerRefusalIsAnHttpErrorAndAClosedPortANetworkError()
    {
        // Port 0 lets the system choose a free port. The real number is known only after Start, so
        // it is read from LocalEndpoint afterwards.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(async () =>
        {
            // One pass for each request expected below. The reply says "Connection: close", so the
            // second request arrives on a new connection and needs its own accept.
            for (var i = 0; i < 2; i++)
            {
                using var client = await listener.AcceptTcpClientAsync();
                await using var stream = client.GetStream();
                var request = new byte[4096];
                var read = await stream.ReadAsync(request);
                var firstLine = System.Text.Encoding.ASCII.GetString(request, 0, read).Split('\n')[0];
                var body = firstLine.Contains("/picture") ? OnePixelPng : System.Text.Encoding.ASCII.GetBytes("gone");
                var status = firstLine.Contains("/picture") ? "200 OK" : "410 Gone";
                var head = System.Text.Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(body);
            }
        });

        using var web = new HttpWebRequests(TimeSpan.FromSeconds(10));
        var picture = await web.GetTextureAsync($"http://127.0.0.1:{port}/picture");
        var gone = await web.GetAsync($"http://127.0.0.1:{port}/gone");
        // Waiting for the server task ensures both replies were sent before the listener stops.
        // Only then does the next request meet a closed port.
        await server;
        listener.Stop();
        var closed = await web.GetAsync($"http://127.0.0.1:{port}/again");
        // An address that is not a web address gives a network error result too, so callers need
        // no separate catch for it.
        var notWeb = await web.GetAsync("file:///etc/passwd");

        Assert.True(picture.IsSuccess);
        Assert.Equal(WebOutcome.HttpError, gone.Outcome);
        Assert.Equal(410, gone.StatusCode);
        Assert.Equal("gone", gone.Text);
        Assert.Equal(WebOutcome.NetworkError, closed.Outcome);
        Assert.Equal(WebOutcome.NetworkError, notWeb.Outcome);
    }
}
