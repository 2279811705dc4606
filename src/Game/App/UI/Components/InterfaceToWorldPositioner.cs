using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Components;

/// <summary>Keeps a label over a world object (a name over a figure), hiding it when the object is gone or off.</summary>
public class InterfaceToWorldPositioner : Component
{
    public Transform? objectToFollow;
    public SceneObject? visual;
    public bool hideIfFollowObjectDisabled;
    public bool hideIfFollowObjectNull;

    protected override void OnLateUpdate()
    {
        bool missing = objectToFollow is null || !objectToFollow.Owner.IsAlive;
        if (missing && hideIfFollowObjectNull)
        {
            visual?.SetActive(false);
            return;
        }

        if (!missing && !objectToFollow!.Owner.ActiveInHierarchy && hideIfFollowObjectDisabled)
        {
            visual?.SetActive(false);
            return;
        }

        if (missing || Camera.Main is not { } camera)
        {
            return;
        }

        var point = camera.WorldToScreenPoint(objectToFollow!.Position);
        Transform.Position = new Vector3(point.X, point.Y, 0f);
        visual?.SetActive(true);
    }
}
