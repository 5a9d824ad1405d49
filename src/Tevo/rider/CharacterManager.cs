namespace Tevo.Rider;

/// <summary>The playable characters and the one being played.</summary>
public sealed class CharacterManager : Singleton<CharacterManager>
{
    /// <summary>Indexed by <see cref="Character.Type"/>.</summary>
    public Character[] characters = [];
    public Character.Type currentCharacter = Character.Type.Tevo;
}
