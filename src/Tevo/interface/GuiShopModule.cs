/*
 * Draws one shop row and starts its purchase. UpdateProductInfo is the entry point for a refresh:
 * it hides the tile if a required product is missing, otherwise switches the state labels off and
 * lets Priced, Complete or NotSold turn on what its state needs. Those three record the result in
 * shown and set the button through SetButton. The product must be assigned before the first
 * refresh, and its value, max and price are read afresh on each one, so a change to the row
 * appears only after another call. Purchase checks the row itself and does not rely on shown.
 */
using System.Collections;
using Tevo.Engine.UI;
using Tevo.Localisation;
using Tevo.Services;

namespace Tevo.Interface;

/// <summary>One tile of the workshop: a catalogue row's picture, title, description, level bar, price and purchase
/// button, in one of three states: available (coins enough), low funds, or complete (owned or at the top level).</summary>
public sealed class GuiShopModule : Component
{
    public ShopProduct? product;
    /// <summary>
    /// The object that UpdateProductInfo hides or shows as a whole; GuiShop sets it to the module's
    /// own object.
    /// </summary>
    public GameObject? thisObj;
    public UILabel? title, description;
    /// <summary>
    /// Price and action are arrays because several labels can carry the same text; the state
    /// methods write to all of them.
    /// </summary>
    public UILabel[] price = [];
    public UILabel[] action = [];
    public UILabel? ownLabel;
    public UIButton? button;
    public GameObject? disabledButton;
    public Transform? spriteParent;
    public Color activeColor = new(0f, 0f, 0f, 0.6f);
    public Color inactiveColor = new(0f, 0f, 0f, 0.25f);
    public GameObject? labelAvailable, labelLowFunds, labelComplete;
    public GameObject[] coinSprites = [];
    public GameObject? spriteObj;
    public Transform? spriteTrans;
    public GameObject? levelSegmentTemplate;
    public Transform? levelSegmentParent;
    /// <summary>
    /// One entry per level, kept between refreshes and replaced only when the number of levels
    /// changes.
    /// </summary>
    public GameObject[] levelSegments = [];
    public int barWidth = 210, barHeight = 10, spacing = 3;
    public Color barActive = new(0.96f, 0.72f, 0.2f, 1f);
    public Color barInactive = new(0.12f, 0.16f, 0.22f, 0.25f);
    /// <summary>
    /// Local heights for the two layouts; with a level bar the description sits lower and the title
    /// a little higher.
    /// </summary>
    public int descriptionPosition = 5, descriptionPositionWithBars = -10;
    public int titlePosition = 50, titlePositionWithBars = 55;
    /// <summary>Redrawn a moment after the tile shows.</summary>
    public UIWidget[] repaint = [];

    public enum State { Available, LowFunds, Complete, NotSold }

    /// <summary>The state the last refresh showed.</summary>
    public State shown;

    /// <summary>
    /// A key without a translation is shown as it stands, so a label does not go blank for want of
    /// a text.
    /// </summary>
    static string Text(string key) => Localization.Get(key) ?? key ?? "";

    public void UpdateProductInfo()
    {
        if (product == null)
        {
            Log.Info("No product found", this);
            return;
        }
        var shop = ShopManager.Instance;
        // The requirement is an index into the catalogue, and a value below 1 there counts as not
        // owned. An index outside the catalogue, or no shop manager, hides nothing. A hidden tile
        // returns early, so its texts and shown stay as the last full refresh left them.
        if (product.requiresProduct && shop.Alive() && product.requiredProductInt >= 0 && product.requiredProductInt < shop.products.Length
            && shop.products[product.requiredProductInt].value < 1)
        {
            if (thisObj.Alive()) thisObj.SetActive(false);
            return;
        }
        if (thisObj.Alive()) thisObj.SetActive(true);
        if (title.Alive()) title.text = Localization.Exists(product.name) ? Text(product.name) : product.name;
        if (description.Alive()) description.text = Text(product.description);
        // Everything a state may switch on goes off first, and the coin sprites come back on. The
        // state methods only make their own changes, so without this a tile going from low funds
        // to available would show both labels.
        SetActive(labelAvailable, false);
        SetActive(labelLowFunds, false);
        SetActive(labelComplete, false);
        if (ownLabel.Alive()) ownLabel.gameObject.SetActive(false);
        SetActive(disabledButton, false);
        foreach (var c in coinSprites) SetActive(c, true);

        string upgradeWord = shop.Alive() ? shop.upgrade_button : "upgrade_button";
        string completeWord = shop.Alive() ? shop.upgrade_complete : "upgrade_complete";
        string buyWord = shop.Alive() ? shop.purchase_button : "purchase_button";
        string ownedWord = shop.Alive() ? shop.purchased : "purchased";
        bool bars = product.type == ShopProduct.Type.LevelUp;
        if (levelSegmentParent.Alive()) levelSegmentParent.gameObject.SetActive(bars);
        // Tested before the type, so an unsellable row ends in NotSold whether it is a level, a
        // single item or a consumable.
        if (!product.sellable) NotSold();
        else if (bars)
        {
            int level = product.value, max = product.max;
            CreateProgressBars(level, max);
            // At level 2 of 5 the bar lights two segments and the next level is priced; at 5 of 5
            // the tile is complete.
            if (level < max)
            {
                // Must come before Priced, which reads product.price for both the text and the
                // affordability test.
                product.RefreshPrice();
                Priced(upgradeWord);
            }
            else Complete(completeWord);
        }
        else if (product.type == ShopProduct.Type.NonConsumable)
        {
            // Only a value of exactly 1 counts as owned; any other value is offered at its price.
            if (product.value == 1) Complete(ownedWord);
            else Priced(buyWord);
        }
        else
        {
            // The remaining types never complete here: they stay on sale, and the label shows how
            // many are held.
            Priced(buyWord);
            if (ownLabel.Alive())
            {
                ownLabel.gameObject.SetActive(true);
                ownLabel.text = string.Format("×{0}", product.value.ToString("n0", LocalisationManager.currentCulture));
            }
        }
        Place(description, bars ? descriptionPositionWithBars : descriptionPosition);
        Place(title, bars ? titlePositionWithBars : titlePosition);
    }

    /// <summary>
    /// Changes the height alone, so the label keeps its own x and z.
    /// </summary>
    static void Place(UILabel? label, int y)
    {
        if (!label.Alive()) return;
        var p = label.transform.localPosition;
        label.transform.localPosition = new Vector3(p.X, y, p.Z);
    }

    static void SetActive(GameObject? o, bool active)
    {
        if (o.Alive()) o.SetActive(active);
    }

    /// <summary>
    /// Having exactly the price is enough: at a price of 500, 500 coins give Available and 499 give
    /// LowFunds. Without a stats manager the player counts as having no coins. The button stays
    /// enabled in both states, so a tap still reaches Purchase when coins are short.
    /// </summary>
    void Priced(string actionKey)
    {
        var stats = Tevo.Core.StatsManager.Instance;
        int coins = stats.Alive() ? stats.statsProfile.coins : 0;
        bool afford = coins >= product!.price;
        shown = afford ? State.Available : State.LowFunds;
        SetActive(afford ? labelAvailable : labelLowFunds, true);
        SetButton(true, afford ? activeColor : inactiveColor, afford ? Color.Black : inactiveColor);
        string text = string.Format("     {0}", product.price.ToString("n0", LocalisationManager.currentCulture));
        foreach (var l in price)
            if (l.Alive()) l.text = text;
        // Short of coins the word stays too, so the button still says what a tap would buy.
        foreach (var l in action)
            if (l.Alive()) l.text = Text(actionKey);
    }

    /// <summary>
    /// Relies on the reset in UpdateProductInfo, as it does not switch the other labels off itself.
    /// </summary>
    void Complete(string actionKey)
    {
        shown = State.Complete;
        SetActive(labelComplete, true);
        SetActive(disabledButton, true);
        SetButton(false, inactiveColor, inactiveColor);
        // Nothing is left to pay for.
        foreach (var c in coinSprites) SetActive(c, false);
        foreach (var l in price)
            if (l.Alive()) l.text = "";
        foreach (var l in action)
            if (l.Alive()) l.text = Text(actionKey);
    }

    // A row that failed its checks at load: shown, never sold.
    void NotSold()
    {
        shown = State.NotSold;
        SetActive(disabledButton, true);
        SetButton(false, inactiveColor, inactiveColor);
        foreach (var c in coinSprites) SetActive(c, false);
        foreach (var l in price)
            if (l.Alive()) l.text = "";
        foreach (var l in action)
            if (l.Alive()) l.text = "";
    }

    /// <summary>
    /// The normal colour also serves as the default and disabled colour, so disabling the button
    /// does not change its tint; only hover may differ.
    /// </summary>
    void SetButton(bool enabled, Color normal, Color hover)
    {
        if (!button.Alive()) return;
        // The states tint the colour only; the alpha tells available from short.
        if (button.GetComponent<UIWidget>() is { } w) w.color = normal;
        button.hover = hover;
        button.disabledColor = normal;
        button.defaultColor = normal;
        button.isEnabled = enabled;
    }

    /// <summary>One segment per level, owned ones lit. A bar of another length replaces the old one, whose segments go.</summary>
    public void CreateProgressBars(int currentLevel, int totalLevels)
    {
        if (!levelSegmentParent.Alive()) return;
        levelSegmentParent.gameObject.SetActive(true);
        // An array cannot have a negative length, so a negative total is drawn as an empty bar.
        if (totalLevels < 0) totalLevels = 0;
        if (levelSegments.Length != totalLevels)
        {
            foreach (var old in levelSegments)
                if (old.Alive())
                {
                    // Hidden at once, so the old segment does not show beside the new ones even if
                    // its removal comes later.
                    old.SetActive(false);
                    Destroy(old);
                }
            levelSegments = new GameObject[totalLevels];
        }
        // Whole-number division: 210 over 4 levels gives cells of 52 at 0, 52, 104 and 156, with 2
        // units left over at the right. Each segment is drawn 52 - 2 * 3 = 46 wide. The zero case
        // avoids dividing by zero.
        int w = totalLevels == 0 ? 0 : barWidth / totalLevels;
        for (int i = 0; i < totalLevels; i++)
        {
            // Living segments are reused, and only missing ones are cloned; the lines below
            // restyle both kinds, so a level gained just recolours the bar.
            if (!levelSegments[i].Alive())
            {
                if (!levelSegmentTemplate.Alive()) return;
                levelSegments[i] = Instantiate(levelSegmentTemplate, levelSegmentParent);
                levelSegments[i].SetActive(true);
            }
            var segment = levelSegments[i];
            segment.name = "Segment " + i;
            segment.transform.localScale = Vector3.One;
            segment.transform.localRotation = Quaternion.Identity;
            segment.transform.localPosition = new Vector3(i * w, 0f, 0f);
            // The widget may sit on the segment itself or on a child; a segment with neither is
            // left unsized and uncoloured.
            var sprite = segment.GetComponent<UIWidget>() ?? segment.GetComponentInChildren<UIWidget>(true);
            if (sprite == null) continue;
            sprite.SetDimensions(w - 2 * spacing, barHeight);
            // Segments count from 0, so level 2 lights numbers 0 and 1.
            sprite.color = i < currentLevel ? barActive : barInactive;
        }
    }

    /// <summary>The button's tap: nothing for a complete product; the question when the coins suffice, else the
    /// not-enough-coins dialog.</summary>
    public void Purchase()
    {
        if (product == null || !product.sellable) return;
        if (product.complete) return;
        var shop = ShopManager.Instance;
        if (!shop.Alive()) return;
        // The question runs on the shop manager, not on this tile, so it does not depend on a tile
        // that a refresh may hide or a rebuild destroy. When CanAffordPurchase returns false,
        // nothing more happens here.
        if (shop.CanAffordPurchase(product)) shop.StartCoroutine(shop.WaitForConfirmation(product));
    }

    public override void OnEnable() => StartCoroutine(Repaint());

    IEnumerator Repaint()
    {
        // Waits in unscaled time, so the redraw also comes while game time is stopped.
        yield return new WaitForUnscaledSeconds(0.1f);
        foreach (var w in repaint)
            if (w.Alive()) w.MarkAsChanged();
    }
}
