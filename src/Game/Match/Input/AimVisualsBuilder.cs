using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;

namespace Zozaz;

/// <summary>
/// Makes a figure's marks on the floor and on the controls: its ring by side with the special's flash, the local
/// figure's movement arrow and the dot it lends the movement stick.
/// </summary>
public static class AimVisualsBuilder
{
    /// <summary>The rings by side under the figure; the local ring is the figure's own marker when it has one.</summary>
    public static PlayerHighlight BuildHighlight(Player figure, MatchPlayLook look)
    {
        var root = SceneObject.Create("PlayerHighlight", figure.SceneObject);
        var highlight = root.AddComponent<PlayerHighlight>();
        highlight.localHighlight = figure.marker ?? Mark(root, "Local", AimPictures.Ring, look.HighlightLocal, look.HighlightDiameter, 1);
        highlight.teammateHighlight = Mark(root, "Teammate", AimPictures.Ring, look.HighlightTeammate, look.HighlightDiameter, 1);
        highlight.opponentHighlight = Mark(root, "Opponent", AimPictures.Ring, look.HighlightOpponent, look.HighlightDiameter, 1);
        highlight.specialHighlight = Mark(root, "Special", AimPictures.Glow, look.HighlightSpecial, look.HighlightDiameter * 1.6f, 0);
        foreach (var ring in new[] { highlight.teammateHighlight, highlight.opponentHighlight, highlight.specialHighlight }) ring.SetActive(false);
        return highlight;
    }

    /// <summary>The local figure's movement arrow: it stands a little ahead of the feet and turns with the stick.</summary>
    public static MoveDirectionArrow BuildMoveArrow(Player figure, MatchPlayLook look)
    {
        var root = SceneObject.Create("MoveDirectionArrow", figure.SceneObject);
        var arrow = root.AddComponent<MoveDirectionArrow>();
        arrow.player = figure;
        var mark = Mark(root, "Arrow", AimPictures.Arrow, look.MoveArrowColor, look.MoveArrowSize, 2);
        mark.GetComponent<WorldPicture>()!.Size = new Vector2(look.MoveArrowSize * 0.66f, look.MoveArrowSize);
        mark.Transform.LocalPosition = new Vector3(0f, 0f, look.MoveArrowDistance);
        mark.SetActive(false);
        arrow.arrow = mark;
        return arrow;
    }

    /// <summary>The dot the local figure lends the movement stick, made under the controls.</summary>
    public static MovementIndicator? BuildMovementIndicator(Player figure, MatchPlayLook look)
    {
        if (InputControls.Instance is not { } controls) return null;
        var holder = SceneObject.CreateWidget("MovementIndicator", controls.SceneObject, figure.Engine);
        holder.RectTransform!.SizeDelta = Vector2.Zero;
        var icon = SceneObject.CreateWidget("Icon", holder, figure.Engine);
        icon.RectTransform!.SizeDelta = new Vector2(look.MoveIndicatorSize, look.MoveIndicatorSize);
        var image = icon.AddComponent<Quillon.Engine.Widgets.Image>();
        image.Picture = AimPictures.Glow;
        image.Color = look.MoveArrowColor;
        image.RaycastTarget = false;
        icon.SetActive(false);
        var indicator = holder.AddComponent<MovementIndicator>();
        indicator.rectTransform = icon.RectTransform;
        return indicator;
    }

    private static SceneObject Mark(SceneObject parent, string name, Picture picture, Color tint, float size, int order)
    {
        var mark = SceneObject.Create(name, parent);
        var quad = mark.AddComponent<WorldPicture>();
        quad.Picture = picture;
        quad.Tint = tint;
        quad.Size = new Vector2(size, size);
        quad.Order = order;
        return mark;
    }
}
