namespace Tevo.Engine.Drawing.Backend;

/// <summary>Everything one drawn frame needs, built by the engine without a GPU: camera passes, the ordered commands,
/// and the shared dynamic geometry and text of the frame. Reused from frame to frame.</summary>
public sealed class RenderFrame
{
    internal RenderCommand[] commandArray = new RenderCommand[256];
    internal CameraState[] cameraArray = new CameraState[4];
    // Room for a busy run's frame (weather, items, the display), so steady play never grows them.
    internal DrawVertex[] vertexArray = new DrawVertex[16384];
    internal int[] indexArray = new int[24576];
    internal TextRun[] textArray = new TextRun[64];

    public int width { get; internal set; }
    public int height { get; internal set; }
    /// <summary>The engine frame this was built in.</summary>
    public int frameNumber { get; internal set; }
    public int commandCount { get; internal set; }
    public int cameraCount { get; internal set; }
    public int vertexCount { get; internal set; }
    public int indexCount { get; internal set; }
    public int textCount { get; internal set; }

    public ReadOnlySpan<RenderCommand> commands => commandArray.AsSpan(0, commandCount);
    public ReadOnlySpan<DrawVertex> vertices => vertexArray.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> indices => indexArray.AsSpan(0, indexCount);
    public ReadOnlySpan<TextRun> texts => textArray.AsSpan(0, textCount);
    public CameraState Camera(int i) => cameraArray[i];

    internal void Clear()
    {
        // Drop references so destroyed assets are not kept alive by an old frame.
        Array.Clear(commandArray, 0, commandCount);
        Array.Clear(textArray, 0, textCount);
        commandCount = 0;
        cameraCount = 0;
        vertexCount = 0;
        indexCount = 0;
        textCount = 0;
    }

    internal ref RenderCommand Add(RenderCommandKind kind)
    {
        if (commandCount == commandArray.Length) Array.Resize(ref commandArray, commandArray.Length * 2);
        ref var c = ref commandArray[commandCount++];
        c = default;
        c.kind = kind;
        return ref c;
    }

    internal ref RenderCommand Last => ref commandArray[commandCount - 1];

    internal CameraState NewCamera(out int index)
    {
        if (cameraCount == cameraArray.Length) Array.Resize(ref cameraArray, cameraArray.Length * 2);
        index = cameraCount++;
        return cameraArray[index] ??= new CameraState();
    }

    internal Span<DrawVertex> AllocVertices(int n, out int first)
    {
        first = vertexCount;
        int need = vertexCount + n;
        if (need > vertexArray.Length) Array.Resize(ref vertexArray, Math.Max(need, vertexArray.Length * 2));
        vertexCount = need;
        return vertexArray.AsSpan(first, n);
    }

    internal Span<int> AllocIndices(int n, out int first)
    {
        first = indexCount;
        int need = indexCount + n;
        if (need > indexArray.Length) Array.Resize(ref indexArray, Math.Max(need, indexArray.Length * 2));
        indexCount = need;
        return indexArray.AsSpan(first, n);
    }

    internal ref TextRun AddText(out int index)
    {
        if (textCount == textArray.Length) Array.Resize(ref textArray, textArray.Length * 2);
        index = textCount++;
        return ref textArray[index];
    }
}
