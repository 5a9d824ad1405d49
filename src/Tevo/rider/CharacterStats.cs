namespace Tevo.Rider;

/// <summary>The authored record of one character.</summary>
public class CharacterStats
{
    /// <summary>Text key or plain name.</summary>
    public string name = "";
}
