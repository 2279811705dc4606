using System.Collections;
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Engine;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// A champion model on a menu: the match's own figure view, made from its template and kept out of any match, dressed
/// by <see cref="Player.SetChampionVisual"/>. It stands still a moment after it is dressed (the animator is switched
/// off) unless a celebration plays, which keeps the animator running for its pose. The window draws it into the
/// widget's box; without one the portrait beneath stands for it.
/// </summary>
public class ChampionPreview : Component
{
    public const float SecondsBeforeStill = 0.5f;

    // The figure seen from the front, a little above its middle, with room for a celebration's raised arms.
    private static readonly Vector3 LookAt = new(0f, 0.95f, 0f);
    private static readonly Vector3 EyeOffset = new(0f, 0.55f, -5.2f);
    private const float FieldOfView = 28f;

    // Every preview stands on the floor at its own spot far from the courts, so no two are ever seen together.
    private static ref int nextSpot => ref nextSpotRun.Value;
    private static readonly RunLocal<int> nextSpotRun = new();

    public Player? figure;

    /// <summary>The champion's portrait under the model, for a window that cannot draw the figure into the box.</summary>
    public Image? portrait;
    public SceneObject? stage;

    /// <summary>Where the figure stands in the world; the drawing looks at it from the front.</summary>
    public Vector3 StagePosition { get; private set; }

    /// <summary>The figure view for this preview, made on first use; none while the figure template is not registered.</summary>
    public Player? Figure()
    {
        if (figure is { IsAlive: true })
        {
            return figure;
        }

        if (Engine.Resources.LoadTemplate(EntityViewUpdater.FigureViewTemplate) is not { } template)
        {
            return null;
        }

        stage ??= new SceneObject("PreviewStage", Engine);
        int spot = ++nextSpot;
        StagePosition = new Vector3(5000f + spot % 64 * 40f, 0f, 5000f + spot / 64 * 40f);
        stage.Transform.Position = StagePosition;
        var made = Engine.Resources.Instantiate(template, stage.Transform);
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalRotation = Quaternion.Identity;
        figure = made.GetComponent<Player>();
        if (figure is not null)
        {
            figure.inUI = true;
        }

        stage.SetActive(SceneObject.ActiveInHierarchy);
        var viewport = GetComponent<WorldViewport>() ?? SceneObject.AddComponent<WorldViewport>();
        viewport.Subject = stage;
        viewport.FieldOfView = FieldOfView;
        Frame();
        return figure;
    }

    /// <summary>Dresses the figure as the champion, with the celebration's pose when one is given.</summary>
    public void Show(ChampionInfo.Character champion, int skin, string jubilation, bool isLocal, bool isTeammate)
    {
        if (portrait is not null)
        {
            portrait.Picture = ChampionImages.Instance.GetSprite((int)champion);
        }

        if (Figure() is not { } view)
        {
            return;
        }

        // The figure wears the portrait as its face; the picture under it is only for a run without the figure.
        portrait?.SceneObject.SetActive(false);

        if (view.animator is { } animator)
        {
            animator.Enabled = true;
        }

        view.SetChampionVisual(champion, skin, jubilation, isLocal, isTeammate);
        Frame();
        StopAllRoutines();
        if (string.IsNullOrEmpty(jubilation) && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(StandStill());
        }
    }

    /// <summary>A celebration's flag on the figure, switched on or off, with the animator running while it plays.</summary>
    public void Pose(string flag, bool on)
    {
        if (Figure()?.animator is not { } animator || string.IsNullOrEmpty(flag))
        {
            return;
        }

        StopAllRoutines();
        animator.Enabled = true;
        animator.SetBool(flag, on);
    }

    // The basketball body stands in the menus at the menus' own scale (see FigureCapsule), the soccer champion at
    // the match's: the camera keeps the same framing of either.
    private void Frame()
    {
        if (GetComponent<WorldViewport>() is not { } viewport || figure is null)
        {
            return;
        }

        var capsule = figure.figureCapsule;
        bool menuScale = capsule is { SceneObject.ActiveSelf: true };
        float scale = menuScale ? capsule!.Transform.LocalScale.Y : 1f;
        var centre = menuScale ? new Vector3(StagePosition.X, capsule!.Transform.Position.Y, StagePosition.Z) : StagePosition + LookAt;
        viewport.Target = centre;
        viewport.Eye = centre + EyeOffset * scale;
    }

    private IEnumerator StandStill()
    {
        yield return new WaitSeconds(SecondsBeforeStill);
        figure?.DisableAnim();
    }

    protected override void OnEnable() => stage?.SetActive(true);

    protected override void OnDisable() => stage?.SetActive(false);

    protected override void OnDestroy()
    {
        if (stage is { IsAlive: true })
        {
            SceneObject.Destroy(stage);
        }
    }
}
