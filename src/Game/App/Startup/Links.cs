using System.Text.Json;
using Quillon.Engine;

namespace Quillon.Game.App.Startup;

/// <summary>The game's addresses: store pages, its web page, its channels and the scheme of its own links, authored in "app/links.json".</summary>
public sealed class Links
{
    public const string DataFile = "links.json";

    private static ref Links? _current => ref _currentRun.Value;
    private static readonly RunLocal<Links?> _currentRun = new();

    public string GooglePlayBasketball { get; init; } = string.Empty;

    public string GooglePlaySoccer { get; init; } = string.Empty;

    public string AmazonStore { get; init; } = string.Empty;

    public string Website { get; init; } = string.Empty;

    /// <summary>The scheme of the links that open the game ("quillon" for quillon://open?t=p&amp;id=ABC).</summary>
    public string LinkScheme { get; init; } = string.Empty;

    /// <summary>The pages of the game's channels that the follow-for-gold offer opens.</summary>
    public string ChannelTwitch { get; init; } = string.Empty;

    public string ChannelTwitter { get; init; } = string.Empty;

    public string ChannelInstagram { get; init; } = string.Empty;

    public string ChannelDiscord { get; init; } = string.Empty;

    public static Links Current
    {
        get => _current ??= Load(GameHost.ReadAppData(DataFile));
        set => _current = value;
    }

    public static Links Load(string json)
        => JsonSerializer.Deserialize<Links>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
            ?? throw new InvalidDataException("Links.Load: the text holds no record");
}
