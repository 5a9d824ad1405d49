using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Shows the text of <see cref="key"/> on the label of its object, looked up when it starts, whenever it is enabled
/// again and when the language changes.</summary>
public class UILocalize : Component
{
    public string key = "";

    bool begun;

    /// <summary>Puts a text on the label (or input default text) of this object.</summary>
    public string value
    {
        set
        {
            var input = GetComponent<UIInput>();
            if (input != null) { input.defaultText = value; return; }
            var label = GetComponent<UILabel>();
            if (label != null) label.text = value;
        }
    }

    public override void OnEnable()
    {
        if (begun) OnLocalize();
    }

    public override void Start()
    {
        begun = true;
        OnLocalize();
    }

    /// <summary>Looks the key up again (the toolkit's localise notification).</summary>
    public virtual void OnLocalize()
    {
        if (!string.IsNullOrEmpty(key)) value = UILocalization.Get(key);
    }
}
