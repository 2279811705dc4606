using Quillon.Engine.Lighting;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>
/// What is to be drawn this frame, gathered from the active objects of the running scenes in tree
/// order. Kept apart from the renderer so a test can read what the window would show. Gathering reuses its
/// lists, so it allocates nothing once they have grown to the scene's size.
/// </summary>
public sealed class DrawList
{
    public List<PrimitiveRenderer> Primitives { get; } = new();

    public List<ShadowDisc> Shadows { get; } = new();

    public List<LineStrip> Lines { get; } = new();

    public List<Trail> Trails { get; } = new();

    /// <summary>Bursts and emitters.</summary>
    public List<ParticleEffect> Particles { get; } = new();

    /// <summary>Pictures lying on the ground, in drawing order: by <see cref="WorldPicture.Order"/>, then tree order.</summary>
    public List<WorldPicture> GroundPictures { get; } = new();

    /// <summary>Upright and camera-facing pictures, in tree order (the renderer sorts them by distance).</summary>
    public List<WorldPicture> StandingPictures { get; } = new();

    /// <summary>The light of the first enabled <see cref="SceneLight"/>, or none: the solids are then drawn unlit.</summary>
    public LightSettings? Light { get; private set; }

    public void Gather(GameEngine engine)
    {
        Primitives.Clear();
        Shadows.Clear();
        Lines.Clear();
        Trails.Clear();
        Particles.Clear();
        GroundPictures.Clear();
        StandingPictures.Clear();
        Light = null;
        VisitRoots(engine.Scenes.ActiveScene.Roots);
        VisitRoots(engine.Scenes.Surviving.Roots);
        SortByOrder(GroundPictures);
    }

    /// <summary>Gathers what lies under one object only (a box of the interface that shows a piece of the world).</summary>
    public void GatherFrom(SceneObject root)
    {
        Primitives.Clear();
        Shadows.Clear();
        Lines.Clear();
        Trails.Clear();
        Particles.Clear();
        GroundPictures.Clear();
        StandingPictures.Clear();
        Light = null;
        Visit(root);
        SortByOrder(GroundPictures);
    }

    private void VisitRoots(IReadOnlyList<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }
    }

    // Indexed loops: a foreach over the read-only lists would box an enumerator per object every frame.
    private void Visit(SceneObject sceneObject)
    {
        // Widget trees are drawn over the 3D view by the widget painter, not here.
        if (!sceneObject.IsAlive || !sceneObject.ActiveInHierarchy || sceneObject.RectTransform is not null)
        {
            return;
        }

        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || component.IsDestroyed)
            {
                continue;
            }

            switch (component)
            {
                case PrimitiveRenderer primitive:
                    Primitives.Add(primitive);
                    break;
                case ShadowDisc shadow:
                    Shadows.Add(shadow);
                    break;
                case LineStrip line:
                    Lines.Add(line);
                    break;
                case Trail trail:
                    Trails.Add(trail);
                    break;
                case ParticleEffect particles:
                    Particles.Add(particles);
                    break;
                case WorldPicture picture when picture.IsVisible:
                    (picture.Facing == PictureFacing.Ground ? GroundPictures : StandingPictures).Add(picture);
                    break;
                case SceneLight light when Light is null:
                    Light = light.Settings;
                    break;
            }
        }

        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].Owner);
        }
    }

    // A stable insertion sort: the list arrives in tree order, mostly in order already, and List.Sort is
    // neither stable nor free of a comparer delegate.
    private static void SortByOrder(List<WorldPicture> pictures)
    {
        for (var i = 1; i < pictures.Count; i++)
        {
            var picture = pictures[i];
            var j = i - 1;
            while (j >= 0 && pictures[j].Order > picture.Order)
            {
                pictures[j + 1] = pictures[j];
                j--;
            }

            pictures[j + 1] = picture;
        }
    }
}
