using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Interface;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

public class PopupTests
{
    sealed class PopupWorld : IDisposable
    {
        public readonly CoreWorld world = new();
        public readonly PopupNotificationManager manager;

        public PopupWorld()
        {
            world.LoadMainScene();
            var template = GameObject.CreateTemplate("Popup");
            var popup = template.AddComponent<PopupNotification>();
            var boxGo = new GameObject("Box");
            boxGo.transform.SetParent(template.transform, false);
            popup.box = boxGo.AddComponent<UISprite>();
            boxGo.AddComponent<UIBoxCollider>();
            var labelGo = new GameObject("Message");
            labelGo.transform.SetParent(template.transform, false);
            popup.messageLabel = labelGo.AddComponent<UILabel>();
            var go = new GameObject("Popup Layer");
            go.AddComponent<UIPanel>();
            go.SetActive(false);
            manager = go.AddComponent<PopupNotificationManager>();
            manager.popupTemplate = template;
            go.SetActive(true);
            world.Step();
        }

        public static PopupNotification.Settings Settings(PopupNotification.InteractionType kind, float time = 0f) =>
            new() { message = "Hold to flip", interaction = kind, autoDismissTime = time };

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void A_popup_put_away_during_its_scale_in_hands_interface_input_back_and_is_free_again()
    {
        using var w = new PopupWorld();
        var gui = GUIManager.Instance!;
        var popup = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.Dismiss), false)!;
        Assert.True(gui.transitionsInProgress);
        Assert.True(w.manager.popupActive);
        w.world.Step(3);
        Assert.True(popup.animating);

        // A scene load puts every popup away without animation.
        w.manager.HideAll();
        Assert.False(gui.transitionsInProgress);
        Assert.Null(popup.settings);
        Assert.False(popup.gameObject.activeSelf);
        Assert.False(w.manager.popupActive);
        Assert.Same(popup, w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.None), false));
        Assert.Equal(1, w.manager.currentPoolSize);
    }

    [Fact]
    public void A_dismiss_popup_blocks_input_while_it_scales_in_then_refuses_taps_for_half_a_second()
    {
        using var w = new PopupWorld();
        var gui = GUIManager.Instance!;
        var popup = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.Dismiss), false)!;
        w.world.world.StepUntil(() => !popup.animating, 120);
        Assert.False(gui.transitionsInProgress);
        Assert.Equal(1f, popup.transform.localScale.X, 3);
        popup.Hide(true);
        Assert.True(popup.gameObject.activeSelf);
        Assert.False(popup.animating);
        w.world.Step(35);
        popup.Hide(true);
        Assert.True(popup.animating);
        w.world.world.StepUntil(() => !popup.gameObject.activeSelf, 120);
        Assert.Null(popup.settings);
        Assert.False(popup.shown);
    }

    [Fact]
    public void A_timer_popup_hides_itself_after_its_time_counted_in_fixed_steps_and_the_pool_only_grows()
    {
        using var w = new PopupWorld();
        var first = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.Timer, 1f), false)!;
        var second = w.manager.SpawnPopup(PopupWorld.Settings(PopupNotification.InteractionType.None), false)!;
        Assert.Equal("Popup_0", first.gameObject.name);
        Assert.Equal("Popup_1", second.gameObject.name);
        int frames = 0;
        while (first.autoDismissTimer > 0f && frames < 200)
        {
            w.world.Step();
            frames++;
        }
        Assert.InRange(frames, (int)MathF.Round(1f / Time.fixedDeltaTime) - 1, (int)MathF.Round(1f / Time.fixedDeltaTime) + 1);
        w.world.world.StepUntil(() => !first.gameObject.activeSelf, 120);
        Assert.True(second.gameObject.activeSelf);
        Assert.Equal(2, w.manager.currentPoolSize);
    }
}
