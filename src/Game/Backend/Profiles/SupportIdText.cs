using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Backend.Profiles;

/// <summary>The shown player's backend id, which support asks for.</summary>
public class SupportIdText : Component
{
    public Label? idText;

    protected override void OnEnable()
    {
        if (idText is not null)
        {
            idText.Text = ViewProfile.ShownRecord.playFabResultId;
        }
    }
}
