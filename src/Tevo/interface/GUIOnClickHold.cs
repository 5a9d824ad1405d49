using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>A short press runs <see cref="onClick"/> on release; holding past <see cref="holdDelay"/> runs
/// <see cref="onHold"/> every physics step instead. Physics steps stop while the game is paused, and so does a hold.</summary>
public sealed class GUIOnClickHold : Component
{
    public float holdDelay = 0.5f;
    public List<EventDelegate> onClick = new();
    public List<EventDelegate> onHold = new();
    public float pressTime;
    public bool isPressed;

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            isPressed = true;
            pressTime = holdDelay;
            return;
        }
        isPressed = false;
        if (pressTime > 0f) EventDelegate.Execute(onClick);
    }

    public override void FixedUpdate()
    {
        pressTime -= Time.deltaTime;
        if (isPressed && pressTime <= 0f) EventDelegate.Execute(onHold);
    }
}
