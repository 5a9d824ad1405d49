using Tevo.Engine.UI;
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>A label that shows one statistic with the language's number format, formatted by a text key whose {0}
/// takes the number; the text is rebuilt only when the value changes.</summary>
public sealed class GuiStatLabel : Component
{
    public StatValue statValue = new();
    /// <summary>Text key of the format; empty shows the bare number.</summary>
    public string formatKey = "";
    /// <summary>Shows the value the screen opened with: a results screen must not count on while it is read.</summary>
    public bool onEnableOnly;

    UILabel? label;
    int shown = int.MinValue;

    public override void OnEnable()
    {
        // Filled on its first frame: the text table is not asked while the screens are being made.
        label ??= GetComponent<UILabel>();
        shown = int.MinValue;
    }

    public override void Update() => Refresh();

    void Refresh()
    {
        if (!label.Alive()) return;
        int v = statValue.currentValue;
        if (v == shown || (onEnableOnly && shown != int.MinValue)) return;
        shown = v;
        label!.text = Format(v);
    }

    public string Format(int value)
    {
        string number = Localization.Number(value);
        if (formatKey.Length == 0) return number;
        return string.Format(Localization.Get(formatKey) ?? "{0}", number);
    }
}
