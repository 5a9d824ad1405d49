/*
 * Drives the pause and title menus as one row of pages on a drag panel, with a strip of titles
 * that follows it. Start gathers and filters the pages; Initialise, run again on later enablings,
 * picks the layout and default page, fills the lists and calls ResizePages. ChangePage moves the
 * pager, at once or by a spring. PositionTitles, run each LateUpdate, works back from the pager's
 * x to the current page, the visible pages and the title fading. After a change to menuPages, the
 * screen size or withSidebar, ResizePages has to run again.
 */
using System.Globalization;
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Localisation;
using Tevo.Services;

namespace Tevo.Interface;

/// <summary>The one menu of the game: a sideways pager of pages (settings, languages, goals, statistics, scores,
/// credits) under a strip of their titles. It serves the pause (with a sidebar to ride on; the pages take the right
/// two-thirds) and the title's menu (full width, with a back button). Pages are dragged sideways, reached by a click
/// on their title or by the shoulder buttons (the keyboard's Page Up and Page Down, Q and E).</summary>
public sealed class GuiPauseMenu : Singleton<GuiPauseMenu>
{
    public sealed class Credit
    {
        /// <summary>
        /// Shown as written, while title is a localisation key that Text looks up.
        /// </summary>
        public string name = "";
        public string title = "";
        public string url = "";
        public bool isTwitterHandle;
    }

    public sealed class StatRow
    {
        /// <summary>
        /// The name that TryGetValue looks up in the stats profile; one it does not find is logged
        /// as an error and shown as -1.
        /// </summary>
        public string variableName = "";
        public string localizedFlag = "";
        /// <summary>
        /// Put straight after the formatted number, without translation.
        /// </summary>
        public string suffix = "";
    }

    public bool withSidebar;
    public List<MenuPage> menuPages = new();
    public Transform? hiddenPagesParent;
    /// <summary>
    /// When set, PositionTitles switches off the pages that are out of view; otherwise it keeps
    /// them active.
    /// </summary>
    public bool panelHiding;
    public bool titleScrolling = true;
    public bool titleFading = true;
    public bool enableNestedPanels = true;
    public int titleSpacing = 80;
    public float pageAnimationSpeed = 10f;
    /// <summary>
    /// Index of the left one of the two pages around the view, as PositionTitles last found it.
    /// </summary>
    public int previousPage;
    int currentPageValue;
    public bool defaultPagePauseSet;
    public bool defaultPageMenuSet;
    public int defaultPagePause;
    public int defaultPageMenu = 1;
    /// <summary>
    /// The pager's x at the last full PositionTitles pass. Writing -1 makes the next pass do its
    /// work although the pager stands still.
    /// </summary>
    public float previousMenuPos = -1f;
    public UIList stats = new() { rowName = "Stat" }, goals = new() { rowName = "Goal" }, scores = new() { rowName = "Score" }, credits = new() { rowName = "Credit" };
    /// <summary>The languages page's buttons; they are told to refresh with "UpdateButtons" on every opening.</summary>
    public GameObject? languageSelect;
    public Credit[] creditData = [];
    public StatRow[] statsToUse = [];
    public Vector3 touchStartPosition;
    public bool touchActive;
    /// <summary>The decided direction of the current press: 0 not yet, 1 sideways (the pager), 2 up and down (a page).</summary>
    public int dragDirection;
    public UISlider? soundSlider, musicSlider;
    public UIToggle? wingsuitTipToggle;
    public GameObject? wingsuitTipObject;
    public UIToggle? icloudToggle;
    public GameObject? icloudObject;
    public GameObject? ForceTouchObject;
    public GameObject? HapticFeedbackObject;
    public UITable? settingsTable;
    public UIPanel? sidebarPanel, pauseMenuDragPanel, titleContainerPanel;
    /// <summary>The sidebar's backing, sized to the left third.</summary>
    public UIWidget? sidebarBack;
    public Transform? sidebarTrans, contentTrans;
    public Transform? titlePanelTrans, titleContainerTrans, pauseMenuDragPanelTran;
    public UIGrid? pauseMenuPageGrid;
    public UIScrollView? horzScrollView;
    public UITable? goalTable;
    public UILabel? goalLevelLabel;
    public UISprite?[] goalLevelStars = new UISprite?[3];
    public GameObject? goalMessage;
    public GameObject? goalMedal;
    public GameObject? goalListButton;
    public GameObject? scoreMessage;
    public Transform? scoreMessageTrans;
    public UILabel? scoreMessageLabel;
    public GameObject? signInButton;
    public GameObject? showGCButtons;
    public GameObject? listContainer;
    public GameObject? backButtonPanel;
    public string gcMsgSignIn = "menu_scores_sign_in";
    public string gcMsgCompleteRun = "menu_scores_complete_run";
    public string gcMsgNoScore = "";
    public string gcMsgNoService = "menu_scores_no_service";
    /// <summary>
    /// Set at the end of Start, so that an OnEnable before it does not lay out pages that Start has
    /// yet to filter.
    /// </summary>
    public bool started;

    /// <summary>The device senses how hard the screen is pressed; no desktop does.</summary>
    public static bool forceTouchSupported;
    /// <summary>The device can buzz under the finger; a desktop cannot.</summary>
    public static bool hapticsAvailable;

    Action? snapToNearest;

    /// <summary>
    /// Puts the static device flags back to off; being static, they outlive any one menu object.
    /// </summary>
    internal static void ResetProcessState()
    {
        forceTouchSupported = false;
        hapticsAvailable = false;
    }

    public int currentPage
    {
        get => currentPageValue;
        // Clamped to the list, so ChangePage takes any number: with 6 pages, 9 becomes 5 and -1
        // becomes 0. An empty list gives 0.
        set => currentPageValue = Math.Clamp(value, 0, Math.Max(0, menuPages.Count - 1));
    }

    static Vector2 ScreenSize => GUIManager.ScreenSizeUI;

    static float Overscan
    {
        get
        {
            // Widths are divided by this value, so it is kept above 0 and at most 1; without an
            // interface manager or root it is 1. At 0.9 a clip region 1280 wide becomes about
            // 1422.
            var gui = GUIManager.Instance;
            float o = gui.Alive() && gui.uiRoot.Alive() ? gui.uiRoot!.overscan : 1f;
            return o > 0f ? Math.Min(o, 1f) : 1f;
        }
    }

    /// <summary>Nearest whole number, halves to the even neighbour.</summary>
    static float Round(float x) => MathF.Round(x, MidpointRounding.ToEven);

    public override void Awake()
    {
        base.Awake();
        // Every page keeps its cell, also while it is put away out of view.
        if (pauseMenuPageGrid.Alive()) pauseMenuPageGrid!.hideInactive = false;
        foreach (var list in new[] { stats, goals, scores, credits }) PrepareList(list);
    }

    /// <summary>A list's row template becomes a row: its "Label", "Sub Label", "Background", "Link" and "Avatar" parts.</summary>
    static void PrepareList(UIList list)
    {
        // A table or list object already assigned is kept; a missing one is taken from listTrans.
        if (list.listTrans.Alive()) list.table ??= list.listTrans!.GetComponent<UITable>();
        list.listObj ??= list.listTrans.Alive() ? list.listTrans!.gameObject : null;
        var template = list.rowTemplate;
        // A template that already carries a UIRow counts as set up and is left alone.
        if (!template.Alive() || template!.GetComponent<UIRow>().Alive()) return;
        var row = template.AddComponent<UIRow>();
        row.obj = template;
        row.trans = template.transform;
        // The parts are found by child name, and one that is missing leaves its field null.
        row.label = template.transform.Find("Label")?.GetComponent<UILabel>();
        row.subLabel = template.transform.Find("Sub Label")?.GetComponent<UILabel>();
        row.background = template.transform.Find("Background")?.GetComponent<UISprite>();
        row.linkSprite = template.transform.Find("Link")?.gameObject;
        row.sprite = template.transform.Find("Avatar")?.GetComponent<UITexture>();
        row.button = template.GetComponent<UIButton>();
        if (row.label.Alive()) row.activeColor = row.label!.color;
    }

    public override void Start()
    {
        if (menuPages.Count == 0) CachePageComponents();
        // Walks backwards because RemoveAt shifts the later entries down. What remains are the
        // pages marked pageActive, so page indexes from here on count those alone.
        for (int i = menuPages.Count - 1; i >= 0; i--)
        {
            var page = menuPages[i];
            if (page.Alive() && page.pageActive) continue;
            if (page.Alive())
            {
                // Under another parent the page is no longer found by CachePageComponents; without
                // such a parent it is just switched off.
                if (hiddenPagesParent.Alive()) page.transform.SetParent(hiddenPagesParent, false);
                else page.gameObject.SetActive(false);
                if (page.titleTransform.Alive()) page.titleTransform!.gameObject.SetActive(false);
            }
            menuPages.RemoveAt(i);
        }
        if (pauseMenuDragPanel.Alive() && pauseMenuDragPanel!.GetComponent<UIScrollView>() is { } pager)
        {
            snapToNearest ??= SnapToNearestPage;
            // A released drag calls ChangePage with currentPage, which PositionTitles keeps at the
            // page nearest the view.
            pager.onDragFinished = snapToNearest;
        }
        Initialise();
        started = true;
    }

    public override void OnEnable()
    {
        if (started) Initialise();
    }

    /// <summary>A let-go drag settles on the page nearest the view.</summary>
    void SnapToNearestPage() => ChangePage(currentPage, true);

    /// <summary>
    /// withSidebar is settled first because page widths and pager targets depend on it. The lists
    /// are filled before ResizePages, so the layout works on rows that already have their text.
    /// </summary>
    public void Initialise()
    {
        var state = GameStateManager.currentGameState;
        withSidebar = state is GameState.Pause or GameState.PhotoMode;
        // The first pause and the first title menu each apply their own default once; later
        // openings keep the current page.
        if (!defaultPagePauseSet && withSidebar)
        {
            defaultPagePauseSet = true;
            currentPage = defaultPagePause;
        }
        else if (!defaultPageMenuSet && state == GameState.Menu)
        {
            defaultPageMenuSet = true;
            currentPage = defaultPageMenu;
        }
        // The stored volumes, not the modified ones: the sliders run 0 to 1 over stored volumes of 0 to 2, and the
        // audio manager takes that value as no change.
        var audio = AudioManager.Instance;
        if (audio.Alive())
        {
            if (soundSlider.Alive()) soundSlider!.value = audio._soundVolume * 0.5f;
            if (musicSlider.Alive()) musicSlider!.value = audio._musicVolume * 0.5f;
        }
        var statsManager = StatsManager.Instance;
        if (wingsuitTipObject.Alive()) wingsuitTipObject!.SetActive(statsManager.Alive() && statsManager.statsProfile.wingsuit == 1);
        var tutorial = TutorialManager.Instance;
        if (wingsuitTipToggle.Alive()) wingsuitTipToggle!.Set(tutorial.Alive() && tutorial.wingsuitTutorialActive, false);
        if (icloudObject.Alive()) icloudObject!.SetActive(false);
        if (ForceTouchObject.Alive()) ForceTouchObject!.SetActive(forceTouchSupported);
        if (HapticFeedbackObject.Alive()) HapticFeedbackObject!.SetActive(hapticsAvailable);
        RepositionSettings();
        // Sent by method name down the object's hierarchy; having no receiver is accepted.
        if (languageSelect.Alive()) languageSelect!.BroadcastMessage("UpdateButtons", null, SendMessageOptions.DontRequireReceiver);
        previousMenuPos = -1f;
        UpdateGoalList();
        UpdateStatList();
        UpdateScoreList();
        UpdateCreditList();
        ResizePages(ScreenSize.X, ScreenSize.Y);
        // With a controller in the full-width menu, the hover starts on the active page's title.
        if (!withSidebar && UICamera.currentScheme == UICamera.ControlScheme.Controller) SelectActiveTitle();
    }

    void RepositionSettings()
    {
        if (!settingsTable.Alive()) return;
        settingsTable!.Reposition();
        var t = settingsTable.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.localPosition;
            // Moves each row to whole units, so 12.4 becomes 12. This has to follow Reposition,
            // which sets the positions.
            c.localPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        }
    }

    public void ResizePages(float width, float height)
    {
        // w is two-thirds of the screen and p the step from page to page. At 1920 wide, w is 1280;
        // p is 1280 with the sidebar and 1920 without, while the page containers stay w wide in
        // both.
        float w = Round(width * 2f / 3f);
        float p;
        if (withSidebar)
        {
            if (sidebarPanel.Alive())
            {
                sidebarPanel!.baseClipRegion = new Vector4(0f, 0f, width, height);
                sidebarPanel.clipOffset = Vector2.Zero;
            }
            p = w;
        }
        else p = Round(width);
        float overscan = Overscan;
        // The overscan widens the clip regions but not the page step p.
        if (pauseMenuDragPanel.Alive()) pauseMenuDragPanel!.baseClipRegion = new Vector4(0f, 0f, p / overscan, height);
        if (titleContainerPanel.Alive()) titleContainerPanel!.baseClipRegion = new Vector4(0f, 0f, p / overscan, 200f);
        if (pauseMenuPageGrid.Alive())
        {
            // PositionTitles reads this width back to work out the page, so it has to equal the
            // step that PageTargetX uses.
            pauseMenuPageGrid!.cellWidth = p;
            pauseMenuPageGrid.cellHeight = height;
        }
        foreach (var page in menuPages)
        {
            if (!page.Alive()) continue;
            if (page.containerWidget.Alive()) page.containerWidget!.SetDimensions((int)w, (int)height);
            if (page.hasPanel && page.panelTrans.Alive())
            {
                // Leaves room at the top for the titles and hangs the region downwards: at a
                // height of 1080 the panel sits at y 490, and its clip region is centred at -540
                // and 980 high.
                page.panelTrans!.localPosition = new Vector3(0f, Round(height * 0.5f - 50f), 0f);
                if (page.panel.Alive())
                {
                    page.panel!.baseClipRegion = new Vector4(0f, Round(-height * 0.5f), p, height - 100f);
                    page.panel.clipOffset = new Vector2(0f, 10f);
                }
            }
        }
        if (sidebarBack.Alive())
        {
            // Covers the left third: at 1920 the backing is 640 wide and placed at x -640.
            sidebarBack!.SetDimensions((int)Round(width / 3f), (int)Round(height));
            sidebarBack.transform.localPosition = new Vector3(Round(-width / 3f), 0f, 0f);
        }
        if (sidebarPanel.Alive()) sidebarPanel!.gameObject.SetActive(withSidebar);
        if (backButtonPanel.Alive()) backButtonPanel!.SetActive(!withSidebar);
        // The grid needs the cell size set above. After it, ChangePage puts the pager on the
        // current page, RebuildWidgets updates the anchors, and the titles are spaced before
        // PositionTitles scrolls them.
        if (pauseMenuPageGrid.Alive()) pauseMenuPageGrid!.Reposition();
        ChangePage(currentPage, false);
        RebuildWidgets();
        ResizeTitles();
        PositionTitles();
    }

    /// <summary>The pager's x for a page: the page's centre over the centre of the content area.</summary>
    public static float PageTargetX(int page, float screenWidth, bool sidebar)
    {
        // With the sidebar the content's centre lies a sixth of the screen right of the middle: at
        // 1920, page 0 goes to 320 and page 2 to 320 - 2560 = -2240. Without it, page 2 goes to
        // -3840.
        float s = sidebar ? Round(screenWidth * (1f / 3f) * 0.5f) : 0f;
        float p = sidebar ? Round(screenWidth * 2f / 3f) : Round(screenWidth);
        return Round(s - p * page);
    }

    /// <summary>
    /// Moves the pager and sets which titles answer. While a spring runs, PositionTitles rewrites
    /// currentPage from the pager's x, so code that needs the target page has to read it straight
    /// after this call.
    /// </summary>
    public void ChangePage(int page, bool animate)
    {
        currentPage = page;
        float w = ScreenSize.X;
        float p = withSidebar ? Round(w * 2f / 3f) : Round(w);
        float target = PageTargetX(currentPage, w, withSidebar);
        if (pauseMenuDragPanel.Alive())
        {
            if (animate) SpringPanel.Begin(pauseMenuDragPanel!.gameObject, new Vector3(target, 0f, 0f), pageAnimationSpeed);
            else
            {
                var spring = pauseMenuDragPanel!.GetComponent<SpringPanel>();
                // A spring still running would pull the pager away from the position set here.
                if (spring != null) spring.enabled = false;
                // Half the width that the overscan adds to the clip region; 1280 at an overscan of
                // 0.9 gives about 71.
                float e = withSidebar ? (p / Overscan - p) * 0.5f : 0f;
                pauseMenuDragPanel.clipOffset = new Vector2(p * currentPage + e, 0f);
                pauseMenuDragPanel.transform.localPosition = new Vector3(target, 0f, 0f);
            }
        }
        bool controller = UICamera.currentScheme == UICamera.ControlScheme.Controller;
        for (int i = 0; i < menuPages.Count; i++)
        {
            var title = menuPages[i].Alive() ? menuPages[i].titleTransform : null;
            var box = title.Alive() ? title!.GetComponent<UIBoxCollider>() : null;
            // With a controller, the current page's title alone keeps its collider; with other
            // input all the titles can be clicked.
            if (box != null) box.enabled = !controller || i == currentPage;
        }
        previousMenuPos = -1f;
    }

    public void ResizeTitles()
    {
        // Remembers the total that LateUpdate compares with, so a layout made here is not repeated
        // there.
        laidOutTitleWidths = 0f;
        foreach (var page in menuPages)
            if (page.Alive() && page.titleLabel.Alive()) laidOutTitleWidths += page.titleLabel!.printedSize.X;
        float x = 0f;
        for (int i = 0; i < menuPages.Count; i++)
        {
            var page = menuPages[i];
            if (!page.Alive()) continue;
            float half = HalfTitleWidth(page);
            if (i > 0)
            {
                // x here becomes the title's centre. With titles 100 and 60 wide at scale 1 and a
                // spacing of 80, the first sits at 0 and the second at 50 + 30 + 80 = 160, which
                // is also the first one's spacingToNextTitle.
                x += half + titleSpacing;
                var before = menuPages[i - 1];
                if (before.Alive()) before.spacingToNextTitle = x - (before.titleTransform.Alive() ? before.titleTransform!.localPosition.X : 0f);
            }
            if (page.titleTransform.Alive()) page.titleTransform!.localPosition = new Vector3(x, 0f, 0f);
            page.ScaleCollider(titleSpacing);
            x += half;
        }
        // No title follows the last one, so moving the view past it scrolls the strip no further.
        if (menuPages.Count > 0 && menuPages[^1].Alive()) menuPages[^1].spacingToNextTitle = 0f;
    }

    static float HalfTitleWidth(MenuPage page)
    {
        if (!page.titleLabel.Alive()) return 0f;
        var label = page.titleLabel!;
        float scale = page.titleTransform.Alive() ? page.titleTransform!.localScale.X : 1f;
        // Half of the printed width after scaling, rounded down: 101 at scale 1 gives 50.
        return MathF.Floor(scale * label.printedSize.X * 0.5f);
    }

    public void RebuildWidgets()
    {
        // Pages are switched on before label widths and anchors are updated. With panelHiding set,
        // PositionTitles switches those out of view off again.
        foreach (var page in menuPages)
            if (page.Alive()) page.gameObject.SetActive(true);
        goals.UpdateLabelWidths();
        Anchors(pauseMenuDragPanel);
        Anchors(titleContainerPanel);
        // The side panel in use is the one updated, as ResizePages has switched the other off.
        if (withSidebar) Anchors(sidebarPanel);
        else if (backButtonPanel.Alive()) backButtonPanel!.BroadcastMessage("UpdateAnchors", null, SendMessageOptions.DontRequireReceiver);
    }

    static void Anchors(UIPanel? panel)
    {
        if (panel.Alive()) panel!.gameObject.BroadcastMessage("UpdateAnchors", null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>
    /// Starts below any sum of widths, so the first comparison in LateUpdate differs unless
    /// ResizeTitles has already run.
    /// </summary>
    float laidOutTitleWidths = -1f;

    public override void LateUpdate()
    {
        // Titles take their text (and a new language its widths) after the layout, so a change lays them out again.
        float widths = 0f;
        foreach (var page in menuPages)
            if (page.Alive() && page.titleLabel.Alive()) widths += page.titleLabel!.printedSize.X;
        // Both sums add the same labels in the same order, so unchanged titles compare exactly
        // equal.
        if (widths != laidOutTitleWidths)
        {
            ResizeTitles();
            previousMenuPos = -1f;
        }
        PositionTitles();
    }

    public void PositionTitles()
    {
        if (!gameObject.activeInHierarchy || !pauseMenuDragPanel.Alive()) return;
        float pagerX = pauseMenuDragPanel!.transform.localPosition.X;
        if (pagerX == previousMenuPos) return;
        float w = ScreenSize.X;
        // Takes out the sidebar's shift, which leaves minus the page step times the page. At 1920
        // with the sidebar and the pager at -640, position is -960 and c is 1280, so index is 0
        // and f is 0.75.
        float position = pagerX - (withSidebar ? w / 6f : 0f);
        float c = pauseMenuPageGrid.Alive() ? pauseMenuPageGrid!.cellWidth : (withSidebar ? Round(w * 2f / 3f) : Round(w));
        // A grid not yet sized would make the divisions below meaningless.
        if (c <= 0f) return;
        int index = (int)(-position / c);
        previousPage = index;
        currentPage = index;
        float f = Mod(-position, c) / c;
        for (int i = 0; i < menuPages.Count; i++)
        {
            var page = menuPages[i];
            if (!page.Alive()) continue;
            // f is how far the view has moved from page index towards the next. A page with only
            // about a twentieth showing counts as out of view: at 0.75 both pages are visible, at
            // 0.97 just the right one.
            page.visible = f < 0.95f && i == index || i == index + 1 && f > 0.05f;
            if (panelHiding) page.gameObject.SetActive(page.visible);
            else if (!page.gameObject.activeSelf) page.gameObject.SetActive(true);
            if (page.hasPanel && page.panel.Alive())
            {
                var panelObj = page.panel!.gameObject;
                if (enableNestedPanels)
                {
                    if (!panelObj.activeSelf)
                    {
                        panelObj.SetActive(true);
                        if (page.visible) panelObj.BroadcastMessage("UpdateAnchors", null, SendMessageOptions.DontRequireReceiver);
                    }
                }
                else panelObj.SetActive(!panelObj.activeSelf);
            }
        }
        // s is the distance from the first title to title index, and fOffset below adds part of
        // the way to the next. The strip thus keeps step with the pages although the titles differ
        // in width.
        float s = 0f;
        for (int i = 0; i < currentPage && i < menuPages.Count; i++)
            if (menuPages[i].Alive()) s += menuPages[i].spacingToNextTitle;
        for (int i = 0; i < menuPages.Count; i++)
        {
            var label = menuPages[i].Alive() ? menuPages[i].titleLabel : null;
            if (!label.Alive()) continue;
            // At f 0.75 the left title gets 0.25 and the right one 0.75, so their alphas are 0.325
            // and 0.775; the others rest at 0.1.
            float d = i == index ? 1f - f : i == index + 1 ? f : 0f;
            label!.alpha = titleFading ? 0.1f + 0.9f * MathF.Min(d, 1f) : 1f;
        }
        float fOffset = index >= 0 && index < menuPages.Count && menuPages[index].Alive() ? f * menuPages[index].spacingToNextTitle : 0f;
        if (titleScrolling)
        {
            // k * 0.25 is a sixth of the screen, the centre of the content area beside the
            // sidebar; without the sidebar it is 0. g is the same overscan share that ChangePage
            // adds.
            float k = withSidebar ? w * 2f / 3f : 0f;
            float g = withSidebar ? (k / Overscan - k) * 0.5f : 0f;
            if (titleContainerPanel.Alive()) titleContainerPanel!.clipOffset = new Vector2(s + fOffset + g, 0f);
            if (titlePanelTrans.Alive()) titlePanelTrans!.localPosition = new Vector3(k * 0.25f - s - fOffset, ScreenSize.Y * 0.5f - 60f, 0f);
        }
        previousMenuPos = pagerX;
        // Replaces the left page with the nearest: the pager at -640 gives (640 + 960) / 1280 =
        // 1.25, so page 1. The title sum above needs the left page, so this has to come after it.
        currentPage = (int)((c * 0.5f - position) / c);
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so a negative remainder is lifted into
    /// range: -320 over 1280 gives 960.
    /// </summary>
    static float Mod(float a, float b)
    {
        float r = a % b;
        return r < 0f ? r + b : r;
    }

    /// <summary>A title's click goes to its page.</summary>
    public void TitleClick(GameObject title)
    {
        // Titles are matched by transform; an object that is no page's title changes nothing.
        for (int i = 0; i < menuPages.Count; i++)
            if (menuPages[i].Alive() && menuPages[i].titleTransform == title.transform)
            {
                ChangePage(i, true);
                return;
            }
    }

    public void NextPage()
    {
        // Stops at the last page instead of going round to the first.
        if (currentPage + 1 >= menuPages.Count) return;
        UICamera.hoveredObject = null;
        ChangePage(currentPage + 1, true);
        // ChangePage has just set currentPage to the target, so the hover lands on the new page's
        // title although the pager is still moving.
        SelectActiveTitle();
    }

    public void PreviousPage()
    {
        if (currentPage <= 0) return;
        UICamera.hoveredObject = null;
        ChangePage(currentPage - 1, true);
        SelectActiveTitle();
    }

    public void SelectActiveTitle()
    {
        // An empty list or a page without a title leaves the hover as it is.
        if (currentPage < menuPages.Count && menuPages[currentPage].Alive() && menuPages[currentPage].titleTransform.Alive())
            UICamera.hoveredObject = menuPages[currentPage].titleTransform!.gameObject;
    }

    public override void Update()
    {
        // The direction of a press is decided by its first movement that is not exactly diagonal.
        var pos = new Vector3(PointerInput.position, 0f);
        if (PointerInput.GetButtonDown(PointerButton.Left))
        {
            touchStartPosition = pos;
            touchActive = false;
            dragDirection = 0;
        }
        else if (PointerInput.GetButton(PointerButton.Left) && !touchActive)
        {
            float dx = MathF.Abs(pos.X - touchStartPosition.X), dy = MathF.Abs(pos.Y - touchStartPosition.Y);
            // Equal distances, which include no movement yet, leave the decision to a later frame.
            // A move of 6 across and 2 up gives direction 1.
            if (dx != dy)
            {
                touchActive = true;
                dragDirection = dx > dy ? 1 : 2;
                // A sideways drag puts the page containers at depth 2 and one up or down at -2;
                // the release sets -2 again.
                SetContainerDepths(dx > dy ? 2 : -2);
            }
        }
        else if (PointerInput.GetButtonUp(PointerButton.Left))
        {
            touchActive = false;
            dragDirection = 0;
            SetContainerDepths(-2);
        }
    }

    void SetContainerDepths(int depth)
    {
        // Pages without an inner panel keep their container's depth.
        foreach (var page in menuPages)
            if (page.Alive() && page.containerWidget.Alive() && page.hasPanel && page.panel.Alive() && page.panelTrans.Alive())
                page.containerWidget!.depth = depth;
    }

    public void UpdateGoalList()
    {
        // The list methods follow one order: Reset, an InsertRow for each entry, DisableUnused for
        // rows left over from a longer list, then RepositionTable.
        goals.Reset();
        var manager = GoalManager.Instance;
        int done = 0;
        if (manager.Alive() && manager.goalsComplete)
        {
            // In this branch done stays 0, so the star in the level label and goalMessage below
            // stay off.
            goals.ShowRows(false);
            foreach (var star in goalLevelStars)
                if (star.Alive()) star!.gameObject.SetActive(false);
            if (goals.emptyMessage.Alive()) goals.emptyMessage!.SetActive(true);
            if (goalListButton.Alive()) goalListButton!.SetActive(manager.goalListType == GoalManager.GoalListType.Press);
        }
        else
        {
            goals.ShowRows(true);
            if (goals.emptyMessage.Alive()) goals.emptyMessage!.SetActive(false);
            if (goalListButton.Alive()) goalListButton!.SetActive(false);
            var level = manager.Alive() ? manager.currentGoalLevel : null;
            // Three rows are filled in any case; a missing goal or level gets a placeholder row
            // that does not count as done.
            for (int i = 0; i < 3; i++)
            {
                var goal = level != null && i < level.goals.Length ? level.goals[i] : null;
                if (goal == null) goals.InsertRow(Text("Goal Missing"), false);
                else
                {
                    if (goal.complete) done++;
                    goals.InsertRow(goal.ToString(), goal.complete);
                }
            }
            for (int i = 0; i < goalLevelStars.Length; i++)
            {
                var star = goalLevelStars[i];
                if (!star.Alive()) continue;
                star!.gameObject.SetActive(true);
                // Stars fill by count and not by goal: with goals 0 and 2 done, stars 0 and 1 take
                // the stronger alpha.
                star.color = new Color(0f, 0f, 0f, i < done ? 0.8f : 0.2f);
            }
        }
        if (goalMedal.Alive()) goalMedal!.SetActive(!manager.Alive() || manager.currentLevel != 0);
        if (goalLevelLabel.Alive())
        {
            // Levels count from 0 inside and from 1 on screen.
            int number = manager.Alive() ? manager.currentLevel + 1 : 1;
            string text = Format(Text("level_number"), number);
            if (done == 3) text += "*";
            goalLevelLabel!.text = text;
        }
        if (goalMessage.Alive()) goalMessage!.SetActive(done == 3);
        goals.DisableUnused();
        goals.RepositionTable();
    }

    public void UpdateStatList()
    {
        stats.Reset();
        var manager = StatsManager.Instance;
        // Without a stats manager a newly made profile supplies the values, so the rows still
        // appear.
        var profile = manager.Alive() ? manager.statsProfile : new StatProfileNew();
        foreach (var row in statsToUse)
        {
            if (!profile.TryGetValue(row.variableName, out int value))
            {
                Log.Error(string.Format("Unable to find propoerty or field for '{0}'", row.variableName), this);
                value = -1;
            }
            stats.InsertRow(Text(row.localizedFlag), string.Format("{0}{1}", value.ToString("n0", LocalisationManager.currentCulture), row.suffix), false, null, false);
        }
        stats.DisableUnused();
        // Rows made after the table's own first layout would otherwise lie on top of each other.
        stats.RepositionTable();
    }

    /// <summary>
    /// Shows a sign-in or no-service message, a list of scores, or a message that there are none.
    /// Each outcome sets the same four objects on or off, so nothing stays from an earlier one.
    /// </summary>
    public void UpdateScoreList()
    {
        var achievements = AchievementManager.Instance;
        var leaderboards = LeaderboardManager.Instance;
        if (!achievements.Alive() || !leaderboards.Alive() || !achievements.isAuthenticated)
        {
            // Without the games service a sign-in button would do nothing: the page says why there are no scores.
            bool service = achievements.Alive() && leaderboards.Alive();
            SetActive(scoreMessage, true);
            if (scoreMessageLabel.Alive()) scoreMessageLabel!.text = Text(service ? gcMsgSignIn : gcMsgNoService);
            SetActive(listContainer, false);
            SetActive(signInButton, service);
            SetActive(showGCButtons, false);
            scores.Reset();
            scores.DisableUnused();
            return;
        }
        var board = leaderboards.scoreLeaderboard;
        // This local hides the class's stats list for the rest of the method.
        var stats = StatsManager.Instance;
        int best = stats.Alive() ? stats.statsProfile.bestDistance : 0;
        // A stored best distance above 0 is enough to show the list, even when the board has no
        // scores.
        if (board != null && board.scores != null && (board.scores.Length > 0 || best > 0))
        {
            SetActive(scoreMessage, false);
            SetActive(signInButton, false);
            SetActive(showGCButtons, true);
            SetActive(listContainer, true);
            scores.Reset();
            for (int i = 0; i < board.scores.Length && i < 5; i++)
            {
                var score = board.scores[i];
                var friend = leaderboards.GetFriend(score.userId);
                // A player not found among the friends appears under the user id and with the
                // default avatar.
                string name = friend != null ? friend.userName : score.userId;
                var row = scores.InsertRow(string.Format("{0}. {1}", i + 1, name), ((int)score.value).ToString("n0", LocalisationManager.currentCulture), false, null, false);
                if (row == null) continue;
                row.identifier = friend != null ? friend.id : score.userId;
                row.image = friend?.image ?? leaderboards.defaultAvatar;
            }
            scores.DisableUnused();
            scores.RepositionTable();
            return;
        }
        SetActive(scoreMessage, true);
        SetActive(listContainer, false);
        // While scores load, the message label keeps its earlier text.
        if (board != null && board.loading) Log.Info("[PauseMenu] Scores still loading", this);
        else
        {
            Log.Info("[PauseMenu] Scores are loaded and theres none ", this);
            if (scoreMessageLabel.Alive()) scoreMessageLabel!.text = Text(gcMsgCompleteRun);
        }
        SetActive(signInButton, false);
        SetActive(showGCButtons, true);
        scores.Reset();
        scores.DisableUnused();
    }

    /// <summary>The scores page's sign-in button.</summary>
    public void SignIn()
    {
        var achievements = AchievementManager.Instance;
        if (achievements.Alive()) achievements.AuthenticateIfConsented();
        // Refreshes straight after the request, with whatever sign-in state holds at that moment.
        UpdateScoreList();
    }

    public void UpdateCreditList()
    {
        credits.Reset();
        foreach (var c in creditData) credits.InsertRow(c.name, Text(c.title), false, c.url, c.isTwitterHandle);
        credits.DisableUnused();
        credits.RepositionTable();
    }

    /// <summary>Rebuilds the page list from the pager's "Pages" and lays everything out again.</summary>
    public void RefreshMenu()
    {
        // Repeats the list and layout steps of Initialise on a new page list, but leaves
        // withSidebar and the default page alone.
        RepositionSettings();
        CachePageComponents();
        previousMenuPos = -1f;
        UpdateGoalList();
        UpdateStatList();
        UpdateScoreList();
        UpdateCreditList();
        ResizePages(ScreenSize.X, ScreenSize.Y);
    }

    public void CachePageComponents()
    {
        var list = new List<MenuPage>();
        // Without a "Pages" child the menu ends up with an empty list.
        var pages = pauseMenuDragPanelTran.Alive() ? pauseMenuDragPanelTran!.Find("Pages") : null;
        if (pages != null)
            for (int i = 0; i < pages.childCount; i++)
            {
                var child = pages.GetChild(i);
                var page = child.GetComponent<MenuPage>();
                if (page == null)
                {
                    Log.Warning("Could not find MenuPage component for " + child.gameObject.name, this);
                    continue;
                }
                page.CacheComponents(titleContainerTrans);
                list.Add(page);
            }
        // Name order gives each page its index, and PageTargetX places pages by index, so the grid
        // has to arrange its cells in the same order.
        list.Sort(SortByName);
        menuPages = list;
    }

    /// <summary>
    /// Compares character by character, so a name starting with "10" sorts before one starting with
    /// "2".
    /// </summary>
    public static int SortByName(MenuPage a, MenuPage b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name);

    static void SetActive(GameObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }

    /// <summary>
    /// An empty key gives empty text without a lookup, and a key without a translation shows
    /// itself.
    /// </summary>
    static string Text(string key) => key.Length == 0 ? "" : Localization.Get(key) ?? key;

    static string Format(string format, int value)
    {
        // A pattern with broken braces is shown as it stands instead of stopping the menu's
        // update.
        try { return string.Format(LocalisationManager.currentCulture, format, value); }
        catch (FormatException) { return format; }
    }
}
