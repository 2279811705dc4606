using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Online.Friends;

/// <summary>A row of player marks: the first ones lit for the players found, the rest dim, the ones past the total hidden.</summary>
public class PlayerFoundIcons : Component
{
    public List<Image> icons = [];
    public Color found = Color.White;
    public Color missing = new(1f, 1f, 1f, 0.25f);

    public void SetPlayerFound(int count, int total)
    {
        for (var i = 0; i < icons.Count; i++)
        {
            icons[i].SceneObject.SetActive(i < total);
            icons[i].Color = i < count ? found : missing;
        }
    }
}
