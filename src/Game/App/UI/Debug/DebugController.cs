using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Quillon.Game.App.UI.Debug;

/// <summary>Shows the foot-trail switch when the settings' debug flag asks for it.</summary>
public class DebugController : Component
{
    public SceneObject? toggleFoot;

    protected override void OnCreate()
    {
        if (PlayerSettingsJSON.Instance.showFootTrailToggle)
        {
            toggleFoot?.SetActive(true);
        }
    }
}
