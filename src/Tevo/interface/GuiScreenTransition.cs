using Tevo.Engine.Tweening;
using Tevo.Presentation;

namespace Tevo.Interface;

/// <summary>How a screen moves in and out: its value runs from 0 (hidden) to 1 (shown) on the interface clock,
/// so it keeps moving while play is paused. It can also drive the game camera's pause framing.</summary>
public class GuiScreenTransition : GuiAnimation
{
    public bool useDefaultTransitionSpeed = true;
    /// <summary>Switch the object off when the value reaches 0.</summary>
    public bool autoDisable = true;
    public bool useCameraZoom;
    public bool useCustomCameraOffset;
    public Vector3 customOffset;
    /// <summary>Hold a blur of the game camera whose strength follows the value.</summary>
    public bool useBlur;
    /// <summary>The blur was already full when the show began (another screen blurred); it then stays full.</summary>
    public bool blurAlreadyActive;
    [NonSerializedData] public Blur.BlurRequest? blurRequest;

    [NonSerializedData] Action<float>? step;
    [NonSerializedData] Action? finished;
    /// <summary>The show or hide still moving the value.</summary>
    [NonSerializedData] TweenHandle running;

    /// <summary>The interface manager's default duration, or this animation's own.</summary>
    public float duration
    {
        get
        {
            if (!useDefaultTransitionSpeed) return animationDuration;
            var gui = GUIManager.Instance;
            return gui.Alive() ? gui.defaultTransitionSpeed : GUIManager.DefaultTransitionSpeed;
        }
    }

    /// <summary>Shows the screen: at once with duration 0, over the transition's own duration with -1. A show always
    /// starts again from (almost) hidden.</summary>
    public void Show(float thisDuration)
    {
        if (!obj.Alive()) return;
        StopRunning();
        obj.SetActive(true);
        if (useBlur && CameraBlur() is { } blur)
        {
            blurAlreadyActive = blur.scale >= 1f;
            blurRequest = blur.MakeRequest(obj);
        }
        if (!string.IsNullOrEmpty(sound))
        {
            var audio = Tevo.Core.AudioManager.Instance;
            if (audio.Alive()) audio.PlaySound(sound, 1f, null, soundDelay + delay, 1f);
        }
        if (thisDuration == 0f)
        {
            UpdateComponents(1f);
            return;
        }
        UpdateComponents(0.001f);
        RegisterAnimation(true);
        if (thisDuration < 0f) thisDuration = duration;
        Animate(0.001f, 1f, thisDuration);
    }

    /// <summary>Hides the screen from where its value stands.</summary>
    public void Hide(float thisDuration)
    {
        blurAlreadyActive = false;
        if (!obj.Alive()) return;
        StopRunning();
        if (thisDuration == 0f)
        {
            UpdateComponents(0f);
            return;
        }
        RegisterAnimation(true);
        if (thisDuration < 0f) thisDuration = duration;
        Animate(currentAnimationValue, 0f, thisDuration);
    }

    static Blur? CameraBlur()
    {
        var cam = CameraScript.Instance;
        return cam.Alive() ? cam.GetComponent<Blur>() : null;
    }

    /// <summary>A screen that goes by any route lets its blur go.</summary>
    public void ReleaseBlur()
    {
        if (blurRequest != null) blurRequest.scale = 0f;
    }

    /// <summary>The newest request wins: a hide still running when the screen is shown again would otherwise end
    /// later and switch the screen off under the state it belongs to (and stop the routines running on it).</summary>
    void StopRunning()
    {
        if (running.Cancel()) RegisterAnimation(false);
        running = default;
    }

    void Animate(float from, float to, float time)
    {
        step ??= UpdateComponents;
        finished ??= () => RegisterAnimation(false);
        running = Tween.Value(obj, from, to, time)
            .SetClock(TweenClock.Manual)
            .OnUpdate(step)
            .OnComplete(finished);
    }

    public override void UpdateComponents(float value)
    {
        base.UpdateComponents(value);
        if (useBlur && CameraBlur() is { } blur)
        {
            if (blurRequest == null && obj.Alive()) blurRequest = blur.MakeRequest(obj);
            if (blurRequest != null)
            {
                if (blurAlreadyActive) blurRequest.scale = 1f;
                else
                {
                    blurRequest.scale = value;
                    if (!blur.enabled) blur.enabled = true;
                }
            }
        }
        if (useCameraZoom)
        {
            var cam = CameraScript.Instance;
            if (cam.Alive())
            {
                if (useCustomCameraOffset)
                {
                    cam.useCustomOffset = true;
                    cam.pauseEase = EaseType.QuadInOut;
                    cam.customOffset = customOffset;
                }
                else cam.useCustomOffset = false;
                cam.pauseScale = value;
            }
        }
        if (value == 0f && autoDisable && obj.Alive()) obj.SetActive(false);
    }
}
