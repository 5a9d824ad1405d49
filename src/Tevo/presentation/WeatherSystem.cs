namespace Tevo.Presentation;

/// <summary>One weather slot.</summary>
public class WeatherSystem
{
    /// <summary>Goals and conditions name a weather by it.</summary>
    public string name = "";
    /// <summary>Current weight of the slot, 0 to 1; a weather counts as present from 0.2.</summary>
    public float strength;
}
