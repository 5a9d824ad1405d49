namespace Tevo.Engine.UI;

/// <summary>One frame of raw input as the interface sees it. Positions are window pixels, origin top left, y down.</summary>
public sealed class UIInputState
{
    public const int MaxKeys = 512;
    public const int MaxTouches = 10;

    public bool mousePresent = true;
    public Vector2 mousePosition;
    /// <summary>Left, right, middle.</summary>
    public readonly bool[] mouseHeld = new bool[3];
    public readonly bool[] mousePressed = new bool[3];
    public readonly bool[] mouseReleased = new bool[3];
    public Vector2 scroll;

    public int touchCount;
    public readonly UITouchInput[] touches = new UITouchInput[MaxTouches];

    public readonly bool[] keyHeld = new bool[MaxKeys];
    public readonly bool[] keyPressed = new bool[MaxKeys];
    public readonly bool[] keyReleased = new bool[MaxKeys];

    public readonly bool[] padHeld = new bool[6];
    public readonly bool[] padPressed = new bool[6];
    public readonly bool[] padReleased = new bool[6];

    /// <summary>A paste was asked for this frame (Ctrl+V or Shift+Insert).</summary>
    public bool paste;

    /// <summary>Characters typed this frame.</summary>
    public readonly System.Text.StringBuilder typed = new(16);

    /// <summary>Clears what lasts one frame; held states stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        scroll = Vector2.Zero;
        paste = false;
        typed.Clear();
    }

    public void Clear()
    {
        BeginFrame();
        Array.Clear(mouseHeld);
        Array.Clear(keyHeld);
        Array.Clear(padHeld);
        touchCount = 0;
        mousePosition = Vector2.Zero;
    }

    internal static bool InRange(KeyCode k) => (uint)k < MaxKeys;
}
