using Quillon.Engine;
using Quillon.Engine.Resources;

namespace Quillon.Game.App.UI;

/// <summary>The templates every menu shares: the standard dialog.</summary>
public class MainUiPrefabs
{
    public const string DialogTemplate = "UI/Dialog";

    public Template? dialogPrefab;

    /// <summary>The shared templates as the engine has them registered.</summary>
    public static MainUiPrefabs From(GameEngine engine) => new() { dialogPrefab = engine.Resources.LoadTemplate(DialogTemplate) };
}
