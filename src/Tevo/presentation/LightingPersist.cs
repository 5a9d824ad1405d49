namespace Tevo.Presentation;

/// <summary>What the day and the weather carry across a reload of the main scene; kept in memory only.</summary>
public sealed class LightingPersist
{
    public float currentTime;
    public float clockSpeed;
    /// <summary>One entry per slot; entry 0 is not used (the base weather follows the others).</summary>
    public float[] weatherStrengths = [];
    public bool init;
    public float weatherTimer;
    public float nextWeatherTime;
    public int currentWeatherIndex;
    public int previousWeatherIndex;
    public float currentWeatherStrength;
    public bool autoWeather;
}
