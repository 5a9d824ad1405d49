using Tevo.Services;

namespace Tevo.Interface;

/// <summary>A button that offers a video for coins; no screen places one yet.</summary>
public sealed class WatchVideoForCoinsButton : Component
{
    public void OnClick()
    {
        var shop = ShopManager.Instance;
        if (shop.Alive()) shop.StartCoroutine(shop.WatchVideoForCoinsPrompt(ShopManager.PromptContext.UserInitiated, -1, null));
    }
}
