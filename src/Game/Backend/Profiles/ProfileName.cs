using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;

namespace Quillon.Game.Backend.Profiles;

/// <summary>The shown player's name at the head of his profile, in his colours.</summary>
public class ProfileName : Component
{
    public Label? text;

    protected override void OnEnable()
    {
        if (text is not null)
        {
            text.Text = VxUtils.EncodeColorsFromString(DisplayNames.Plain(ViewProfile.ShownRecord.username));
        }
    }
}
