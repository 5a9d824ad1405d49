using Tevo.Core;

namespace Tevo.Presentation;

/// <summary>One weather slot: its schemes around the day, its strength, and what it brings with it (particles,
/// ambient sound, building lights, storms and the rainbow).</summary>
public class WeatherSystem
{
    /// <summary>Goals and conditions name a weather by it.</summary>
    public string name = "";
    /// <summary>Automatic weather moves this slot, and its storm strikes, only while set.</summary>
    public bool active = true;
    /// <summary>Current weight of the slot, 0 to 1; a weather counts as present from 0.2.</summary>
    public float strength;
    /// <summary>The slot's scheme for the current time, rebuilt at every recalculation.</summary>
    public LightScheme blendedScheme = new();
    public Vector4 buildingLightColor = Vector4.One;
    public Vector4 buildingFlareColor = Vector4.One;
    public float buildingLightStartTime;
    public float buildingLightEndTime;
    public bool hasLightningStorm;
    public float lightningStormMinStrength = 0.5f;
    public bool hasRainbow;
    public WeatherGrid? weatherGrid;
    public LoopingSound? ambientSounds;
    /// <summary>The ambient sound sets follow the day factor instead of the strength.</summary>
    public bool weightByTime;
    /// <summary>In ascending order around the clock; scheme 0 holds at noon.</summary>
    public LightScheme[] lightSchemes = [];
}
