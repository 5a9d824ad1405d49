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
}
