using Tevo.Engine.UI;
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>Shows one statistic in one or more labels, as a number with its prefix and suffix or as a clock; an
/// animation can scale the value to count it up.</summary>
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

    public float scale
    {
        get => scaleValue;
        set => scaleValue = value;
    }

    public bool isActiveInHierarchy => gameObject.activeInHierarchy;

    public string formattedValue
    {
        get
        {
            int value = (int)(stat.currentValue * scaleValue);
            if (isTime) return string.Format("{0:00}:{1:00}", value / 60 - value / 3600 * 60, value % 60);
            var culture = LocalisationManager.currentCulture;
            string number = useThousandSeperator ? value.ToString("n0", culture) : value.ToString(culture);
            return string.Format("{0}{1}{2}", Affix(prefix), number, Affix(suffix));
        }
    }

    static string Affix(string text) => Localization.Exists(text) ? Localization.Get(text) ?? text : text;

    public void UpdateLabels()
    {
        string text = formattedValue;
        foreach (var label in labels)
            if (label.Alive()) label.text = text;
    }

    public override void OnEnable()
    {
        if (frequency == Frequency.OnEnable && stat.hasChanged) UpdateLabels();
    }

    public override void Update()
    {
        if (frequency != Frequency.OnUpdate) return;
        updateTimer -= Time.unscaledDeltaTime;
        if (updateTimer > 0f) return;
        updateTimer = updateInterval;
        if (stat.hasChanged) UpdateLabels();
    }
}
