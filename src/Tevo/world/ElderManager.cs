using Tevo.Core;

namespace Tevo.World;

/// <summary>Plans the Elder's appearances and runs the chase; the terrain reads where chasms are withheld during a chase.</summary>
public sealed class ElderManager : Singleton<ElderManager>
{
    public bool eldersEnabled = true;
    /// <summary>An Elder sequence was inserted and its Elder has not escaped.</summary>
    public bool elderActive;
    /// <summary>An Elder is chasing the rider.</summary>
    public bool elderChasing;
    public Elder? activeElder;
    /// <summary>Levels in order of use; from the last one on every Elder gets the last.</summary>
    public Elder.Difficulty[] difficultyLevels = [];
    public int nextDifficultyIndex;
    /// <summary>Hand-made sequences that hold a sleeping Elder.</summary>
    public CustomSequence[] elderSequences = [];
    /// <summary>Gap between an escape and the next insertion.</summary>
    public MinRangeFloat elderSpacing = new(1500f, 1000f);
    /// <summary>Distance after the title and starting hills of the first insertion.</summary>
    public float firstElderInsert = 1200f;
    /// <summary>Camera x at which the next Elder sequence is inserted.</summary>
    public float nextElderInsert;
    public float checkInterval = 2f;
    /// <summary>x before which no random chasm sequence is drawn while an Elder is active; 0 when none is.</summary>
    public float nextChasm;
    public Elder.PopupSettings popup = new();
    public ElderRig rig = new();
}
