using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Home;

/// <summary>The dot on the news button while there is news not yet read in this build.</summary>
public class NewNewsIcon : Component
{
    public SceneObject? icon;

    protected override void OnEnable()
    {
        var storage = GameHost.Storage;
        bool unread = storage.GetString(NewsDisplay.NewsKey).Length != storage.GetInt(NewsDisplay.LastNewsLengthKey)
            || storage.GetInt(NewsDisplay.LastNewsVersionKey) != LoadApp.BUILD_VERSION;
        icon?.SetActive(unread);
    }
}
