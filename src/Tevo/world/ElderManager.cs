namespace Tevo.World;

/// <summary>Plans the Elder's appearances and runs the chase; the terrain reads where chasms are withheld during a chase.</summary>
public sealed class ElderManager : Singleton<ElderManager>
{
    /// <summary>Distance after the title and starting hills of the first insertion.</summary>
    public float firstElderInsert;
    /// <summary>Camera x at which the next Elder sequence is inserted.</summary>
    public float nextElderInsert;
    /// <summary>x before which no random chasm sequence is drawn while an Elder is active; 0 when none is.</summary>
    public float nextChasm;
    /// <summary>An Elder is chasing the rider.</summary>
    public bool elderChasing;
    public Elder? activeElder;
}
