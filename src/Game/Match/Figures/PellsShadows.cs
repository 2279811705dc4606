using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>An extra shadow the player may switch off: gone from the first frame unless the setting keeps it.</summary>
public sealed class PellsShadows : Component
{
    protected override void OnStart()
    {
        if (!PlayerSettingsJSON.Instance.pellsShadowsOn) SceneObject.Destroy(SceneObject);
    }
}
