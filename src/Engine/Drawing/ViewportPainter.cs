using Quillon.Engine.Core;
using Quillon.Engine.Widgets;
using Raylib_cs;

namespace Quillon.Engine.Drawing;

/// <summary>
/// Draws the boxes that show a piece of the world (<see cref="WorldViewport"/>): each subject is drawn into a
/// texture of the box's size, which is then laid on the screen where the box is, so panels drawn later still cover
/// it. A texture is kept per box and made again only when the box changes size.
/// </summary>
public sealed class ViewportPainter
{
    private readonly Dictionary<WorldViewport, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<WorldViewport> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldViewport> _gone = new();
    private readonly DrawList _list = new();
    private readonly WorldPainter _world;

    public ViewportPainter(PictureTextures textures) => _world = new WorldPainter(textures);

    public void Paint(WorldViewport viewport, Geometry.Rect rect, float alpha, int screenHeight, Rectangle? scissor, EngineLog log)
    {
        if (viewport.Subject is not { IsAlive: true } subject || !subject.ActiveInHierarchy)
        {
            return;
        }

        int width = (int)MathF.Ceiling(rect.Width);
        int height = (int)MathF.Ceiling(rect.Height);
        if (width < 2 || height < 2)
        {
            return;
        }

        _seen.Add(viewport);
        if (!_targets.TryGetValue(viewport, out var target) || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(width, height);
            if (!Raylib.IsRenderTextureValid(target))
            {
                _targets.Remove(viewport);
                return;
            }

            _targets[viewport] = target;
        }

        Rlgl.DrawRenderBatchActive();
        if (scissor is not null)
        {
            Raylib.EndScissorMode();
        }

        _list.GatherFrom(subject);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        _world.Paint(_list, new ViewCamera(viewport.Eye, viewport.Target, System.Numerics.Vector3.UnitY, viewport.FieldOfView, Geometry.Color.Clear), log);
        Raylib.EndTextureMode();
        if (scissor is { } clip)
        {
            Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        }

        // Render textures are stored bottom up.
        var source = new Rectangle(0, height, width, -height);
        var tint = RaylibRenderer.ToRaylib(viewport.Color.WithAlpha(viewport.Color.A * alpha));
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(rect.X, screenHeight - rect.YMax, width, height), System.Numerics.Vector2.Zero, 0f, tint);
    }

    /// <summary>Ends a frame: the textures of boxes no longer drawn go.</summary>
    public void EndFrame()
    {
        _gone.Clear();
        foreach (var viewport in _targets.Keys)
        {
            if (!_seen.Contains(viewport))
            {
                _gone.Add(viewport);
            }
        }

        foreach (var viewport in _gone)
        {
            Raylib.UnloadRenderTexture(_targets[viewport]);
            _targets.Remove(viewport);
        }

        _seen.Clear();
    }

    public void Unload()
    {
        foreach (var target in _targets.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        _targets.Clear();
        _world.Unload();
    }
}
