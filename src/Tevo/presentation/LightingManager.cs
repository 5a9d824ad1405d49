namespace Tevo.Presentation;

/// <summary>The day and night cycle and the weather.</summary>
public sealed class LightingManager : Singleton<LightingManager>
{
    /// <summary>Scene parts that the game flow switches.</summary>
    public sealed class Components
    {
        /// <summary>Stars at the top of the sky, hidden on the title screen.</summary>
        public GameObject? starsTop;
        /// <summary>Keeps the background with the camera; switched on when play starts.</summary>
        public Component? backgroundFollow;
    }

    public Components components = new();

    /// <summary>The clock of the day: 0 to 360 over 24 hours, 0 noon, 180 midnight.</summary>
    public float currentTime;

    /// <summary>The weather slots: 0 the base weather, 1 rain, 2 snow, 3 the crossover look.</summary>
    public WeatherSystem[] weatherSystems = [];
}
