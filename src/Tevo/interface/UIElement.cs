using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>The parts of one interface element, reached through one field; a screen fills the parts it uses.</summary>
public sealed class UIElement
{
    public GameObject? obj;
    public Transform? trans;
    public Vector3 startPosition;
    public UISprite? sprite;
    public UILabel? label;
    public UIButton? button;
    public GuiAnimateObject? animation;
}
