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

    // Every preview stands at its own spot far below the menus' world, so no two are ever seen together.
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
        StagePosition = new Vector3(spot % 64 * 40f, -500f, spot / 64 * 40f);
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

        if (view.animator is { } animator)
        {
            animator.Enabled = true;
        }

        view.SetChampionVisual(champion, skin, jubilation, isLocal, isTeammate);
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
