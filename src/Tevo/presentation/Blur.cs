using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>The full-screen blur behind menus and screens, on the game camera. Screens hold requests with a strength
/// 0..1 and the strongest sets the blur. The blurred picture is made again only at a chosen rate; at full strength
/// over a stopped game the camera stops drawing the scene and the last picture is shown.</summary>
public sealed class Blur : Component, IImageEffect
{
    public enum BlurType
    {
        StandardGauss = 0,
        SgxGauss = 1,
    }

    public enum SmartScalingMode
    {
        Low = 0,
        Mid = 1,
        High = 2,
        MidTest = 3,
    }

    public sealed class BlurRequest
    {
        public GameObject? obj;
        /// <summary>Strength 0..1.</summary>
        public float scale;

        public BlurRequest() { }

        public BlurRequest(GameObject? newObj) => obj = newObj;

        public bool inUse => scale > 0f && obj.Alive();
    }

    public sealed class BlurProfile
    {
        public float minValue;
        public int downsample;
        public int blurIterations;
        public float blurSizeSubtract;
        public float scale = 1f;
    }

    public bool blurEnabled = true;
    public Material? blurMaterial;
    public BlurType blurType = BlurType.StandardGauss;
    public FilterMode filterMode = FilterMode.Bilinear;
    public bool fragDownSample = true;
    public BlurRequest[] blurRequests = NewRequests(8);
    public float targetBlur = 10f;
    public float brightness = 10f;
    public bool applyScale = true;
    public bool scaleWithScreenWidth = true;
    public float defaultScreenWidth = 845f;
    public float screenPower = 0.8f;
    public float actualBlur;
    public bool smartScaling = true;
    public SmartScalingMode smartScalingMode = SmartScalingMode.Low;
    public BlurProfile[] blurProfilesLow = [];
    public BlurProfile[] blurProfilesMid = [];
    public BlurProfile[] blurProfilesMidTest = [];
    public BlurProfile[] blurProfilesHigh = [];
    public int downsample;
    public int blurIterations;
    public float blurSize;
    public bool autoFrameRate = true;
    public int transitionFrameRate = 60;
    public int pausedFrameRate;
    public int unpausedFrameRate = 30;
    public int updateFrameRate;
    /// <summary>A new picture is made when it reaches 1.</summary>
    public float timer;
    public RenderTexture? rt;
    public int camCullingMask = ~0;
    public Camera? thisCam;
    /// <summary>The brightening of the last picture made, on every channel.</summary>
    public Vector4 brightnessVector;
    /// <summary>Pictures made since the blur was created.</summary>
    public int picturesMade;
    bool maskEmptied;

    public static BlurRequest[] NewRequests(int count)
    {
        var a = new BlurRequest[Math.Max(0, count)];
        for (int i = 0; i < a.Length; i++) a[i] = new BlurRequest();
        return a;
    }

    public override void Awake()
    {
        thisCam = GetComponent<Camera>() ?? Camera.main;
        if (thisCam.Alive()) camCullingMask = thisCam!.cullingMask;
        for (int i = 0; i < blurRequests.Length; i++)
        {
            blurRequests[i] ??= new BlurRequest();
            blurRequests[i].obj = null;
            blurRequests[i].scale = 0f;
        }
    }

    public override void OnEnable() => timer = 1f;

    public override void OnDisable()
    {
        RestoreMask();
        RenderTexture.ReleaseTemporary(rt);
        rt = null;
    }

    /// <summary>The request already held by <paramref name="obj"/>, else the first free one, now held by it; none
    /// (with a warning) when every slot is taken.</summary>
    public BlurRequest? MakeRequest(GameObject obj)
    {
        for (int i = 0; i < blurRequests.Length; i++)
            if (blurRequests[i].obj.Alive() && ReferenceEquals(blurRequests[i].obj, obj)) return blurRequests[i];
        for (int i = 0; i < blurRequests.Length; i++)
            if (!blurRequests[i].inUse)
            {
                blurRequests[i].obj = obj;
                blurRequests[i].scale = 0f;
                return blurRequests[i];
            }
        Log.Warning("Too many blur scale requests, increase array size", this);
        return null;
    }

    /// <summary>The strongest request in use; 0 with none.</summary>
    public float scale
    {
        get
        {
            float s = 0f;
            for (int i = 0; i < blurRequests.Length; i++)
                if (blurRequests[i].inUse && blurRequests[i].scale > s) s = blurRequests[i].scale;
            return s;
        }
    }

    public BlurProfile[] blurProfiles => smartScalingMode switch
    {
        SmartScalingMode.MidTest => blurProfilesMidTest,
        SmartScalingMode.Mid => blurProfilesMid,
        SmartScalingMode.High => blurProfilesHigh,
        _ => blurProfilesLow,
    };

    /// <summary>Shaders are not used: the blur is made of scaled copies, which every device can draw.</summary>
    public bool CheckResources() => true;

    public void CalculateBlur()
    {
        actualBlur = targetBlur;
        if (scaleWithScreenWidth) actualBlur *= MathF.Pow(Math.Max(1, Screen.width) / defaultScreenWidth, screenPower);
        if (applyScale) actualBlur *= scale;
        if (!smartScaling)
        {
            blurSize = actualBlur;
            return;
        }
        var list = blurProfiles;
        if (list.Length == 0) return;
        float scaled = actualBlur * list[0].scale;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].minValue > scaled) continue;
            downsample = list[i].downsample;
            blurIterations = list[i].blurIterations;
            blurSize = scaled - list[i].blurSizeSubtract;
            return;
        }
    }

    /// <summary>The refresh rate for the strength and the game's time scale.</summary>
    public int FrameRateFor(float strength, float timeScale)
    {
        if (strength > 0f && strength < 1f) return transitionFrameRate;
        if (strength >= 1f && timeScale == 0f) return pausedFrameRate;
        return unpausedFrameRate;
    }

    // Runs after every other per-frame step, so the requests of this frame are in.
    public override void LateUpdate()
    {
        if (autoFrameRate) updateFrameRate = FrameRateFor(scale, Time.timeScale);
        // Real frame time, so the refresh rate is the same at any frame rate and while the game is stopped.
        timer += Time.unscaledDeltaTime * updateFrameRate;
        if (!thisCam.Alive()) return;
        if (updateFrameRate == 0)
        {
            // The scene is left out only once a picture of it is held, or the backdrop would stay empty.
            if (rt != null && timer < 1f && !maskEmptied)
            {
                if (thisCam!.cullingMask != 0) camCullingMask = thisCam.cullingMask;
                thisCam.cullingMask = 0;
                maskEmptied = true;
            }
        }
        else RestoreMask();
    }

    void RestoreMask()
    {
        if (!maskEmptied) return;
        maskEmptied = false;
        if (thisCam.Alive() && thisCam!.cullingMask == 0) thisCam.cullingMask = camCullingMask;
    }

    /// <summary>Brightening of a picture at a strength: none up to half strength, <see cref="brightness"/> over the
    /// iterations at full strength.</summary>
    public Vector4 BrightnessFor(float strength) =>
        Vector4.One * (brightness * Math.Clamp((strength - 0.5f) * 2f, 0f, 1f) / Math.Max(1, blurIterations));

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        CalculateBlur();
        float s = scale;
        if (s == 0f || !blurEnabled || !CheckResources() || (blurIterations <= 1 && downsample <= 0 && blurSize < 0.15f))
        {
            Graphics.Blit(source, destination);
            enabled = false;
            return;
        }
        if (timer >= 1f || rt == null)
        {
            timer = 0f;
            brightnessVector = BrightnessFor(s);
            RenderTexture.ReleaseTemporary(rt);
            rt = BlurChain.Blur(source, downsample, Math.Max(0, blurIterations), blurSize);
            rt.filterMode = filterMode;
            picturesMade++;
        }
        var copy = BlitOptions.Copy;
        copy.filter = filterMode;
        Graphics.Blit(rt, destination, copy);
        if (brightnessVector.X > 0f)
        {
            var add = new BlitOptions { tint = new Vector4(brightnessVector.X, brightnessVector.Y, brightnessVector.Z, 1f), blend = BlendMode.Additive, filter = filterMode };
            Graphics.Blit(rt, destination, add);
        }
    }
}
