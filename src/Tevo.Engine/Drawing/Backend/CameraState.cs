namespace Tevo.Engine.Drawing.Backend;

/// <summary>What one camera pass needs: target, viewport, matrices, fog and light, captured when the frame was built.</summary>
public sealed class CameraState
{
    public Camera? camera;
    /// <summary>None is the screen.</summary>
    public RenderTexture? target;
    /// <summary>Pixels of the target from its top-left corner.</summary>
    public Rect viewport;
    public Matrix view;
    public Matrix projection;
    public Vector3 position;
    public Vector3 forward;
    public bool fogEnabled;
    public Vector3 fogColor;
    public float fogStart;
    public float fogEnd;
    public Vector3 ambient;
    public bool lightEnabled;
    public Vector3 lightDirection;
    public Vector3 lightColor;
    public CameraClearFlags clearFlags;
    public Vector4 background;
}
