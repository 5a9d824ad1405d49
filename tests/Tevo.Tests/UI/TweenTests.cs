/*
 * Checks the timing of tweens: which clock they follow, how they end, and how they react to being
 * reversed, disabled or reset. Each test puts one sprite in a UIFixture, starts a 0.5 second alpha
 * tween and advances by whole steps, reading the value from the widget. The static Time.timeScale
 * separates tweens on the interface clock from those on game time.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class TweenTests
{
    [Fact]
    public void Toolkit_tweens_run_while_the_time_scale_is_zero()
    {
        UIWidget w = null!;
        using var f = new UIFixture(build: fx => w = fx.Child(fx.rootGo, "W").AddComponent<UISprite>());
        f.Step();
        Time.timeScale = 0f;
        // A step under the zero scale comes before the game time is noted, so the final comparison
        // covers only frames in which game time should stand still.
        f.Step();
        float gameTime = Time.time;
        var alpha = TweenAlpha.Begin(w.gameObject, 0.5f, 0f);
        var pos = TweenPosition.Begin(w.gameObject, 0.5f, new Vector3(100, 0, 0));
        var scale = TweenScale.Begin(w.gameObject, 0.5f, new Vector3(2, 2, 1));
        var finished = 0;
        alpha.onFinished.Add(new EventDelegate(() => finished++));
        f.Step(15);
        // A wide band around the halfway value. It proves the fade is under way without depending
        // on the exact step count.
        Assert.InRange(w.alpha, 0.3f, 0.7f);
        f.Step(30);
        Assert.Equal(0f, w.alpha);
        Assert.Equal(new Vector3(100, 0, 0), w.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), w.transform.localScale);
        Assert.False(alpha.enabled);
        // The steps run on well past the end, so this also shows that the callback fires once and
        // not on every later frame.
        Assert.Equal(1, finished);
        Assert.Equal(gameTime, Time.time, 4);
    }

    [Fact]
    public void A_game_time_tween_stands_still_at_scale_zero()
    {
        UIWidget w = null!;
        using var f = new UIFixture(build: fx => w = fx.Child(fx.rootGo, "W").AddComponent<UISprite>());
        f.Step();
        Time.timeScale = 0f;
        f.Step();
        var t = TweenAlpha.Begin(w.gameObject, 0.5f, 0f);
        // Begin gives a tween that ignores the time scale. This has to be changed before the next
        // step, or the fade would already have moved.
        t.ignoreTimeScale = false;
        f.Step(60);
        Assert.Equal(1f, w.alpha);
    }

    [Fact]
    public void Play_reverse_reset_and_disable()
    {
        UIWidget w = null!;
        TweenAlpha t = null!;
        using var f = new UIFixture(build: fx =>
        {
            w = fx.Child(fx.rootGo, "W").AddComponent<UISprite>();
            t = w.gameObject.AddComponent<TweenAlpha>();
            t.from = 1f;
            t.to = 0f;
            t.duration = 0.5f;
            // Starts switched off, so the first step leaves the alpha at 1 until PlayForward is
            // called.
            t.enabled = false;
        });
        f.Step();
        Assert.Equal(1f, w.alpha);
        t.PlayForward();
        f.Step(40);
        Assert.Equal(0f, w.alpha);
        t.PlayReverse();
        f.Step(40);
        Assert.Equal(1f, w.alpha);
        t.PlayForward();
        f.Step(10);
        t.enabled = false;
        float held = w.alpha;
        f.Step(20);
        Assert.Equal(held, w.alpha);
        // Puts the starting value back at once, without a step and although the tween is disabled.
        // The last play was forward, so the beginning is from, which is 1.
        t.ResetToBeginning();
        Assert.Equal(1f, w.alpha);
    }

    [Fact]
    public void A_ping_pong_tween_turns_at_each_end()
    {
        UIWidget w = null!;
        using var f = new UIFixture(build: fx => w = fx.Child(fx.rootGo, "W").AddComponent<UISprite>());
        f.Step();
        var t = TweenAlpha.Begin(w.gameObject, 0.5f, 0f);
        t.style = UITweener.Style.PingPong;
        f.Step(40);
        float after40 = w.alpha;
        // A tween that plays once would have reached 0 by now and switched itself off, as 40 steps
        // complete a 0.5 second fade. A value above 0.2 on an enabled tween means it is on its way
        // back.
        Assert.True(after40 > 0.2f, $"turned back: {after40}");
        Assert.True(t.enabled);
    }
}
