namespace Tevo.Rider;

/// <summary>One playable character under the rider: its authored record and its objects.</summary>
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
    /// <summary>The body on the board (none until the looks are built).</summary>
    public GameObject? boardingObject;
    public GameObject? wingsuitObject;
    public GameObject? helmetObject;
    /// <summary>The helmet's copy that flies off at a crash.</summary>
    public ThrowObject? helmetThrow;

    /// <summary>Shows the wingsuit body in place of the boarding body.</summary>
    public void EnableWingsuit(bool enable)
    {
        if (boardingObject.Alive()) boardingObject!.SetActive(!enable);
        if (wingsuitObject.Alive()) wingsuitObject!.SetActive(enable);
    }
}
