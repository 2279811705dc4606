using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>
/// What is to be drawn this frame, gathered from the active objects of the running scenes in tree
/// order. Kept apart from the renderer so a test can read what the window would show.
/// </summary>
public sealed class DrawList
{
    public List<PrimitiveRenderer> Primitives { get; } = new();

    public List<ShadowDisc> Shadows { get; } = new();

    public List<LineStrip> Lines { get; } = new();

    public List<Trail> Trails { get; } = new();

    public List<ParticleBurst> Bursts { get; } = new();

    public void Gather(GameEngine engine)
    {
        Primitives.Clear();
        Shadows.Clear();
        Lines.Clear();
        Trails.Clear();
        Bursts.Clear();
        foreach (var root in engine.Scenes.ActiveScene.Roots)
        {
            Visit(root);
        }

        foreach (var root in engine.Scenes.Surviving.Roots)
        {
            Visit(root);
        }
    }

    private void Visit(SceneObject sceneObject)
    {
        // Widget trees are drawn over the 3D view by the widget painter, not here.
        if (!sceneObject.IsAlive || !sceneObject.ActiveInHierarchy || sceneObject.RectTransform is not null)
        {
            return;
        }

        foreach (var component in sceneObject.Components)
        {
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
                case ParticleBurst burst:
                    Bursts.Add(burst);
                    break;
            }
        }

        foreach (var child in sceneObject.Transform.Children)
        {
            Visit(child.Owner);
        }
    }
}
