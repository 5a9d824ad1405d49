/*
 * Maps the engine's blend, depth, cull, filter and wrap settings to graphics state objects. The
 * lookups hand out shared instances, so MonoGameRenderer can set them for each material without
 * making new ones. The blend factors count on colours already multiplied by their alpha.
 */
using Microsoft.Xna.Framework.Graphics;
using Tevo.Engine.Drawing;
using BlendMode = Tevo.Engine.Drawing.BlendMode;
using CullMode = Tevo.Engine.Drawing.CullMode;

namespace Tevo.Desktop.Rendering;

/// <summary>The fixed GPU states the materials map to. Everything on the GPU is premultiplied alpha.</summary>
internal static class GpuStates
{
    public static readonly BlendState Premultiplied = BlendState.AlphaBlend;
    /// <summary>
    /// The source is added whole because its colour already carries the fade: 0.8 at alpha 0.25
    /// arrives as 0.2, and a destination of 0.5 becomes 0.7.
    /// </summary>
    public static readonly BlendState Additive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One, AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };
    /// <summary>dst x src + dst x (1 - alpha): a transparent pixel leaves the destination as it was.</summary>
    public static readonly BlendState Multiply = new()
    {
        Name = "PremultipliedMultiply",
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    /// <summary>
    /// A mode not listed blends as premultiplied alpha.
    /// </summary>
    public static BlendState For(BlendMode mode) => mode switch
    {
        BlendMode.Opaque => BlendState.Opaque,
        BlendMode.Additive => Additive,
        BlendMode.Multiply => Multiply,
        _ => Premultiplied,
    };

    static readonly DepthStencilState testWrite = DepthStencilState.Default;
    static readonly DepthStencilState testOnly = DepthStencilState.DepthRead;
    /// <summary>
    /// Depth is written only while the depth buffer is enabled, so it stays on and the Always
    /// comparison lets every pixel pass.
    /// </summary>
    static readonly DepthStencilState writeOnly = new() { Name = "DepthWriteOnly", DepthBufferEnable = true, DepthBufferWriteEnable = true, DepthBufferFunction = CompareFunction.Always };
    static readonly DepthStencilState none = DepthStencilState.None;

    public static DepthStencilState Depth(bool test, bool write) => test ? (write ? testWrite : testOnly) : (write ? writeOnly : none);

    // Front faces are clockwise on screen, so culling the back culls the counter-clockwise ones.
    public static RasterizerState Raster(CullMode mode) => mode switch
    {
        CullMode.Back => RasterizerState.CullCounterClockwise,
        CullMode.Front => RasterizerState.CullClockwise,
        _ => RasterizerState.CullNone,
    };

    /// <summary>
    /// Any filter other than Point samples linearly, and any wrap other than Repeat clamps.
    /// </summary>
    public static SamplerState Sampler(Engine.Drawing.FilterMode filter, WrapMode wrap) => (filter, wrap) switch
    {
        (Engine.Drawing.FilterMode.Point, WrapMode.Repeat) => SamplerState.PointWrap,
        (Engine.Drawing.FilterMode.Point, _) => SamplerState.PointClamp,
        (_, WrapMode.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };
}
