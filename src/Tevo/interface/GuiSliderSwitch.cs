using Tevo.Core;
using Tevo.Engine.Services;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>A switch of two or more positions drawn as a slider with a label per position; the selection may be
/// kept as an integer preference. Sizes are whole UI units and divide by integer division, as the cells must tile
/// the width exactly.</summary>
public sealed class GuiSliderSwitch : Component
{
    public int currentSelection;
    public UILabel?[] labels = [];
    public int width = 300, height = 60, margin = 6, thumbPadding = 4;
    public UISlider? slider;
    public UIWidget? thumb, track, container;
    public string toggleSound = "UI Tap";
    public string prefKey = "";
    public bool init;
    public bool suppressSoundAndHaptics;

    int count => labels.Length;
    int cell => count > 0 ? width / count : width;
    /// <summary>A switch of fewer than two positions has no step between them; it is refused when its screen is built.</summary>
    bool usable => count >= 2;

    float ValueOf(int selection) => usable ? selection / (float)(count - 1) : 0f;

    public void Rebuild()
    {
        if (track.Alive()) track!.SetDimensions(width, height);
        int bgWidth = count > 0 ? width - cell : width;
        if (slider.Alive())
        {
            if (slider!.backgroundWidget.Alive()) slider.backgroundWidget!.SetDimensions(bgWidth, height);
            if (slider.foregroundWidget.Alive()) slider.foregroundWidget!.SetDimensions(bgWidth, height);
        }
        if (thumb.Alive()) thumb!.SetDimensions(cell + 2 * thumbPadding, height + 2 * thumbPadding);
        if (slider.Alive()) slider!.Set(ValueOf(currentSelection), true);
        PositionLabels();
        if (container.Alive()) container!.SetDimensions(width + 2 * margin, height + 2 * margin);
    }

    public void PositionLabels()
    {
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var label = labels[i];
            if (!label.Alive()) continue;
            label!.transform.localPosition = new Vector3(cell / 2 + i * cell + -width / 2, 0f, 0f);
            label.SetDimensions(cell - 20, height);
            label.color = i == currentSelection ? new Color(0f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
        }
    }

    public override void OnEnable()
    {
        if (!usable) return;
        currentSelection = prefKey.Length > 0 && Preferences.store.HasKey(prefKey) ? Math.Clamp(Preferences.store.GetInt(prefKey), 0, count - 1) : 0;
        PositionLabels();
        if (slider.Alive()) slider!.Set(ValueOf(currentSelection), false);
        init = true;
    }

    /// <summary>The slider's change: the position under the value, rounded down, so 0.99 of three positions is the middle one.</summary>
    public void ChangeValue(float newValue)
    {
        if (!init || !usable) return;
        currentSelection = Math.Clamp((int)((count - 1) * newValue), 0, count - 1);
        PositionLabels();
        if (!suppressSoundAndHaptics)
        {
            var audio = AudioManager.Instance;
            if (audio.Alive()) audio.PlaySound(toggleSound, 1f, null, 0f, 1f);
        }
        if (prefKey.Length > 0) Preferences.store.SetInt(prefKey, currentSelection);
    }

    /// <summary>Bound to the slider on the same object.</summary>
    public void OnValueChange(float value) => ChangeValue(value);

    /// <summary>Shows a position without a sound; the slider's change still stores it.</summary>
    public void ChangeSelection(int index)
    {
        if (usable && slider.Alive())
        {
            suppressSoundAndHaptics = true;
            slider!.Set(ValueOf(index), true);
        }
        suppressSoundAndHaptics = false;
    }

    public void NextValue()
    {
        if (!usable) return;
        currentSelection = (currentSelection + 1) % count;
        if (!slider.Alive()) return;
        slider!.Set(ValueOf(currentSelection), false);
        slider.BroadcastMessage("OnValueChange", slider.value, SendMessageOptions.DontRequireReceiver);
    }
}
