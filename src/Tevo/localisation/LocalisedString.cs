namespace Tevo.Localisation;

/// <summary>A text chosen by an id: <see cref="text"/> is the key of the text table.</summary>
[Serializable]
public sealed class LocalisedString
{
    public string id = "";
    public string text = "";

    public LocalisedString() { }

    public LocalisedString(string id, string text)
    {
        this.id = id;
        this.text = text;
    }
}
