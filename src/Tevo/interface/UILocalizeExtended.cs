using Tevo.Engine.UI;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>Puts the text of its key on the label of its object, wrapped in a format ("{0}" by default), when it
/// starts, when it is enabled again and whenever the language changes.</summary>
public sealed class UILocalizeExtended : UILocalize
{
    public string wrapString = "{0}";

    public override void OnLocalize()
    {
        if (string.IsNullOrEmpty(key) && GetComponent<UILabel>() is { } label) key = label.text;
        if (!string.IsNullOrEmpty(key)) Apply(Localization.Get(key, true, true));
    }

    /// <summary>Shows a text through the wrap format; an empty text is ignored.</summary>
    public void Apply(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        string shown;
        try
        {
            shown = string.Format(wrapString, text);
        }
        catch (FormatException)
        {
            shown = text;
        }
        value = shown;
    }
}
