/*
 * Draws the engine's frame and keeps GPU copies of meshes, textures and render targets in
 * dictionaries keyed by the engine object. Load must run before Render. Render prepares the
 * multisampled screen picture, passes itself to FrameExecutor.Execute as the backend, resolves the
 * picture onto the back buffer and at intervals sweeps out copies of destroyed assets. SetMaterial
 * sets the device states and picks the effect in `current`, which DrawMesh and DrawDynamic then
 * apply. Quads for blits and fills overwrite those states, so a material has to be set again
 * before the next mesh.
 */
using System.Buffers;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using BlendMode = Tevo.Engine.Drawing.BlendMode;
using EngineTexture = Tevo.Engine.Drawing.Texture;

namespace Tevo.Desktop.Rendering;

/// <summary>Plays the engine's built frame on the GPU with MonoGame's built-in effects. Meshes live in vertex
/// buffers re-uploaded only when they change; all sprites, particles, lines and trails of a frame share one
/// dynamic buffer uploaded once; render targets are made on first use.</summary>
public sealed class MonoGameRenderer : IFrameRenderer, IGraphicsBackend
{
    /// <summary>
    /// The GPU copy of one mesh and the arrays it is filled from. `cpu` keeps all vertex fields
    /// between uploads, so a change of colours alone rewrites the colours and sends the other
    /// fields again from here.
    /// </summary>
    sealed class GpuMesh
    {
        public VertexBuffer? vertices;
        public IndexBuffer? indices;
        public GpuVertex[] cpu = Array.Empty<GpuVertex>();
        public int[] indexCpu = Array.Empty<int>();
        /// <summary>
        /// Where each submesh lies in the one index buffer: submeshes of 6 and 9 indices get starts
        /// 0 and 6 and counts 6 and 9.
        /// </summary>
        public int[] subStart = Array.Empty<int>();
        public int[] subCount = Array.Empty<int>();
        /// <summary>
        /// The count the vertex buffer was made for; `cpu` may be longer, as it grows but does not
        /// shrink.
        /// </summary>
        public int vertexCount;
        public bool dynamic;
    }

    sealed class GpuTexture
    {
        public Texture2D texture = null!;
        /// <summary>
        /// The engine texture's version at the last upload; IsTextureCurrent compares the two.
        /// </summary>
        public int version;
    }

    sealed class GpuTarget
    {
        public RenderTarget2D target = null!;
        /// <summary>
        /// The render texture's version when the target was made; Target makes a new one when they
        /// differ.
        /// </summary>
        public int version;
    }

    GraphicsDevice device = null!;
    BasicEffect basic = null!;
    AlphaTestEffect alphaTest = null!;
    DualTextureEffect dual = null!;
    BasicEffect blitEffect = null!;
    /// <summary>
    /// The effect chosen by the last SetMaterial. ApplyWorld gives it the world matrix and applies
    /// it.
    /// </summary>
    Effect current = null!;
    TextBatcher text = null!;
    Texture2D white = null!;
    readonly Dictionary<Mesh, GpuMesh> meshes = new();
    readonly Dictionary<EngineTexture, GpuTexture> textures = new();
    readonly Dictionary<RenderTexture, GpuTarget> targets = new();
    DynamicVertexBuffer? frameVertices;
    DynamicIndexBuffer? frameIndices;
    /// <summary>
    /// Staging arrays for the frame's shared geometry. They grow as needed and are kept from frame
    /// to frame, so a steady scene allocates nothing here.
    /// </summary>
    GpuVertex[] frameCpu = new GpuVertex[4096];
    int[] frameIndexCpu = new int[6144];
    readonly GpuVertex[] quad = new GpuVertex[4];
    /// <summary>
    /// Two triangles over the corners top left, top right, bottom left, bottom right; they share
    /// the edge from 1 to 2.
    /// </summary>
    static readonly short[] quadIndices = { 0, 1, 2, 2, 1, 3 };
    RenderFrame? frame;
    CameraState? camera;
    /// <summary>
    /// The material of the running pass, from which DrawText takes its fog setting. Null after a
    /// quad, at the start of a camera and at the end of the frame.
    /// </summary>
    Material? material;
    int backWidth, backHeight;
    int sweepCounter;

    /// <summary>Samples per pixel of the picture the screen is drawn into; edges of the snow and the ranges are
    /// smoothed by resolving it onto the back buffer.</summary>
    public const int ScreenSamples = 4;
    /// <summary>The multisampled screen picture; null where the device refuses multisampling (then the frame is
    /// drawn straight to the back buffer).</summary>
    RenderTarget2D? screen;
    /// <summary>
    /// Once set it stays set, so a refused device is not asked again, even at another window size.
    /// </summary>
    bool multisampleRefused;

    /// <summary>Samples per pixel of the screen now: 0 when drawn without multisampling.</summary>
    public int screenSamples => screen?.MultiSampleCount ?? 0;

    /// <summary>Draw calls of the last frame, text included.</summary>
    public int lastDrawCalls { get; private set; }

    public void Load(GraphicsDevice graphicsDevice)
    {
        device = graphicsDevice;
        // Passes switch between pictures and the screen: coming back to the screen must not wipe it.
        device.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        basic = new BasicEffect(device);
        // A pixel is kept only when its alpha is above ReferenceAlpha, which SetMaterial sets.
        alphaTest = new AlphaTestEffect(device) { AlphaFunction = CompareFunction.Greater };
        dual = new DualTextureEffect(device);
        // With all three matrices at identity, the quad's corners at -1 and 1 are the corners of
        // the viewport.
        blitEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false, World = Matrix.Identity, View = Matrix.Identity, Projection = Matrix.Identity };
        text = new TextBatcher(device);
        // Multiplying by white changes nothing, so this one pixel stands in for a missing texture
        // and lets Fill draw plain colour through the textured effect.
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { Color.White });
        current = basic;
    }

    /// <summary>
    /// The null checks on the effects let this run even when Load has not.
    /// </summary>
    public void Unload()
    {
        foreach (var m in meshes.Values) { m.vertices?.Dispose(); m.indices?.Dispose(); }
        foreach (var t in textures.Values) t.texture.Dispose();
        foreach (var t in targets.Values) t.target.Dispose();
        screen?.Dispose();
        screen = null;
        meshes.Clear(); textures.Clear(); targets.Clear();
        frameVertices?.Dispose(); frameIndices?.Dispose();
        basic?.Dispose(); alphaTest?.Dispose(); dual?.Dispose(); blitEffect?.Dispose(); text?.Dispose(); white?.Dispose();
    }

    public void Render(GraphicsDevice graphicsDevice, int width, int height)
    {
        backWidth = width;
        backHeight = height;
        var f = DrawingSystem.frame;
        // With no camera and no command nothing else would clear the back buffer, so it is made
        // black here.
        if (f.cameraCount == 0 && f.commandCount == 0)
        {
            device.SetRenderTarget(null);
            device.Clear(Color.Black);
            return;
        }
        text.drawCalls = 0;
        PrepareScreen(width, height);
        var stats = FrameExecutor.Execute(f, this);
        ResolveScreen(width, height);
        // With 10 executor calls and 3 text calls this gives 12; the Math.Max keeps a frame
        // without text at 10 instead of 9.
        lastDrawCalls = stats.drawCalls + Math.Max(0, text.drawCalls - 1);
        // Sweeping looks through every cached asset, so it is done on one in 120 drawn frames,
        // about every two seconds at 60 a second.
        if (++sweepCounter >= 120) { sweepCounter = 0; Sweep(); }
    }

    /// <summary>Makes the multisampled screen picture for this size, once per size; a device that refuses it (some
    /// software drivers offer no multisampled pictures) is told once in the log and drawn without.</summary>
    void PrepareScreen(int width, int height)
    {
        // Nothing to do after a refusal, or while the picture still fits the window. A new size
        // falls through and replaces it.
        if (multisampleRefused || (screen != null && screen.Width == width && screen.Height == height && !screen.IsDisposed)) return;
        screen?.Dispose();
        screen = null;
        RenderTarget2D? made = null;
        try
        {
            made = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, ScreenSamples, RenderTargetUsage.PreserveContents);
            // A device may grant fewer samples than asked without failing. Throwing here sends
            // that case through the same clean-up as a real failure.
            if (made.MultiSampleCount < 2) throw new NotSupportedException("the device offers no multisampled pictures");
            // Binding is where an incomplete picture shows.
            device.SetRenderTarget(made);
            device.Clear(Color.Black);
            device.SetRenderTarget(null);
            // Stored only after binding and clearing have worked, so a failure leaves `screen`
            // null and Bind draws to the back buffer.
            screen = made;
            Log.Info($"[Renderer] Edges smoothed with {made.MultiSampleCount} samples a pixel");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or NoSuitableGraphicsDeviceException)
        {
            // The failure may have come while the picture was bound, so the device is also put
            // back on the back buffer.
            made?.Dispose();
            device.SetRenderTarget(null);
            multisampleRefused = true;
            Log.Info($"[Renderer] Drawing without multisampling: {e.Message}");
        }
    }

    /// <summary>Puts the multisampled screen picture onto the back buffer.</summary>
    void ResolveScreen(int width, int height)
    {
        if (screen == null) return;
        // Unbinding a multisampled target resolves its samples, so this must come before the
        // picture is read as a texture.
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, width, height);
        // The picture has the size of the viewport, so point sampling copies pixel for pixel. The
        // default source rectangle means the whole picture.
        DrawQuad(screen, Vector2.Zero, Vector4.One, SamplerState.PointClamp, BlendState.Opaque, default);
    }

    /// <summary>Frees the GPU copies of assets that were destroyed.</summary>
    void Sweep()
    {
        // Dead keys are gathered first and removed afterwards, so no dictionary changes while it
        // is enumerated. The lists are made only when something is found, so the usual sweep
        // allocates nothing.
        List<Mesh>? deadMeshes = null;
        foreach (var kv in meshes) if (kv.Key.IsDestroyed) (deadMeshes ??= new()).Add(kv.Key);
        if (deadMeshes != null) foreach (var m in deadMeshes) { meshes[m].vertices?.Dispose(); meshes[m].indices?.Dispose(); meshes.Remove(m); }
        List<EngineTexture>? deadTextures = null;
        foreach (var kv in textures) if (kv.Key.IsDestroyed) (deadTextures ??= new()).Add(kv.Key);
        if (deadTextures != null) foreach (var t in deadTextures) { textures[t].texture.Dispose(); textures.Remove(t); }
        List<RenderTexture>? deadTargets = null;
        foreach (var kv in targets) if (kv.Key.IsDestroyed) (deadTargets ??= new()).Add(kv.Key);
        if (deadTargets != null) foreach (var t in deadTargets) { targets[t].target.Dispose(); targets.Remove(t); }
    }

    // IGraphicsBackend

    public void BeginFrame(RenderFrame renderFrame)
    {
        frame = renderFrame;
        int vc = renderFrame.vertexCount, ic = renderFrame.indexCount;
        // A frame without shared geometry uploads nothing; the buffers keep their size for later
        // frames.
        if (vc == 0 || ic == 0) return;
        // Grows to at least double, so a slowly growing frame does not reallocate each time: 5000
        // vertices give 8192, while 10000 give exactly 10000.
        if (frameCpu.Length < vc) frameCpu = new GpuVertex[Math.Max(vc, frameCpu.Length * 2)];
        var src = renderFrame.vertices;
        for (int i = 0; i < vc; i++)
        {
            ref readonly var s = ref src[i];
            // The blend states expect premultiplied colour, so alpha is multiplied in during the
            // copy.
            frameCpu[i] = new GpuVertex { position = s.position, normal = s.normal, color = GpuVertex.Premultiply(s.color), uv = s.uv, uv2 = s.uv2 };
        }
        if (frameVertices == null || frameVertices.VertexCount < vc)
        {
            frameVertices?.Dispose();
            // Made half as large again as needed: 5000 vertices get room for 7500, and the
            // smallest buffer holds 6144. The index buffer below follows the same rule.
            frameVertices = new DynamicVertexBuffer(device, GpuVertex.Declaration, Math.Max(vc, 4096) * 3 / 2, BufferUsage.WriteOnly);
        }
        if (frameIndices == null || frameIndices.IndexCount < ic)
        {
            frameIndices?.Dispose();
            frameIndices = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(ic, 6144) * 3 / 2, BufferUsage.WriteOnly);
        }
        // Discard lets the driver hand out fresh memory instead of waiting for the GPU to finish
        // drawing from the old contents.
        frameVertices.SetData(frameCpu, 0, vc, SetDataOptions.Discard);
        if (frameIndexCpu.Length < ic) frameIndexCpu = new int[Math.Max(ic, frameIndexCpu.Length * 2)];
        renderFrame.indices.CopyTo(frameIndexCpu);
        frameIndices.SetData(frameIndexCpu, 0, ic, SetDataOptions.Discard);
    }

    public void EndFrame()
    {
        // Commands may have left another target bound; ResolveScreen follows and expects to unbind
        // the screen picture.
        device.SetRenderTarget(screen);
        frame = null;
        camera = null;
        material = null;
    }

    RenderTarget2D Target(RenderTexture rt)
    {
        // A miss leaves `g` null, which the next line allows for; an outdated target is disposed
        // there before its replacement is made.
        if (targets.TryGetValue(rt, out var g) && g.version == rt.version && !g.target.IsDisposed) return g.target;
        g?.target.Dispose();
        // An antiAliasing of 1 or less asks for no multisampling, and a depth buffer is made only
        // when the texture wants one. Contents are preserved so that a later pass can bind the
        // target again and draw on.
        var made = new RenderTarget2D(device, rt.width, rt.height, false, SurfaceFormat.Color,
            rt.depth > 0 ? DepthFormat.Depth24Stencil8 : DepthFormat.None, rt.antiAliasing > 1 ? rt.antiAliasing : 0, RenderTargetUsage.PreserveContents);
        targets[rt] = new GpuTarget { target = made, version = rt.version };
        return made;
    }

    void Bind(RenderTexture? rt, Rect viewportRect)
    {
        // Null stands for the screen: the multisampled picture, or the back buffer when `screen`
        // is null too.
        if (rt == null) device.SetRenderTarget(screen);
        else device.SetRenderTarget(Target(rt));
        int tw = rt?.width ?? backWidth, th = rt?.height ?? backHeight;
        // A rectangle without width means the whole target.
        var r = viewportRect.width <= 0 ? new Rect(0, 0, tw, th) : viewportRect;
        // Clamping keeps the viewport inside the target and at least one pixel in size: x 900 with
        // width 400 on a target 1000 wide becomes x 900, width 100.
        int x = Math.Clamp((int)r.x, 0, tw - 1), y = Math.Clamp((int)r.y, 0, th - 1);
        int w = Math.Clamp((int)r.width, 1, tw - x), h = Math.Clamp((int)r.height, 1, th - y);
        device.Viewport = new Viewport(x, y, w, h);
    }

    public void BeginCamera(CameraState state)
    {
        camera = state;
        material = null;
        Bind(state.target, state.viewport);
    }

    /// <summary>
    /// Without a camera RestoreCamera does nothing, so blits between passes leave their own target
    /// bound.
    /// </summary>
    public void EndCamera() => camera = null;

    public void Clear(CameraClearFlags flags, Vector4 color)
    {
        // Depth clears depth and stencil but keeps the colours already drawn; flags other than
        // these two clear nothing.
        if (flags == CameraClearFlags.SolidColor)
            device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, GpuVertex.Premultiply(color), 1f, 0);
        else if (flags == CameraClearFlags.Depth)
            device.Clear(ClearOptions.DepthBuffer | ClearOptions.Stencil, Vector4.Zero, 1f, 0);
    }

    public bool IsTextureCurrent(EngineTexture texture) => textures.TryGetValue(texture, out var g) && g.version == texture.version && !g.texture.IsDisposed;

    public void UploadTexture(EngineTexture t)
    {
        textures.TryGetValue(t, out var g);
        // The level count is part of the match below, so switching mipmaps on or off makes a new
        // texture even at the same size.
        int levels = t.mipmaps ? TextureConverter.MipCount(t.width, t.height) : 1;
        if (g == null || g.texture.Width != t.width || g.texture.Height != t.height || g.texture.LevelCount != levels)
        {
            g?.texture.Dispose();
            g = new GpuTexture { texture = new Texture2D(device, t.width, t.height, t.mipmaps, SurfaceFormat.Color) };
            textures[t] = g;
        }
        // The GPU keeps its own copy: the converted rows live only for the upload, in buffers lent for it.
        int bytes = t.width * t.height * 4;
        // A rented array may be longer than asked and holds old data, so the uploads pass their
        // byte count instead of using the array's length.
        var data = ArrayPool<byte>.Shared.Rent(bytes);
        byte[]? half = null, other = null;
        try
        {
            TextureConverter.ToGpu(t, data);
            g.texture.SetData(0, null, data, 0, bytes);
            if (t.mipmaps)
            {
                half = ArrayPool<byte>.Shared.Rent(Math.Max(4, bytes / 4));
                other = ArrayPool<byte>.Shared.Rent(Math.Max(4, bytes / 4));
                int w = t.width, h = t.height;
                var level = data;
                // The two smaller buffers take turns so that no level is read and written in the
                // same array: level 1 goes from `data` into `half`, level 2 from `half` into
                // `other`, level 3 from `other` back into `half`.
                var into = half;
                for (int l = 1; l < g.texture.LevelCount; l++)
                {
                    TextureConverter.HalfSize(level, w, h, into, out w, out h);
                    g.texture.SetData(l, null, into, 0, w * h * 4);
                    level = into;
                    into = ReferenceEquals(into, half) ? other : half;
                }
            }
        }
        finally
        {
            // In the finally block, so the buffers go back to the pool even when a conversion or
            // upload throws.
            ArrayPool<byte>.Shared.Return(data);
            if (half != null) ArrayPool<byte>.Shared.Return(half);
            if (other != null) ArrayPool<byte>.Shared.Return(other);
        }
        // ToGpu reads the engine's pixels, so the version and the release below must come after
        // the whole upload.
        g.version = t.version;
        // The GPU has its own copy now; a picture that can be made again is not kept twice.
        t.ReleasePixels();
    }

    /// <summary>
    /// Says only that an entry exists, not that it is up to date; later changes arrive as flags
    /// through UploadMesh.
    /// </summary>
    public bool IsMeshResident(Mesh mesh) => meshes.ContainsKey(mesh);

    public void UploadMesh(Mesh mesh, MeshChanges changes)
    {
        // A new entry has empty arrays, so whatever the caller reported, everything is uploaded.
        if (!meshes.TryGetValue(mesh, out var g)) { g = new GpuMesh(); meshes[mesh] = g; changes = MeshChanges.All; }
        int n = mesh.vertexCount;
        // A buffer's size and kind are fixed when it is made, so a new count or a switch between
        // static and dynamic needs a new one.
        bool rebuild = g.vertices == null || g.vertexCount != n || g.dynamic != mesh.isDynamic || (changes & MeshChanges.VertexCount) != 0;
        // All vertex fields are rewritten for a new buffer. This also covers the fresh `cpu` array
        // below, which is only made when the count has outgrown the old one.
        if (rebuild) changes |= MeshChanges.Vertices;
        if (g.cpu.Length < n) g.cpu = new GpuVertex[n];
        if ((changes & MeshChanges.Vertices) != 0 && n > 0)
        {
            var pos = mesh.PositionSpan;
            var col = mesh.ColorSpan;
            var uv = mesh.UVSpan;
            var uv2 = mesh.UV2Span;
            var nor = mesh.NormalSpan;
            bool p = (changes & MeshChanges.Positions) != 0, c = (changes & MeshChanges.Colors) != 0;
            bool u = (changes & MeshChanges.UV) != 0, u2 = (changes & MeshChanges.UV2) != 0, nn = (changes & MeshChanges.Normals) != 0;
            for (int i = 0; i < n; i++)
            {
                ref var v = ref g.cpu[i];
                // A stream shorter than the mesh is filled up with defaults: the origin, opaque
                // white, zero coordinates and a normal along -Z. Fields whose flag is not set keep
                // their earlier value.
                if (p) v.position = i < pos.Length ? pos[i] : Vector3.Zero;
                if (c) v.color = i < col.Length ? GpuVertex.Premultiply(col[i]) : Vector4.One;
                if (u) v.uv = i < uv.Length ? uv[i] : Vector2.Zero;
                if (u2) v.uv2 = i < uv2.Length ? uv2[i] : Vector2.Zero;
                if (nn) v.normal = i < nor.Length ? nor[i] : new Vector3(0, 0, -1);
            }
            if (rebuild)
            {
                g.vertices?.Dispose();
                g.vertices = mesh.isDynamic
                    ? new DynamicVertexBuffer(device, GpuVertex.Declaration, Math.Max(1, n), BufferUsage.WriteOnly)
                    : new VertexBuffer(device, GpuVertex.Declaration, Math.Max(1, n), BufferUsage.WriteOnly);
                g.dynamic = mesh.isDynamic;
                g.vertexCount = n;
            }
            // Only a dynamic buffer takes the Discard option, hence the test of its kind.
            if (g.vertices is DynamicVertexBuffer dv) dv.SetData(g.cpu, 0, n, SetDataOptions.Discard);
            else g.vertices!.SetData(g.cpu, 0, n);
        }
        if ((changes & (MeshChanges.Indices | MeshChanges.VertexCount)) != 0 || g.indices == null)
        {
            int subs = mesh.subMeshCount, total = 0;
            // The total is needed first, because all submeshes are laid end to end in one array
            // that must be large enough before the copies begin.
            for (int s = 0; s < subs; s++) total += mesh.GetIndexCount(s);
            if (g.subStart.Length != subs) { g.subStart = new int[subs]; g.subCount = new int[subs]; }
            if (g.indexCpu.Length < total) g.indexCpu = new int[total];
            int at = 0;
            for (int s = 0; s < subs; s++)
            {
                var idx = mesh.IndexSpan(s);
                g.subStart[s] = at;
                g.subCount[s] = idx.Length;
                idx.CopyTo(g.indexCpu.AsSpan(at));
                at += idx.Length;
            }
            // A buffer that is large enough is reused, even for fewer indices. Math.Max keeps an
            // empty mesh from asking for a buffer of length zero.
            if (g.indices == null || g.indices.IndexCount < Math.Max(1, total))
            {
                g.indices?.Dispose();
                // Dynamic for static meshes as well; the cast below relies on it.
                g.indices = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(1, total), BufferUsage.WriteOnly);
            }
            if (total > 0) ((DynamicIndexBuffer)g.indices).SetData(g.indexCpu, 0, total, SetDataOptions.Discard);
        }
    }

    /// <summary>
    /// Null for no texture and for one without a GPU copy; SetMaterial then uses white or turns
    /// texturing off.
    /// </summary>
    Texture2D? TextureOf(EngineTexture? t) => t != null && textures.TryGetValue(t, out var g) ? g.texture : null;

    public void SetMaterial(Material m)
    {
        material = m;
        var cam = camera;
        var tint = m.GetColorVector(Material.ColorProperty);
        var main = m.GetTexture(Material.MainTex);
        var second = m.GetTexture(Material.SecondaryTex);
        // Fog needs the consent of both camera and material.
        bool fog = cam != null && cam.fogEnabled && m.fog;
        device.BlendState = GpuStates.For(m.blendMode);
        device.DepthStencilState = GpuStates.Depth(m.depthTest, m.depthWrite);
        device.RasterizerState = GpuStates.Raster(m.cullMode);
        device.SamplerStates[0] = main != null ? GpuStates.Sampler(main.filterMode, main.wrapMode) : SamplerState.LinearClamp;
        var view = cam?.view ?? Matrix.Identity;
        var proj = cam?.projection ?? Matrix.Identity;
        // The first match wins: a second texture, then an alpha cutoff, then the basic effect.
        // Glow and lighting are set only on the basic effect. The effects are shared by all
        // materials, so a property left unset here would keep the value of the material before.
        if (second != null)
        {
            device.SamplerStates[1] = GpuStates.Sampler(second.filterMode, second.wrapMode);
            dual.Texture = TextureOf(main) ?? white;
            dual.Texture2 = TextureOf(second) ?? white;
            dual.VertexColorEnabled = m.vertexColors;
            dual.DiffuseColor = new Vector3(tint.X, tint.Y, tint.Z);
            dual.Alpha = tint.W;
            dual.View = view; dual.Projection = proj;
            SetFog(dual, fog, cam);
            current = dual;
        }
        else if (m.alphaCutoff > 0)
        {
            alphaTest.Texture = TextureOf(main) ?? white;
            alphaTest.VertexColorEnabled = m.vertexColors;
            alphaTest.DiffuseColor = new Vector3(tint.X, tint.Y, tint.Z);
            alphaTest.Alpha = tint.W;
            // A cutoff of 0.5 becomes 127, so alpha 128 and above is drawn.
            alphaTest.ReferenceAlpha = (int)(m.alphaCutoff * 255);
            alphaTest.View = view; alphaTest.Projection = proj;
            SetFog(alphaTest, fog, cam);
            current = alphaTest;
        }
        else
        {
            var tex = TextureOf(main);
            basic.TextureEnabled = tex != null;
            basic.Texture = tex;
            basic.VertexColorEnabled = m.vertexColors;
            basic.DiffuseColor = new Vector3(tint.X, tint.Y, tint.Z);
            basic.Alpha = tint.W;
            var glow = m.GetVector(Material.GlowColor) * m.GetFloat(Material.GlowScale);
            basic.EmissiveColor = new Vector3(glow.X, glow.Y, glow.Z);
            basic.LightingEnabled = m.lighting;
            if (m.lighting && cam != null)
            {
                basic.AmbientLightColor = cam.ambient;
                basic.DirectionalLight0.Enabled = cam.lightEnabled;
                // Normalising a zero vector gives NaN, so a direction shorter than about 0.0001 is
                // replaced by straight down.
                basic.DirectionalLight0.Direction = cam.lightEnabled && cam.lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(cam.lightDirection) : new Vector3(0, -1, 0);
                basic.DirectionalLight0.DiffuseColor = cam.lightColor;
                basic.DirectionalLight0.SpecularColor = Vector3.Zero;
                basic.DirectionalLight1.Enabled = false;
                basic.DirectionalLight2.Enabled = false;
                basic.SpecularPower = 16;
                basic.SpecularColor = Vector3.Zero;
            }
            basic.View = view; basic.Projection = proj;
            SetFog(basic, fog, cam);
            current = basic;
        }
    }

    static void SetFog(IEffectFog e, bool fog, CameraState? cam)
    {
        // Written even when fog is off, because the shared effect may still have it on from the
        // material before.
        e.FogEnabled = fog;
        if (!fog || cam == null) return;
        e.FogColor = cam.fogColor;
        e.FogStart = cam.fogStart;
        e.FogEnd = cam.fogEnd;
    }

    void ApplyWorld(in Matrix world)
    {
        // The world matrix must be set before Apply, which sends the effect's parameters to the
        // device.
        if (current is IEffectMatrices em) em.World = world;
        current.CurrentTechnique.Passes[0].Apply();
    }

    public void DrawMesh(Mesh mesh, int subMesh, in Matrix world)
    {
        // A mesh that was not uploaded, or has no vertices yet, is passed over silently, as is a
        // submesh out of range or with too few indices for one triangle.
        if (!meshes.TryGetValue(mesh, out var g) || g.vertices == null || g.indices == null) return;
        if (subMesh >= g.subCount.Length || g.subCount[subMesh] < 3) return;
        device.SetVertexBuffer(g.vertices);
        device.Indices = g.indices;
        ApplyWorld(world);
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, g.subStart[subMesh], g.subCount[subMesh] / 3);
    }

    public void DrawDynamic(int firstIndex, int indexCount)
    {
        if (frameVertices == null || frameIndices == null || indexCount < 3) return;
        device.SetVertexBuffer(frameVertices);
        device.Indices = frameIndices;
        // The shared geometry has no matrix of its own, so its positions are used as they stand.
        // Its indices count from the start of the frame's vertex buffer.
        ApplyWorld(Matrix.Identity);
        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, firstIndex, indexCount / 3);
    }

    public void DrawText(ReadOnlySpan<TextRun> runs)
    {
        var cam = camera;
        if (cam == null) return;
        bool fog = cam.fogEnabled && material != null && material.fog;
        text.Begin(cam.view, cam.projection, fog, cam.fogColor, cam.fogStart, cam.fogEnd);
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var r = ref runs[i];
            // Runs without a font or text are skipped before any state is set for them.
            if (r.font == null || string.IsNullOrEmpty(r.text)) continue;
            text.SetRun(r.world, r.color);
            try
            {
                // Drawn in white at the origin, because SetRun has already given the batcher the
                // run's place and colour.
                r.font.At(r.size).DrawText(text, r.text, Vector2.Zero, Color.White, 0f, default, null, 0f, r.characterSpacing, r.lineSpacing, TextStyle.None, FontSystemEffect.None, 0);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // One run that fails is logged, and the remaining runs are still drawn.
                Log.Warning($"[Renderer] Text could not be drawn: {e.Message}");
            }
        }
        text.Flush();
    }

    void DrawQuad(Texture2D tex, Vector2 uvOffset, Vector4 tint, SamplerState sampler, BlendState blend, Rect source)
    {
        // An empty source rectangle, such as `default`, means the whole texture.
        if (source.width <= 0 || source.height <= 0) source = new Rect(0, 0, 1, 1);
        float u0 = source.x, u1 = source.x + source.width;
        // Source rectangles count from the bottom, texture coordinates from the top: y 0 with
        // height 0.25, the lowest quarter, gives 0.75 to 1.
        float vTop = 1f - (source.y + source.height), vBottom = 1f - source.y;
        device.BlendState = blend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        device.SamplerStates[0] = sampler;
        var c = GpuVertex.Premultiply(tint);
        quad[0] = new GpuVertex { position = new Vector3(-1, 1, 0.5f), color = c, uv = new Vector2(u0, vTop) + uvOffset };
        quad[1] = new GpuVertex { position = new Vector3(1, 1, 0.5f), color = c, uv = new Vector2(u1, vTop) + uvOffset };
        quad[2] = new GpuVertex { position = new Vector3(-1, -1, 0.5f), color = c, uv = new Vector2(u0, vBottom) + uvOffset };
        quad[3] = new GpuVertex { position = new Vector3(1, -1, 0.5f), color = c, uv = new Vector2(u1, vBottom) + uvOffset };
        blitEffect.Texture = tex;
        blitEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, quad, 0, 4, quadIndices, 0, 2, GpuVertex.Declaration);
        // The quad has replaced the device states, so the remembered material no longer describes
        // them.
        material = null;
    }

    public void Blit(in RenderCommand c)
    {
        var src = Target(c.source!);
        Bind(c.target, c.targetRect);
        // Cleared while the full target rectangle is bound, before the viewport narrows to the
        // destination part. Only colour is cleared; depth stays.
        if (c.blit.clear) device.Clear(ClearOptions.Target, GpuVertex.Premultiply(c.blit.clearColor), 1f, 0);
        BindPart(c.target, c.targetRect, c.blit.destRect);
        // Pixels become texture coordinates. Moving the coordinates left moves the picture right:
        // an offset of 32 on a source 256 wide gives -0.125. A positive Y moves the picture up.
        var offset = new Vector2(-c.blit.offset.X / src.Width, c.blit.offset.Y / src.Height);
        var sampler = c.blit.filter == Engine.Drawing.FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
        DrawQuad(src, offset, c.blit.tint, sampler, GpuStates.For(c.blit.blend), c.blit.sourceRect);
        RestoreCamera();
    }

    public void Fill(in RenderCommand c)
    {
        BindPart(c.target, c.targetRect, c.blit.destRect);
        DrawQuad(white, Vector2.Zero, c.color, SamplerState.PointClamp, GpuStates.For(c.blit.blend), default);
        RestoreCamera();
    }

    /// <summary>Binds the target with the viewport on a part (0..1 from the bottom-left) of the given rectangle.</summary>
    void BindPart(RenderTexture? rt, Rect pixels, Rect part)
    {
        int tw = rt?.width ?? backWidth, th = rt?.height ?? backHeight;
        if (pixels.width <= 0) pixels = new Rect(0, 0, tw, th);
        // Viewports count from the top, so the part is flipped: (0, 0, 0.5, 0.25) of 800x600
        // becomes x 0, y 450, 400 wide and 150 high. A part without area leaves the whole
        // rectangle.
        if (part.width > 0 && part.height > 0)
            pixels = new Rect(pixels.x + part.x * pixels.width, pixels.y + (1f - part.y - part.height) * pixels.height, part.width * pixels.width, part.height * pixels.height);
        Bind(rt, pixels);
    }

    void RestoreCamera()
    {
        // A picture command inside a camera pass must not leave the pass drawing elsewhere.
        if (camera != null) Bind(camera.target, camera.viewport);
    }

    public void Capture(RenderTexture source, string path)
    {
        try
        {
            var rt = Target(source);
            // The source may still be bound from its own pass, and a target has to be unbound
            // before its pixels are read.
            device.SetRenderTarget(screen);
            var data = new Color[rt.Width * rt.Height];
            // Copies the pixels back from the GPU, which has to finish its drawing first, so a
            // capture holds up the frame.
            rt.GetData(data);
            Screenshot.Save(data, rt.Width, rt.Height, path, "[Renderer] Captured", "[Renderer] Could not write the capture");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"[Renderer] Could not write the capture {path}: {e.Message}");
        }
    }
}
