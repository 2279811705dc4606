using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.UI.Names;

/// <summary>A player's name (in colour) and champion picture, as the team boxes around a match show them.</summary>
public class UserIcon : Component
{
    /// <summary>The champions' pictures by champion number; a champion without one keeps the picture shown.</summary>
    public List<Picture?> icons = new();
    public Image? characterIcon;
    public Label? username;

    public void SetUsername(string name)
    {
        if (username is not null)
        {
            username.Text = VxUtils.EncodeColorsFromString(name ?? string.Empty);
        }
    }

    public void SetChampion(int champion)
    {
        if (characterIcon is not null && champion >= 0 && champion < icons.Count && icons[champion] is { } picture)
        {
            characterIcon.Picture = picture;
        }
    }
}
