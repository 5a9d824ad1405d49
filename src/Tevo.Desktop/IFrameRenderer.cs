using Microsoft.Xna.Framework.Graphics;

namespace Tevo.Desktop;

/// <summary>Turns the engine's draw lists into GPU work. The host calls it once per drawn frame.</summary>
public interface IFrameRenderer
{
    void Load(GraphicsDevice device);
    /// <summary>Draws the frame into the current target (the back buffer) of the given size.</summary>
    void Render(GraphicsDevice device, int width, int height);
    void Unload();
}
