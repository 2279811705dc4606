namespace Quillon.Engine.Core;

/// <summary>Draws the frame at its end; headless engines have none.</summary>
public interface IFrameRenderer
{
    void Render(GameEngine engine);
}
