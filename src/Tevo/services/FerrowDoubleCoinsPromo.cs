using Tevo.Engine.Services;
using Tevo.Interface;
using Tevo.Localisation;

namespace Tevo.Services;

/// <summary>The dated double-coins promotion: coin pickups count twice while it runs, and the root manager offers
/// its information popup once per process, shown once per installation.</summary>
public static class FerrowDoubleCoinsPromo
{
    public const string DOUBLE_COINS_POPUP_SEEN = "DOUBLE_COINS_POPUP_SEEN";
    public static readonly DateTime promoStart = new(2016, 6, 9, 0, 0, 0, DateTimeKind.Local);
    public static readonly DateTime promoEnd = new(2016, 6, 16, 0, 0, 0, DateTimeKind.Local);

    /// <summary>The local time; replaceable so that a test can stand inside the promotion.</summary>
    public static Func<DateTime> localNow = static () => DateTime.UtcNow.ToLocalTime();

    /// <summary>Both ends included.</summary>
    public static bool DoubleCoinsPromoIsActive()
    {
        var now = localNow();
        return now >= promoStart && now <= promoEnd;
    }

    /// <summary>Within the promotion and not seen before: marks it seen, then shows the information dialog.</summary>
    public static void ShowDoubleCoinsPromoPopup()
    {
        var store = Preferences.store;
        if (store.GetInt(DOUBLE_COINS_POPUP_SEEN, 0) != 0 || !DoubleCoinsPromoIsActive()) return;
        store.SetInt(DOUBLE_COINS_POPUP_SEEN, 1);
        // Written through at once, so a start cut short after the notice does not show it again.
        store.Save();
        var dialog = DialogBox.Instance;
        if (!dialog.Alive()) return;
        dialog.HideWhenAnswered(dialog.ShowDialog(DialogBox.Type.Dismiss, Localization.Get("double_coins_info_title") ?? "", Localization.Get("double_coins_info_text") ?? "", "OK", "Cancel", false));
    }

    internal static void ResetProcessState() => localNow = static () => DateTime.UtcNow.ToLocalTime();
}
