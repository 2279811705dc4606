using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Home;

/// <summary>The news page: shows the backend's news text when it carries the marker, and marks the news as read.</summary>
public class NewsDisplay : Component
{
    public const string NewsKey = "NEWS";
    public const string LastNewsVersionKey = "LAST_NEWS_VERSION";
    public const string LastNewsLengthKey = "LENGTH_OF_LAST_NEWS_SHOWN";
    public const string Marker = "useplayfab";
    public const int MaxLength = 10000;

    public Label? newsText;
    public ScrollView? scrollRect;

    /// <summary>The news as shown: without the marker, cut to its first 10000 characters, with "\n" as line breaks; none without the marker.</summary>
    public static string? Shown(string news)
    {
        if (!news.Contains(Marker, StringComparison.Ordinal))
        {
            return null;
        }

        string text = news.Replace(Marker, string.Empty, StringComparison.Ordinal);
        if (text.Length > MaxLength)
        {
            text = text[..MaxLength];
        }

        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    protected override void OnEnable()
    {
        var storage = GameHost.Storage;
        string news = storage.GetString(NewsKey);
        storage.SetInt(LastNewsVersionKey, LoadApp.BUILD_VERSION);
        storage.SetInt(LastNewsLengthKey, news.Length);
        if (Shown(news) is { } text && newsText is not null)
        {
            // The label's "no news" term comes on after this screen and would write over the news.
            if (newsText.GetComponent<LocalizedText>() is { } placeholder)
            {
                placeholder.Term = string.Empty;
            }

            newsText.Text = text;
            if (scrollRect is not null)
            {
                scrollRect.VerticalNormalizedPosition = 1f;
            }
        }
    }
}
