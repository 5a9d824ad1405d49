namespace Tevo.Rider;

/// <summary>One playable character.</summary>
public sealed class Character : Component
{
    public enum Type
    {
        Tevo = 0,
        Selka = 1,
        Oskel = 2,
        Wenna = 3,
        Quenby = 4,
        Brisco = 5,
    }

    public Type characterType;
    public CharacterStats characterStats = new();
}
