/*
 * Offsets its widget, and optionally rescales it, when it is created on a kind of screen that one
 * of its set flags asks for.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.UI.Components;

/// <summary>Moves (and may rescale) a widget once on wide or super-wide screens.</summary>
public class InterfacePositionAdjuster : Component
{
    public bool wideScreen;
    public bool iPhoneX;
    public bool superWideScreen;
    public float addX;
    public float addY;
    public float scaleX;
    public float scaleY;

    protected override void OnCreate()
    {
        bool applies = (superWideScreen && VxUtils.IsSuperWideScreenDevice()) || (wideScreen && VxUtils.IsWideScreenDevice());
        if (!applies || SceneObject.RectTransform is not { } rect)
        {
            return;
        }

        // The offset is added to the laid-out position: an X of 10 with an addX of 5 becomes 15.
        rect.AnchoredPosition += new Vector2(addX, addY);
        // A scaleX of 0 keeps the scale as it is; any other value applies scaleX and scaleY
        // together, so set both.
        if (scaleX != 0f)
        {
            rect.LocalScale = new Vector3(scaleX, scaleY, 1f);
        }
    }
}
