using Tevo.Core;

namespace Tevo.Interface;

/// <summary>A screen spawned once per process under the interface's root.</summary>
public sealed class GuiScreenTemplate : ManagerTemplate
{
    public override Transform? parent
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui.Alive() && gui.uiRoot.Alive() ? gui.uiRoot.transform : null;
        }
    }
}
