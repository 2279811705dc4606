using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Progression.Champions;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>The champion on a battler tile: its figure in the skin the player chose, still after a moment, over its portrait.</summary>
public class BattlerItem : Component
{
    /// <summary>How long the preview moves before it holds its pose.</summary>
    public const float SecondsBeforeStill = 0.25f;

    /// <summary>The figure preview, when the tile has one.</summary>
    public Player? player;

    public Image? portrait;

    public void Setup(ChampionInfo.Character champion)
    {
        portrait ??= SceneObject.GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        portrait.Picture = ChampionImages.Instance.GetSprite((int)champion);
        portrait.PreserveAspect = true;
        if (player is not null)
        {
            player.SetChampionVisual(champion, PlayerJSON.Instance.GetSkin((int)champion), string.Empty, true, false);
            StartRoutine(HoldStill());
        }
    }

    private IEnumerator HoldStill()
    {
        yield return new WaitSeconds(SecondsBeforeStill);
        player?.DisableAnim();
    }
}
