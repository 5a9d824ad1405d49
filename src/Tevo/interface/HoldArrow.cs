using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>A hint arrow that slides out and fades in while it is held. Once out it goes back only after the press
/// ends, so a tap still shows the whole slide.</summary>
public sealed class HoldArrow : Component
{
    public Vector2 offset;
    public float time = 0.25f;
    public bool held;
    public float progress;
    public Vector3 origin;
    public UISprite? sprite;
    public UITouch? pressTouch;

    public override void Start()
    {
        origin = transform.localPosition;
        sprite ??= GetComponent<UISprite>();
    }

    public void OnPress()
    {
        DebugText.Print("Arrow on\n");
        held = true;
        pressTouch = UICamera.currentTouch;
    }

    /// <summary>The toolkit's press notice; only the press itself counts, the release is seen through the touch.</summary>
    public void OnPress(bool isDown)
    {
        if (isDown) OnPress();
    }

    public override void Update()
    {
        if (pressTouch != null && !pressTouch.isPressed) pressTouch = null;
        if (pressTouch == null && held && progress >= 1f)
        {
            held = false;
            DebugText.Print("Arrow off\n");
        }
        float step = time > 0f ? Time.deltaTime / time : 1f;
        progress = Math.Clamp(progress + (held ? step : -step), 0f, 1f);
        float e = Ease.Evaluate(EaseType.CubicOut, 0f, 1f, progress);
        transform.localPosition = new Vector3(origin.X + offset.X * e, origin.Y + offset.Y * e, origin.Z);
        if (sprite.Alive()) sprite!.alpha = e;
    }
}
