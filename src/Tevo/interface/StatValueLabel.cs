using System.Globalization;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>Shows one statistic in one or more labels, as a number with its prefix and suffix or as a clock; an
/// animation can scale the value to count it up. The text is formatted into a buffer of its own and handed to the
/// labels as characters: no string is made, and a label lays out again only when its text differs.</summary>
public sealed class StatValueLabel : Component, IGuiValueLabel
{
    public enum Frequency
    {
        OnEnable = 0,
        OnUpdate = 1,
    }

    public StatValue stat = new();
    public UILabel?[] labels = [];
    /// <summary>A text key, or plain text when the table has no such key.</summary>
    public string prefix = "";
    public string suffix = "";
    public bool useThousandSeperator = true;
    public bool isTime;
    public Frequency frequency;
    public float updateInterval;
    [NonSerializedData] public float updateTimer;
    [SerializeField] float scaleValue = 1f;

    char[] buffer = new char[96];
    // Set by an enable; the labels are filled on the next frame, so that no text is looked up while the screens are
    // being made (before the player's language is known).
    bool enablePending;

    public float scale
    {
        get => scaleValue;
        set => scaleValue = value;
    }

    public bool isActiveInHierarchy => gameObject.activeInHierarchy;

    public string formattedValue => new string(Text());

    int scaledValue => (int)(stat.currentValue * scaleValue);

    /// <summary>The text into <paramref name="dest"/>; its length, or -1 when it does not fit.</summary>
    int Write(Span<char> dest)
    {
        int v = scaledValue;
        int n;
        if (isTime)
        {
            int minutes = v / 60 - v / 3600 * 60, seconds = v % 60;
            return dest.TryWrite(CultureInfo.CurrentCulture, $"{minutes:00}:{seconds:00}", out n) ? n : -1;
        }
        var culture = LocalisationManager.currentCulture;
        string before = Affix(prefix), after = Affix(suffix);
        // Right-to-left affixes come shaped in display order: the one read first stands at the right.
        if (RightToLeftText.Contains(before) || RightToLeftText.Contains(after)) (before, after) = (after, before);
        bool fits = useThousandSeperator
            ? dest.TryWrite(culture, $"{before}{v:n0}{after}", out n)
            : dest.TryWrite(culture, $"{before}{v}{after}", out n);
        return fits ? n : -1;
    }

    /// <summary>The text in the reused buffer, which grows for a text longer than any before.</summary>
    ReadOnlySpan<char> Text()
    {
        int n;
        while ((n = Write(buffer)) < 0) buffer = new char[buffer.Length * 2];
        return buffer.AsSpan(0, n);
    }

    static string Affix(string text) => Localization.Exists(text) ? Localization.Get(text) ?? text : text;

    public void UpdateLabels()
    {
        var chars = Text();
        foreach (var label in labels)
            if (label.Alive()) label!.SetText(chars);
    }

    public override void OnEnable()
    {
        if (frequency == Frequency.OnEnable) enablePending = true;
    }

    public override void Update()
    {
        if (enablePending)
        {
            enablePending = false;
            if (stat.hasChanged) UpdateLabels();
        }
        if (frequency != Frequency.OnUpdate) return;
        updateTimer -= Time.unscaledDeltaTime;
        if (updateTimer > 0f) return;
        updateTimer = updateInterval;
        if (stat.hasChanged) UpdateLabels();
    }

    /// <summary>A new language shows at once, whatever the value does.</summary>
    public void OnLocalize()
    {
        if (labels.Length > 0) UpdateLabels();
    }
}
