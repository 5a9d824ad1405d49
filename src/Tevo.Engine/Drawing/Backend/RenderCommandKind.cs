namespace Tevo.Engine.Drawing.Backend;

public enum RenderCommandKind
{
    /// <summary>Target, viewport, matrices, fog and light of camera pass <c>camera</c>.</summary>
    BeginCamera,
    Clear,
    DrawMesh,
    /// <summary>Indices <c>first</c>..<c>first+count</c> of the frame's dynamic geometry.</summary>
    DrawDynamic,
    /// <summary>Text runs <c>first</c>..<c>first+count</c> of the frame.</summary>
    DrawText,
    Blit,
    /// <summary>Covers the target with a colour in a blend mode (flashes).</summary>
    Fill,
    /// <summary>Writes <c>source</c> to the PNG file <c>path</c>.</summary>
    Capture,
    EndCamera,
}
