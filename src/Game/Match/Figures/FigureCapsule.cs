using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.Progression;

namespace Zozaz;

/// <summary>The basketball edition's body: one capsule for every champion, in its side's colour.</summary>
public sealed class FigureCapsule : Component
{
    public PrimitiveRenderer? body;

    public Color Color => body?.Color ?? Color.Clear;

    /// <summary>Colours the capsule by side; the side's colour is the figure view's choice.</summary>
    public void Setup(bool isLocal, bool isTeammate, ChampionInfo.Character champion, Color sideColor)
    {
        if (body != null) body.Color = sideColor;
    }
}
