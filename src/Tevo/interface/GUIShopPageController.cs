using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Keeps the shop's page title and bottom-right button in step with the page in view, and decides per press
/// whether a swipe moves the pages sideways or the page's contents up and down.</summary>
public sealed class GUIShopPageController : Component
{
    /// <summary>Depth of the full-page colliders while a sideways swipe holds them, and while it does not.</summary>
    public const int HorizontalDepth = 1000, ContentDepth = -2;

    public UICenterOnChild? titleCenterOnChildScript, pageCenterOnChildScript;
    public GameObject? workshopTitle, giftshopTitle;
    public Transform? workshop, giftshop;
    public GUIShopMenuController? menuController;
    public UIWidget[] horizontalColliderWidgets = [];
    public bool switchedToHorizontal;
    public Vector3 touchStartPosition;

    bool subscribed;

    public override void Start()
    {
        if (pageCenterOnChildScript.Alive())
        {
            pageCenterOnChildScript.onCenter += OnCenterCallback;
            subscribed = true;
        }
        OnCenterCallback(workshop.Alive() ? workshop.gameObject : null);
    }

    public override void OnDestroy()
    {
        if (subscribed && pageCenterOnChildScript.Alive()) pageCenterOnChildScript.onCenter -= OnCenterCallback;
    }

    public override void Update()
    {
        SwipeStep(UICamera.primaryPressedThisFrame, UICamera.primaryHeld, UICamera.primaryReleasedThisFrame, UICamera.lastEventPosition);
    }

    /// <summary>One frame of the primary pointer: a press notes where it began; while held, a drag that has gone
    /// further sideways than up or down (strictly) hands the drag to the full-page colliders, once per press; a
    /// release hands touches back to the page's contents.</summary>
    public void SwipeStep(bool pressed, bool held, bool released, Vector2 position)
    {
        if (pressed) touchStartPosition = new Vector3(position, 0f);
        if (held && !switchedToHorizontal)
        {
            float dx = MathF.Abs(position.X - touchStartPosition.X), dy = MathF.Abs(position.Y - touchStartPosition.Y);
            if (dx > dy)
            {
                SetDepth(HorizontalDepth);
                switchedToHorizontal = true;
            }
        }
        if (released)
        {
            SetDepth(ContentDepth);
            switchedToHorizontal = false;
        }
    }

    void SetDepth(int depth)
    {
        foreach (var w in horizontalColliderWidgets)
            if (w.Alive()) w.depth = depth;
    }

    public void OnCenterCallback(GameObject? centered)
    {
        if (centered != null && workshop.Alive() && centered == workshop.gameObject || giftshop == null) ShowWorkshopInterface();
        else ShowGiftShopInterface();
    }

    void ShowWorkshopInterface()
    {
        if (titleCenterOnChildScript.Alive() && workshopTitle.Alive()) titleCenterOnChildScript.CenterOn(workshopTitle.transform);
        if (menuController.Alive()) menuController.SwitchBottomRightButton(GUIShopMenuController.WorkshopBottomRightButtonType.Coins);
    }

    void ShowGiftShopInterface()
    {
        if (titleCenterOnChildScript.Alive() && giftshopTitle.Alive()) titleCenterOnChildScript.CenterOn(giftshopTitle.transform);
        if (menuController.Alive()) menuController.SwitchBottomRightButton(GUIShopMenuController.WorkshopBottomRightButtonType.Checkout);
    }

    public void ScrollToWorkshop() => CenterOnPage(workshop);

    public void ScrollToGiftShop() => CenterOnPage(giftshop);

    public void CenterOnPage(Transform? page)
    {
        if (!page.Alive()) return;
        if (pageCenterOnChildScript.Alive()) pageCenterOnChildScript.CenterOn(page);
        else OnCenterCallback(page.gameObject);
    }

    public void CenterOnTitle(Transform? title)
    {
        if (title.Alive() && titleCenterOnChildScript.Alive()) titleCenterOnChildScript.CenterOn(title);
    }
}
