namespace Tevo.World;

/// <summary>The Elder who wakes and chases the rider.</summary>
public sealed class Elder : Component
{
    public enum State
    {
        sleeping = 0,
        alarmed = 1,
        chasing = 2,
        stopping = 3,
        stopped = 4,
    }

    /// <summary>One authored level of the chase; the manager hands them out in turn.</summary>
    public sealed class Difficulty
    {
        public string name = "";
        public float maxCatchupSpeed = 8f;
        public float loseDistance = 50f;
        public float noChasmDistance = 1000f;
        public float waitForNextSwipe = 1f;
        public float swipeDelay = 0.6f;
        public Color elderColor = new(120, 110, 100);
        public Color elderLlamaColor = new(236, 226, 212);
    }

    /// <summary>Look and anchoring of the popup over the Elder ("!" on waking, then its distance).</summary>
    public sealed class PopupSettings
    {
        /// <summary>Pixels (of a 720-high screen) between the popup's box and the screen's edge, before the rise.</summary>
        public Vector2 screenPaddingOffset;
        /// <summary>Where the popup's arrow points, relative to the Elder.</summary>
        public Vector3 worldOffset = new(0f, 3f, 0f);
        public int width = 90;
        public float distanceFromObject = 30f;
    }

    public State currentState = State.sleeping;
    /// <summary>The moving body; the object itself when none is set.</summary>
    public Transform? body;

    /// <summary>Metres from the rider.</summary>
    public float distanceFromPlayer;
}
