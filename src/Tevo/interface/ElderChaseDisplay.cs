using Tevo.Engine.UI;
using Tevo.World;

namespace Tevo.Interface;

/// <summary>What the interface shows of an Elder's chase: the in-run display's Elder icon, faded in while the Elder is
/// awake and out once it has escaped, and the popup over the Elder ("!", then its distance) that stays at the
/// screen's edge while the Elder is out of view.</summary>
public sealed class ElderChaseDisplay : ElderManager.IDisplay
{
    public const float IconAlpha = 0.8f, IconFadeTime = 1.5f;

    public void FadeIcon(bool chasing)
    {
        var display = GuiGameplay.Instance;
        if (!display.Alive() || !display.elderSprite.Alive()) return;
        var icon = display.elderSprite!;
        if (chasing) icon.SetActive(true);
        if (icon.activeInHierarchy) TweenAlpha.Begin(icon, IconFadeTime, chasing ? IconAlpha : 0f);
    }

    public Elder.IPopup? SpawnPopup(Elder elder, Elder.PopupSettings look)
    {
        var popups = PopupNotificationManager.Instance;
        if (!popups.Alive()) return null;
        var settings = new PopupNotification.Settings
        {
            interaction = PopupNotification.InteractionType.None,
            anchorType = PopupNotification.AnchorType.AnchorToObject,
            followObject = elder.transform,
            worldOffset = look.worldOffset,
            width = look.width,
            distanceFromObject = look.distanceFromObject,
            anchorEdge = PopupNotification.AnchorEdge.bottom,
            screenPaddingOffset = look.screenPaddingOffset,
            objectMoves = true,
            fadeWithDistance = false,
        };
        var popup = popups.SpawnPopup(settings, false);
        if (popup == null) return null;
        popup.disableIfHidden = false;
        return new Held(popup);
    }

    /// <summary>The popup lent to one Elder, from its waking until it is hidden.</summary>
    sealed class Held(PopupNotification popup) : Elder.IPopup
    {
        public void SetMessage(string text)
        {
            if (popup.Alive()) popup.message = text;
        }

        public float alpha
        {
            get => popup.Alive() ? popup.alpha : 0f;
            set
            {
                if (popup.Alive()) popup.alpha = value;
            }
        }

        public float screenPaddingY
        {
            get => popup.Alive() && popup.settings != null ? popup.settings.screenPaddingOffset.Y : 0f;
            set
            {
                if (popup.Alive() && popup.settings != null) popup.settings.screenPaddingOffset.Y = value;
            }
        }

        public void Hide()
        {
            if (popup.Alive()) popup.Hide(true);
        }
    }
}
