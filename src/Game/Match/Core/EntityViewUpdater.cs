using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// Keeps one view object per figure and ball of a frame: after each advance it walks the frame, makes a view from
/// the entity's template when an entity appears, places every view on the pitch plane from its planar transform
/// (simulation x is world x, simulation y is world z; the height is the view's own business) and destroys the view
/// when its entity is gone. <see cref="OnEntityViewInstantiated"/> and <see cref="DestroyEntityView"/> are the two
/// hooks a match view overrides. Once its views exist, a pass allocates nothing.
/// </summary>
public class EntityViewUpdater : Component
{
    public const string FigureViewTemplate = "Match/FigureView";
    public const string BallViewTemplate = "Match/BallView";

    private readonly Dictionary<EntityRef, EntityView> _views = new(256);
    private readonly List<EntityView> _byCreation = new();
    private readonly HashSet<string> _missingTemplates = new(StringComparer.Ordinal);
    private long _pass;

    /// <summary>The view objects alive, in the order they were made.</summary>
    public IReadOnlyList<EntityView> Views => _byCreation;

    /// <summary>Brings the views in line with the frame: new ones made, every one placed, gone ones destroyed.</summary>
    public void UpdateViews(FrameView frame)
    {
        _pass++;
        var figures = frame.Filter<FigureFields, Transform2D>();
        while (figures.Next(out EntityRef figure))
        {
            Place(frame, figure, FigureViewTemplate);
        }

        if (frame.HasSingleton<BallFields>())
        {
            EntityRef ball = frame.GetSingletonEntity<BallFields>();
            if (frame.Has<Transform2D>(ball)) Place(frame, ball, BallViewTemplate);
        }

        for (int i = _byCreation.Count - 1; i >= 0; i--)
        {
            EntityView view = _byCreation[i];
            if (view.SeenInPass != _pass) DestroyEntityView(frame, view);
        }
    }

    /// <summary>Runs after a view object was made for an entity and placed.</summary>
    protected virtual void OnEntityViewInstantiated(FrameView frame, EntityView view, EntityRef handle)
    {
    }

    /// <summary>Destroys a view object whose entity is gone.</summary>
    protected virtual void DestroyEntityView(FrameView frame, EntityView view)
    {
        _views.Remove(view.EntityRef);
        _byCreation.Remove(view);
        SceneObject.Destroy(view.SceneObject);
    }

    /// <summary>Forgets every view without destroying one (their objects go with the updater's).</summary>
    protected void ForgetViews()
    {
        _views.Clear();
        _byCreation.Clear();
    }

    /// <summary>The view object of an entity, or none.</summary>
    public EntityView? FindView(EntityRef entity) => _views.TryGetValue(entity, out var view) ? view : null;

    private void Place(FrameView frame, EntityRef entity, string template)
    {
        ref readonly Transform2D planar = ref frame.Get<Transform2D>(entity);
        if (!_views.TryGetValue(entity, out EntityView? view))
        {
            view = Instantiate(template, entity);
            if (view == null) return;
            view.SeenInPass = _pass;
            MoveTo(view, planar);
            OnEntityViewInstantiated(frame, view, entity);
            return;
        }

        view.SeenInPass = _pass;
        MoveTo(view, planar);
    }

    private EntityView? Instantiate(string path, EntityRef entity)
    {
        Template? template = Engine.Resources.LoadTemplate(path);
        if (template == null)
        {
            if (_missingTemplates.Add(path))
            {
                Log.Error("EntityViewUpdater: no view template \"" + path + "\" for " + entity + "; such entities stay unseen");
            }

            return null;
        }

        SceneObject made = Engine.Resources.Instantiate(template, Transform);
        EntityView view = made.GetComponent<EntityView>() ?? made.AddComponent<EntityView>();
        view.EntityRef = entity;
        _views[entity] = view;
        _byCreation.Add(view);
        return view;
    }

    private static void MoveTo(EntityView view, in Transform2D planar)
    {
        Transform transform = view.Transform;
        Vector3 at = transform.Position;
        transform.Position = new Vector3(ToFloat(planar.Position.X.RawValue), at.Y, ToFloat(planar.Position.Y.RawValue));
        // The simulation faces (cos r, sin r) on its plane; the world turns +z by its yaw.
        float degrees = 90f - ToFloat(planar.Rotation.RawValue) * (180f / MathF.PI);
        transform.Rotation = Rotations.FromEuler(0f, degrees, 0f);
    }

    private static float ToFloat(long raw) => raw / 65536f;
}
