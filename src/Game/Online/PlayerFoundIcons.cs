using Quillon.Engine.Objects;

namespace Quillon.Game.Online;

/// <summary>The row of players-found icons: the first ones found, and only as many shown as the match needs.</summary>
public sealed class PlayerFoundIcons : Component
{
    public PlayerFoundIcon?[] playerFoundIcons = [];

    /// <summary>Icons shown now, and of those the found ones.</summary>
    public (int Found, int Shown) Counts
    {
        get
        {
            int found = 0, shown = 0;
            foreach (var icon in playerFoundIcons)
            {
                if (icon == null || !icon.SceneObject.ActiveSelf) continue;
                shown++;
                if (icon.IsFound) found++;
            }

            return (found, shown);
        }
    }

    public void SetPlayerFound(int found, int total)
    {
        for (int k = 0; k < playerFoundIcons.Length; k++)
        {
            var icon = playerFoundIcons[k];
            if (icon == null) continue;
            icon.SetFound(k < found);
            icon.SceneObject.SetActive(k < total);
        }
    }
}
