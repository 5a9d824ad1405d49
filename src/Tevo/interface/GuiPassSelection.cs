using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Hands the controller's focus on to another object when it arrives here.</summary>
public sealed class GuiPassSelection : Component
{
    public GameObject? target;

    public void OnHover(bool hover)
    {
        if (hover && UICamera.currentScheme == UICamera.ControlScheme.Controller && target.Alive()) UICamera.hoveredObject = target;
    }
}
