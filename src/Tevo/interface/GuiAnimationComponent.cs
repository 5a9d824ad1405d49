/*
 * Turns an animation's single value into the state of many widgets. GuiAnimation calls
 * UpdateComponent whenever its value is set; the type flags pick the passes to run, and each pass
 * gets an item's progress from CalculateValue, eases it and writes the result. The counter j grows
 * only for items a pass has written, so skipped ones leave no gap in the stagger, while n stays
 * the full array length. Written states come from the value, not from the step before, so it can
 * also run backwards or jump.
 */
using Tevo.Core;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Maps an animation's one value onto many widgets: position (straight or on a circle), scale, opacity,
/// a counting label, colour and fill. Each component moves inside its own window of the value, with its own ease,
/// and can start its items one after another.</summary>
public sealed class GuiAnimationComponent
{
    [Flags]
    public enum Type
    {
        None = 0,
        Position = 1,
        Scale = 2,
        Opacity = 4,
        Value = 8,
        Color = 16,
        Fill = 32,
    }

    public enum PositionType
    {
        Linear = 0,
        Circular = 1,
    }

    public string name = "";
    public bool active = true;
    /// <summary>
    /// A point on the animation's 0 to 1 value, not seconds: a window of 0.25 to 0.75 is half done
    /// at 0.5.
    /// </summary>
    public float transitionStartTime;
    public float transitionEndTime = 1f;
    /// <summary>Share of the window each item's own motion takes; 1 starts them all together.</summary>
    public float transitionDuration = 1f;
    public Type type;
    public int easeType = 1;
    public bool pingPong;
    public PositionType positionType;
    /// <summary>
    /// The end points in linear mode; in circular mode the circle's centre, moved by the same eased
    /// progress.
    /// </summary>
    public MinMaxVector2 position = new();
    public bool asFractionOfScreen;
    public Vector2 offset;
    public MinMaxVector2 offsetPerItem = new();
    public MinMaxFloat radius = new();
    public MinMaxFloat angle = new();
    public bool rotateToAngle;
    public MinMaxFloat radiusOffsetPerItem = new();
    public MinMaxFloat angleOffsetPerItem = new();
    public MinMaxVector2 scale = new();
    public MinMaxFloat opacity = new();
    public Color startColor;
    public Color endColor;
    public MinMaxFloat fillAmount = new() { min = 0f, max = 1f };
    public Transform?[] transforms = [];
    public UIPanel?[] panels = [];
    public UIWidget?[] widgets = [];
    public UISprite?[] sprites = [];
    public IGuiValueLabel?[] labels = [];
    public bool preventUpdatesBefore;
    public bool preventUpdatesAfter;
    public bool skipItemIfDisabled;

    [NonSerializedData] UIRect?[]? rects;
    [NonSerializedData] bool rectsSet;

    /// <summary>Progress (0 to 1) of item <paramref name="j"/> of <paramref name="n"/> at the animation value.</summary>
    public float CalculateValue(float value, int n, int j)
    {
        // The items share out what one item's motion leaves free. With 4 items and a duration of
        // 0.4 the step is 0.6 / 3 = 0.2, so they start at 0, 0.2, 0.4 and 0.6 and the last ends at
        // 1; at p = 0.5 item 1 has (0.5 - 0.2) / 0.4 = 0.75.
        float s = n > 1 ? (1f - transitionDuration) / (n - 1) : 0f;
        float p;
        // With equal start and end times the first and last branches take every value, so the
        // division never meets a zero width and p jumps from 0 to 1.
        if (value <= transitionStartTime) p = 0f;
        else if (value <= transitionEndTime) p = (value - transitionStartTime) / (transitionEndTime - transitionStartTime);
        else p = 1f;
        // Out and back within the window: 0.25 gives 0.5, 0.5 gives 1, 0.75 gives 0.5 and 1 gives
        // 0 again.
        if (pingPong) p = p <= 0.5f ? 2f * p : 1f - (p - 0.5f) * 2f;
        float start = s * j;
        if (p <= start) return 0f;
        if (p <= start + transitionDuration) return (p - start) / transitionDuration;
        return 1f;
    }

    float Ease(float progress) => Utilities.TweenEaseValue(easeType, 0f, 1f, progress);

    /// <summary>
    /// A held item keeps whatever was last written to it, either while its progress is 0 or once it
    /// is 1.
    /// </summary>
    bool Held(float progress) => preventUpdatesBefore && progress <= 0f || preventUpdatesAfter && progress >= 1f;

    static bool Skipped(Component? c, bool skipDisabled) => c is null || !c.Alive() || skipDisabled && !c.gameObject.activeInHierarchy;

    public void UpdateComponent(float value)
    {
        if (!active) return;
        if ((type & Type.Position) != 0) UpdatePositions(value);
        if ((type & Type.Opacity) != 0) UpdateOpacity(value);
        if ((type & Type.Scale) != 0) UpdateScales(value);
        if ((type & Type.Value) != 0) UpdateValues(value);
        if ((type & Type.Color) != 0) UpdateColors(value);
        if ((type & Type.Fill) != 0) UpdateFills(value);
    }

    void UpdatePositions(float value)
    {
        // One UIRect lookup per transform, made at first use and matched by index, so transforms
        // has to be filled before the first update and keep its order.
        if (!rectsSet)
        {
            rects = new UIRect?[transforms.Length];
            for (int i = 0; i < transforms.Length; i++)
                rects[i] = transforms[i] is { } t && t.Alive() ? t.gameObject.GetComponent<UIRect>() : null;
            rectsSet = true;
        }
        int n = transforms.Length, j = 0;
        for (int i = 0; i < n; i++)
        {
            var t = transforms[i];
            if (t is null || !t.Alive() || skipItemIfDisabled && !t.gameObject.activeInHierarchy) continue;
            float progress = CalculateValue(value, n, j);
            if (Held(progress)) continue;
            float e = Ease(progress);
            Vector2 p;
            if (positionType == PositionType.Linear)
            {
                p = position.Lerp(e);
                if (asFractionOfScreen)
                {
                    var size = GUIManager.ScreenSizeUI;
                    p = new Vector2(p.X * size.X, p.Y * size.Y);
                }
                // Added after the screen scaling, so offsets stay in interface units: 0.5 of a
                // 1000 wide screen plus 20 is 520.
                p += offset + offsetPerItem.Lerp(e) * j;
            }
            else
            {
                float r = radius.LerpUnclamped(e) + radiusOffsetPerItem.LerpUnclamped(e) * j;
                float a = angle.LerpUnclamped(e) + angleOffsetPerItem.LerpUnclamped(e) * j;
                float rad = MathHelper.ToRadians(a);
                var circle = new Vector2(r * MathF.Cos(rad), r * MathF.Sin(rad));
                // Only the two ends snap to whole units; rounding in between would make the motion
                // step.
                if (e == 0f || e == 1f) circle = new Vector2(MathF.Round(circle.X, MidpointRounding.ToEven), MathF.Round(circle.Y, MidpointRounding.ToEven));
                p = circle + position.Lerp(e);
                // Taking off 90 degrees points the item's up side away from the centre: at angle
                // 90, the top of the circle, it is not turned.
                if (rotateToAngle) t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathHelper.ToRadians(a - 90f));
            }
            var local = t.localPosition;
            // An anchored rect keeps its depth; other items are put at 0.
            t.localPosition = new Vector3(p.X, p.Y, rects?[i] is { isAnchored: true } ? local.Z : 0f);
            j++;
        }
    }

    void UpdateOpacity(float value)
    {
        int n = panels.Length, j = 0;
        for (int i = 0; i < n; i++)
        {
            var panel = panels[i];
            if (Skipped(panel, skipItemIfDisabled)) continue;
            float progress = CalculateValue(value, n, j);
            if (Held(progress)) continue;
            panel!.alpha = Utilities.TweenEaseValue(easeType, opacity.min, opacity.max, progress);
            j++;
        }
        // Widgets are counted afresh, so their stagger does not depend on the panels.
        n = widgets.Length;
        j = 0;
        for (int i = 0; i < n; i++)
        {
            var widget = widgets[i];
            if (Skipped(widget, skipItemIfDisabled)) continue;
            widget!.alpha = Utilities.TweenEaseValue(easeType, opacity.min, opacity.max, CalculateValue(value, n, j));
            j++;
        }
    }

    void UpdateScales(float value)
    {
        int n = transforms.Length, j = 0;
        for (int i = 0; i < n; i++)
        {
            var t = transforms[i];
            if (t is null || !t.Alive() || skipItemIfDisabled && !t.gameObject.activeInHierarchy) continue;
            float progress = CalculateValue(value, n, j);
            if (Held(progress)) continue;
            var s = scale.Lerp(Ease(progress));
            t.localScale = new Vector3(s.X, s.Y, 1f);
            j++;
        }
    }

    void UpdateValues(float value)
    {
        int n = labels.Length, j = 0;
        for (int i = 0; i < n; i++)
        {
            var label = labels[i];
            // Labels are held through an interface, so they report their own activity instead of
            // going through Skipped.
            if (label is null || skipItemIfDisabled && !label.isActiveInHierarchy) continue;
            float progress = CalculateValue(value, n, j);
            if (Held(progress)) continue;
            label.scale = Ease(progress);
            label.UpdateLabels();
            j++;
        }
    }

    void UpdateColors(float value)
    {
        int n = widgets.Length, j = 0;
        for (int i = 0; i < n; i++)
        {
            var widget = widgets[i];
            if (Skipped(widget, skipItemIfDisabled)) continue;
            float progress = CalculateValue(value, n, j);
            if (Held(progress)) continue;
            // An ease may overshoot 0 to 1; the clamp keeps the colour between its two ends.
            widget!.color = Color.Lerp(startColor, endColor, Math.Clamp(Ease(progress), 0f, 1f));
            j++;
        }
    }

    void UpdateFills(float value)
    {
        int n = sprites.Length, j = 0;
        for (int i = 0; i < n; i++)
        {
            var sprite = sprites[i];
            if (Skipped(sprite, skipItemIfDisabled)) continue;
            float progress = CalculateValue(value, n, j);
            if (Held(progress)) continue;
            // The ease runs straight from min to max here, so no separate Lerp follows.
            sprite!.fillAmount = Utilities.TweenEaseValue(easeType, fillAmount.min, fillAmount.max, progress);
            j++;
        }
    }
}
