using Tevo.Core;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>The shop's back button and its bottom-right button: the coin balance on the workshop page, the checkout
/// on the gift-shop page.</summary>
public sealed class GUIShopMenuController : Component
{
    public enum WorkshopBottomRightButtonType
    {
        Coins = 0,
        Checkout = 1,
    }

    public GameObject? coinsButton, checkoutButton;
    /// <summary>Where the back button leads: the state the shop was entered from.</summary>
    public GameState backRequiredState = GameState.Store;

    public override void Awake()
    {
        var change = GetComponent<ChangeGameState>() ?? AddComponent<ChangeGameState>();
        change.requiredState = backRequiredState;
        change.returnToPreviousState = true;
    }

    public void OnBackButtonPressed()
    {
        var change = GetComponent<ChangeGameState>();
        if (change.Alive()) change.OnClick();
    }

    public void SwitchBottomRightButton(WorkshopBottomRightButtonType type)
    {
        if (coinsButton.Alive()) coinsButton.SetActive(type == WorkshopBottomRightButtonType.Coins);
        if (checkoutButton.Alive()) checkoutButton.SetActive(type == WorkshopBottomRightButtonType.Checkout);
    }

    public string CheckoutButtonText
    {
        set
        {
            var label = checkoutButton.Alive() ? checkoutButton.GetComponentInChildren<UILabel>(true) : null;
            if (label != null) label.text = value;
        }
    }
}
