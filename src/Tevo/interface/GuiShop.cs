/*
 * Builds and refreshes the coin shop's list: CreateProductModules clones a template for the rows
 * in ShopManager.products, and UpdateProductModules has the clones redraw themselves. Showing the
 * page runs creation if it is still due, then the refresh, then the scroll reset, because the
 * layout depends on which modules the refresh left visible. A tap on a module's button goes to
 * GuiShopModule.Purchase, bound here at creation. Row and module point at each other through
 * row.activeModule and module.product, so a rebuild clears the row's side before it clones again.
 * Separately, Update rescales the list when the screen width changes.
 */
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Services;

namespace Tevo.Interface;

/// <summary>The workshop page: one module per catalogue row of the coin shop, made the first time the page shows and
/// refreshed every time it shows, after every purchase or coin reward and after the profile is replaced.</summary>
public sealed class GuiShop : Singleton<GuiShop>
{
    public GameObject? productModuleTemplate;
    /// <summary>
    /// Kept in catalogue order, but rows left out for the platform have no entry, so an index here
    /// need not match the index in shop.products.
    /// </summary>
    public GuiShopModule[] productModules = [];
    public UIElement productGrid = new();
    public UIScrollView? productScrollView;
    public UIGrid? grid;
    public GameObject? workshopTitleObject, backButtonObject;
    /// <summary>
    /// Set at the end of CreateProductModules; while it is true OnEnable refreshes the existing
    /// modules instead of cloning new ones.
    /// </summary>
    public bool modulesCreated;
    /// <summary>The module list's visible area.</summary>
    public Vector2 listSize = new(1060f, 460f);
    /// <summary>How far a turn of the mouse wheel scrolls the list.</summary>
    public float scrollWheelFactor = 0.25f;
    /// <summary>From one module's middle to the next.</summary>
    public float cellHeight = 160f;

    public override void Awake()
    {
        base.Awake();
        if (productScrollView.Alive())
        {
            var panel = productScrollView.panel;
            panel.clipping = UIPanel.Clipping.SoftClip;
            panel.baseClipRegion = new Vector4(0f, 0f, listSize.X, listSize.Y);
            panel.clipSoftness = new Vector2(0f, 16f);
            productScrollView.movement = UIScrollView.Movement.Vertical;
            productScrollView.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
            productScrollView.restrictWithinPanel = true;
            productScrollView.scrollWheelFactor = scrollWheelFactor;
        }
        // A grid assigned beforehand keeps its own arrangement and cell height; only one found or
        // added here is set up.
        if (productGrid.obj.Alive() && !grid.Alive())
        {
            grid = productGrid.obj.GetComponent<UIGrid>() ?? productGrid.obj.AddComponent<UIGrid>();
            grid.arrangement = UIGrid.Arrangement.Vertical;
            grid.cellHeight = cellHeight;
        }
    }

    /// <summary>Shrunk to fit a screen narrower than the list, with this margin each side.</summary>
    public Transform? fitToWidth;
    public float fitMargin = 20f;
    /// <summary>
    /// Starts below any real screen width, so the first comparison in Update cannot mistake the
    /// list for already fitted.
    /// </summary>
    float fittedFor = -1f;

    public override void Update()
    {
        var size = GUIManager.ScreenSizeUI;
        if (size.X != fittedFor) Fit(size.X);
    }

    /// <summary>
    /// Scales the list down, never up. With the default sizes a width of 1100 or more gives 1, and
    /// a width of 570 gives (570 - 40) / 1060 = 0.5. At 40 or less the result is not positive and
    /// the previous scale stays.
    /// </summary>
    void Fit(float width)
    {
        // Recorded before the check below, so a missing transform does not make Update call Fit
        // again every frame.
        fittedFor = width;
        if (!fitToWidth.Alive()) return;
        float scale = MathF.Min(1f, (width - 2f * fitMargin) / listSize.X);
        if (scale > 0f) fitToWidth.localScale = new Vector3(scale, scale, 1f);
    }

    public override void OnEnable()
    {
        Fit(GUIManager.ScreenSizeUI.X);
        if (!modulesCreated) CreateProductModules();
        UpdateProductModules();
        ResetScroll();
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && productModules.Length > 0 && productModules[0].button.Alive())
            UICamera.hoveredObject = productModules[0].button!.gameObject;
    }

    public void CreateProductModules()
    {
        // Modules from an earlier call go first, so calling this again replaces the list rather
        // than doubling it.
        foreach (var m in productModules)
            if (m.Alive()) Destroy(m.gameObject);
        var shop = ShopManager.Instance;
        var created = new List<GuiShopModule>();
        if (shop.Alive() && productModuleTemplate.Alive() && productGrid.trans.Alive())
        {
            var rows = shop.products;
            for (int i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                // The row's link is cleared before the platform test, so a row skipped below is
                // left without a module.
                if (row.activeModule.Alive()) Destroy(row.activeModule);
                row.activeModule = null;
                if (PlatformManager.IncludesCurrentPlatform(row.excludeFromPlatforms)) continue;
                // A missing variable is only logged; the row still gets its module.
                if (!row.hasVariable) Log.Warning(string.Format("Variable '{0}' not found for shop item '{1}'", row.statVariableName, row.name), this);
                var copy = Instantiate(productModuleTemplate, productGrid.trans);
                copy.name = i + " " + row.id;
                copy.transform.localPosition = Vector3.Zero;
                copy.transform.localRotation = Quaternion.Identity;
                copy.transform.localScale = Vector3.One;
                row.activeModule = copy;
                var module = copy.GetComponent<GuiShopModule>();
                if (module == null)
                {
                    Log.Error("[GuiShop] The module template has no GuiShopModule", this);
                    Destroy(copy);
                    continue;
                }
                module.product = row;
                module.thisObj = copy;
                if (row.template.Length > 0 && module.spriteParent.Alive()) MakePicture(module, row.template);
                if (module.button.Alive())
                {
                    // The click is bound by method name, and nameof keeps that name right if
                    // Purchase is renamed.
                    module.button.onClick.Add(new EventDelegate(module, nameof(GuiShopModule.Purchase)));
                    // A drag that starts on the button still scrolls the list.
                    if (module.button.GetComponent<UIDragScrollView>() == null) module.button.gameObject.AddComponent<UIDragScrollView>();
                }
                // By now the product, picture and click are in place; the texts and state follow
                // in UpdateProductModules.
                copy.SetActive(true);
                created.Add(module);
            }
        }
        productModules = created.ToArray();
        LinkNavigation();
        modulesCreated = true;
    }

    /// <summary>
    /// Adds a square picture under the module's spriteParent, as wide as the frame's shorter side:
    /// a 200 by 150 frame gives 150, no frame gives 120. Its depth is one above the frame's, so it
    /// draws over it. The caller has already checked that spriteParent is alive.
    /// </summary>
    static void MakePicture(GuiShopModule module, string spriteName)
    {
        var go = new GameObject("Sprite") { layer = ScreenBuilder.UILayer };
        go.transform.SetParent(module.spriteParent!, false);
        var sprite = go.AddComponent<UISprite>();
        sprite.atlas = UIDefaultSkin.Atlas;
        sprite.spriteName = spriteName;
        sprite.type = UISprite.Type.Simple;
        var frame = module.spriteParent!.GetComponent<UIWidget>();
        int size = frame != null ? Math.Min(frame.width, frame.height) : 120;
        sprite.SetDimensions(size, size);
        sprite.depth = frame != null ? frame.depth + 1 : 4;
        module.spriteObj = go;
        module.spriteTrans = go.transform;
    }

    public void UpdateProductModules()
    {
        foreach (var m in productModules)
            if (m.Alive()) m.UpdateProductInfo();
        // The refresh can hide a module whose required product is not owned, or show it again, so
        // the ends of the list may have moved.
        LinkNavigation();
    }

    /// <summary>Up from the first shown module to the title, down from the last shown one to the back button; none
    /// between, so the keys follow the list.</summary>
    void LinkNavigation()
    {
        GuiShopModule? first = null, last = null;
        foreach (var m in productModules)
        {
            if (!m.Alive()) continue;
            var nav = Nav(m);
            // Cleared on hidden modules too: one that was last before a refresh may now stand in
            // the middle and must lose its link to the back button.
            if (nav != null) nav.onUp = nav.onDown = null;
            if (!m.gameObject.activeSelf) continue;
            first ??= m;
            last = m;
        }
        // With a single shown module, first and last are the same, and it gets both links.
        if (first != null && Nav(first) is { } up) up.onUp = workshopTitleObject;
        if (last != null && Nav(last) is { } down) down.onDown = backButtonObject;
        // Positions follow the visibility just read, and the scroll view's bounds are invalidated
        // after the grid has moved its cells.
        if (grid.Alive()) grid.Reposition();
        if (productScrollView.Alive()) productScrollView.InvalidateBounds();
    }

    static UIKeyNavigation? Nav(GuiShopModule m) => m.button.Alive() ? m.button.GetComponent<UIKeyNavigation>() : null;

    public void ResetScroll()
    {
        // The grid is laid out first, so the scroll position is reset against the final places of
        // the modules.
        if (grid.Alive()) grid.Reposition();
        if (productScrollView.Alive()) productScrollView.ResetPosition();
    }
}
