namespace Tevo.Goals;

/// <summary>One hint bubble of the tutorial as authored: its text and where it points. The interface turns it into
/// a popup when it shows.</summary>
public sealed class TutorialPopup
{
    public enum Interaction { None = 0, Dismiss = 1, Timer = 2 }
    public enum Anchor { Screen = 0, Rider = 1, Object = 2 }
    public enum Edge { left = 0, right = 1, top = 2, bottom = 3 }
    /// <summary>What the popup does as it goes: nothing, a tap passed on to the rider, or the trigger's next step.</summary>
    public enum Dismiss { Nothing = 0, SendClick = 1, NextStep = 2 }
    /// <summary>What the tutorial does as the popup shows.</summary>
    public enum OnShow { None = 0, EnableJump = 1, ShowScore = 2, WingsuitTutorialEnd = 3 }

    /// <summary>The text key (or the text itself).</summary>
    public string message = "";
    public Interaction interaction;
    public string dismissText = "";
    public float autoDismissTime = 3f;
    public Anchor anchor;
    /// <summary>The screen point of a screen anchor, in the toolkit's order (0 bottom left ... 3 top ... 8 centre).</summary>
    public int screenAnchorPosition = 3;
    public Edge anchorEdge = Edge.bottom;
    public Vector3 offset;
    public float distanceFromObject;
    public int width = 300;
    public float showDelay;
    public bool slowsTime;
    public OnShow onShow;
    /// <summary>The hint is about the jump in the air: it goes at the landing.</summary>
    public bool hideOnLanding;
}
