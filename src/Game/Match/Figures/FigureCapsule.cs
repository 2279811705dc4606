using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;

namespace Zozaz;

/// <summary>
/// The basketball edition's body: one capsule for every champion in its side's colour, with the champion's
/// portrait for a face. In the menus' previews it is shown at the menus' scale, turned to the viewer.
/// </summary>
public sealed class FigureCapsule : Component
{
    public const float MenuScale = 127f;
    public const float MenuHeight = 123f;
    public const float MenuYaw = 90f;

    public PrimitiveRenderer? meshRenderer;
    public Color materialLocal = Color.Yellow;
    public Color materialTeammate = Color.Blue;
    public Color materialOpp = Color.Red;
    public WorldPicture? face;

    public Color Color => meshRenderer?.Color ?? Color.Clear;

    public void Setup(bool isLocal, bool isTeammate, ChampionInfo.Character champion)
    {
        if (meshRenderer != null) meshRenderer.Color = isLocal ? materialLocal : isTeammate ? materialTeammate : materialOpp;
        if (face != null) face.Picture = ChampionImages.Instance.GetSprite(Math.Clamp((int)champion, 0, ChampionInfo.TotalChampions() - 1));
        if (GameHost.ActiveSceneName != MainUiManager.SceneName) return;
        Transform.LocalScale = new Vector3(MenuScale, MenuScale, MenuScale);
        var at = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(at.X, MenuHeight, at.Z);
        var euler = Rotations.ToEuler(Transform.LocalRotation);
        Transform.LocalRotation = Rotations.FromEuler(euler.X, MenuYaw, euler.Z);
    }
}
