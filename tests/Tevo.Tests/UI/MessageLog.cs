/*
 * Records the interface messages a game object receives, so that a test can compare their order
 * and arguments as plain strings. Each handler formats its own message and hands it to Note, which
 * puts the object's name in front and appends the result to one static list shared by every
 * instance.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

/// <summary>Writes every interface message it receives into a shared list as "object:Message(arg)".</summary>
public sealed class MessageLog : Component
{
    public static readonly List<string> log = new();

    void Note(string m) => log.Add(gameObject.name + ":" + m);

    public void OnHover(bool b) => Note($"OnHover({b})");
    public void OnMouseOver() => Note("OnMouseOver");
    public void OnMouseOut() => Note("OnMouseOut");
    public void OnPress(bool b) => Note($"OnPress({b})");
    public void OnSelect(bool b) => Note($"OnSelect({b})");
    public void OnRelease() => Note("OnRelease");
    public void OnClick() => Note("OnClick");
    public void OnDoubleClick() => Note("OnDoubleClick");
    public void OnDragStart() => Note("OnDragStart");
    public void OnDrag(Vector2 d) => Note("OnDrag");
    public void OnDragOver(GameObject? g) => Note("OnDragOver");
    public void OnDragOut(GameObject? g) => Note("OnDragOut");
    public void OnDragEnd() => Note("OnDragEnd");
    public void OnDrop(GameObject? g) => Note("OnDrop");
    public void OnNavigate(KeyCode k) => Note($"OnNavigate({(int)k})");
    /// <summary>
    /// The number keeps at most two decimals, so 0.256 is logged as 0.26 and 1 as 1. The bool
    /// overload logs under the same message name, with True or False as its argument.
    /// </summary>
    public void OnValueChange(float v) => Note($"OnValueChange({v:0.##})");
    public void OnValueChange(bool v) => Note($"OnValueChange({v})");
}
