namespace Tevo.Interface;

/// <summary>Passes the interface messages it receives on to everything under its object (not to its own object's
/// other components); a child without a receiver is no error.</summary>
public sealed class BroadcastUIEvents : Component
{
    void Forward(string message, object? value)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.BroadcastMessage(message, value, SendMessageOptions.DontRequireReceiver);
    }

    public void OnClick() => Forward("OnClick", null);
    public void OnMouseOver() => Forward("OnMouseOver", null);
    public void OnMouseOut() => Forward("OnMouseOut", null);
    public void OnHover(bool isOver) => Forward("OnHover", isOver);
    public void OnPress(bool pressed) => Forward("OnPress", pressed);
    public void OnSelect(bool selected) => Forward("OnSelect", selected);
    public void OnRelease() => Forward("OnRelease", null);
    public void OnDoubleClick() => Forward("OnDoubleClick", null);
}
