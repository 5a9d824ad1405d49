using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>The rider select screen: one card per rider in a sideways scroll view. Opening it refreshes the cards
/// and, after the frame, brings the current rider's card into the middle.</summary>
public sealed class GuiCharacterSelect : Singleton<GuiCharacterSelect>
{
    public UIScrollView? characterScrollView;
    public CharacterSelectModule?[] modules = [];
    public bool resetScrollFlag;

    Action? keepCardsInView;

    public override void Start()
    {
        if (characterScrollView.Alive())
        {
            keepCardsInView ??= KeepCardsInView;
            characterScrollView!.onDragFinished = keepCardsInView;
        }
    }

    /// <summary>A let-go drag never leaves the view empty: past the first or last card it springs back to that card.</summary>
    void KeepCardsInView()
    {
        if (!characterScrollView.Alive()) return;
        var panel = characterScrollView!.panel;
        float x = panel.transform.localPosition.X;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var m in modules)
        {
            if (!m.Alive()) continue;
            float cx = panel.transform.InverseTransformPoint(m!.transform.position).X;
            lo = MathF.Min(lo, -cx);
            hi = MathF.Max(hi, -cx);
        }
        if (lo > hi) return;
        float clamped = Math.Clamp(x, lo, hi);
        if (clamped != x) SpringPanel.Begin(panel.gameObject, new Vector3(clamped, panel.transform.localPosition.Y, panel.transform.localPosition.Z), 6f);
    }

    /// <summary>A card's info button.</summary>
    public void ShowInfo(GameObject button)
    {
        var module = button.GetComponentInParent<CharacterSelectModule>(true);
        if (module != null) module.ShowInfo();
    }

    public override void OnEnable()
    {
        UpdateModules();
        resetScrollFlag = true;
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && modules.Length > 0 && modules[0].Alive() && modules[0]!.selectButton.Alive())
            UICamera.hoveredObject = modules[0]!.selectButton!.gameObject;
    }

    public override void LateUpdate()
    {
        if (!resetScrollFlag) return;
        resetScrollFlag = false;
        var characters = Rider.CharacterManager.Instance;
        foreach (var m in modules)
            if (m.Alive() && characters.Alive() && m!.character == characters.currentCharacter)
            {
                ScrollToTransform(m.transform);
                return;
            }
        if (characterScrollView.Alive()) characterScrollView!.ResetPosition();
    }

    public void UpdateModules()
    {
        foreach (var m in modules)
            if (m.Alive()) m!.UpdateModule();
    }

    /// <summary>Brings a card to the middle of the view: through a centre-on-child among its parents when there is
    /// one (and only while it is on), else by springing the clipped panel.</summary>
    public void ScrollToTransform(Transform characterTransform)
    {
        var centre = characterTransform.gameObject.GetComponentInParent<UICenterOnChild>(true);
        if (centre != null)
        {
            if (centre.enabled) centre.CenterOn(characterTransform);
            return;
        }
        if (!characterScrollView.Alive()) return;
        var panel = characterScrollView!.panel;
        if (panel.clipping == UIPanel.Clipping.None) return;
        var v = panel.transform.InverseTransformPoint(characterTransform.position);
        var now = panel.transform.localPosition;
        var target = new Vector3(characterScrollView.canMoveHorizontally ? -v.X : now.X, characterScrollView.canMoveVertically ? -v.Y : now.Y, -v.Z);
        SpringPanel.Begin(panel.gameObject, target, 6f);
    }
}
