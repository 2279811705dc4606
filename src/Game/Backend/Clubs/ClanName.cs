using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Profiles;

namespace Quillon.Game.Backend.Clubs;

/// <summary>The club of the shown player (the profile modal's, else the player's own), or "Not in a club".</summary>
public class ClanName : Component
{
    public Label? text;

    protected override void OnEnable()
    {
        if (text is null)
        {
            return;
        }

        string name = ViewProfile.ShownRecord.clanName;
        text.Text = string.IsNullOrEmpty(name)
            ? Engine.Localization.Translate("Not in a club").ToUpperInvariant()
            : DisplayNames.Plain(VxUtils.RemoveColorsFromString(VxUtils.CleanString(name)));
    }
}
