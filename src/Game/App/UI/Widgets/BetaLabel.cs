using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>"BETA #" and the build number in a beta build; gone in any other.</summary>
public class BetaLabel : Component
{
    public Label? label;

    public void Show(bool betaBuild)
    {
        if (!betaBuild)
        {
            SceneObject.Destroy(SceneObject);
        }
        else if (label is not null)
        {
            label.Text = "BETA #" + LoadApp.BUILD_VERSION.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnStart() => Show(LoadApp.IS_BETA);
}
