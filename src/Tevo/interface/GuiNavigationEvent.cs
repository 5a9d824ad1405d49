/*
 * Receives a navigation key through OnNavigate and runs the delegate list for its direction; a key
 * other than the four arrows does nothing.
 */
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Turns the arrow keys of controller navigation into callbacks.</summary>
public sealed class GuiNavigationEvent : Component
{
    /// <summary>
    /// The lists start empty rather than null, so a direction without callbacks still hands Execute
    /// a list.
    /// </summary>
    public List<EventDelegate> onLeft = new();
    public List<EventDelegate> onRight = new();
    public List<EventDelegate> onUp = new();
    public List<EventDelegate> onDown = new();

    public void OnNavigate(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.UpArrow: EventDelegate.Execute(onUp); break;
            case KeyCode.DownArrow: EventDelegate.Execute(onDown); break;
            case KeyCode.RightArrow: EventDelegate.Execute(onRight); break;
            case KeyCode.LeftArrow: EventDelegate.Execute(onLeft); break;
        }
    }
}
