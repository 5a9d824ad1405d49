// The publisher's logger exists only where this symbol is defined, as in the shipped game.
#define FERROW_DEBUG
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Core;

/// <summary>
/// Checks the text and level of the lines FerrowDebug writes, and the life of the one
/// FerrowPauseListener that turns the loop's pause notifications into static events. Those events
/// outlast a scene, so the tests also cover how subscribers are dropped.
/// </summary>
public class FerrowTests
{
    /// <summary>
    /// The newest entry is the last of the list; with an empty log the index throws. The third part
    /// of an entry is the name of the context object, or null without one.
    /// </summary>
    static Log.Entry Last() => Log.Recent()[^1];

    [Fact]
    public void Lines_are_tagged_in_capitals_after_the_publisher_prefix()
    {
        using var w = new CoreWorld();
        FerrowDebug.Log("hello");
        Assert.Equal(new Log.Entry(LogLevel.Info, "[FERROW] hello", null), Last());

        FerrowDebug.LogWarning("saved", DebugTag.CloudSave);
        Assert.Equal(new Log.Entry(LogLevel.Warning, "[FERROW] [CLOUDSAVE] saved", null), Last());

        // Several tags appear in the order of the arguments, each in its own brackets.
        FerrowDebug.LogError("no fill", DebugTag.Ads, DebugTag.GDPR);
        Assert.Equal(new Log.Entry(LogLevel.Error, "[FERROW] [ADS] [GDPR] no fill", null), Last());

        var context = new GameObject("Ads Object");
        FerrowDebug.Log("signed in", context, DebugTag.PlayGames);
        Assert.Equal(new Log.Entry(LogLevel.Info, "[FERROW] [PLAYGAMES] signed in", "Ads Object"), Last());

        FerrowDebug.LogWarning("careful", context);
        Assert.Equal(new Log.Entry(LogLevel.Warning, "[FERROW] careful", "Ads Object"), Last());
    }

    [Fact]
    public void The_pause_listener_lives_across_loads_and_raises_one_event_per_notification()
    {
        using var w = new CoreWorld();
        FerrowPauseListener.Initialize();
        // The second call must find the first listener and add none, or each notification would be
        // raised twice.
        FerrowPauseListener.Initialize();
        var listeners = EngineObject.FindObjectsByType<FerrowPauseListener>();
        Assert.Single(listeners);
        Assert.Equal(FerrowPauseListener.ObjectName, listeners[0].gameObject.name);

        // No subscriber: nothing happens and nothing is logged.
        Log.ClearRecent();
        w.world.loop.SendApplicationPause(true);
        Assert.Empty(Log.Recent());

        int paused = 0, unpaused = 0;
        Action onPause = () => paused++;
        Action onResume = () => unpaused++;
        FerrowPauseListener.ApplicationPaused += onPause;
        // Subscribed twice on purpose: one notification then counts 2. The scene load that follows
        // shows that the listener and its subscribers outlive it.
        FerrowPauseListener.ApplicationPaused += onPause;
        FerrowPauseListener.ApplicationUnpaused += onResume;
        w.LoadMainScene();
        w.world.loop.SendApplicationPause(true);
        Assert.Equal(2, paused);
        Assert.Equal(0, unpaused);

        // Removes one of the two subscriptions, so the next pause takes the count from 2 to 3 and
        // the resume raises only the other event.
        FerrowPauseListener.ApplicationPaused -= onPause;
        w.world.loop.SendApplicationPause(true);
        w.world.loop.SendApplicationPause(false);
        Assert.Equal(3, paused);
        Assert.Equal(1, unpaused);

        FerrowPauseListener.ClearSubscribers();
        w.world.loop.SendApplicationPause(true);
        Assert.Equal(3, paused);
    }

    [Fact]
    public void The_start_up_hooks_clear_the_events_before_the_first_scene_and_make_the_listener_after_it()
    {
        using var w = new CoreWorld();
        int calls = 0;
        // Added before the start, so the start must drop it: the count stays 0 although a listener
        // exists to receive the notification.
        FerrowPauseListener.ApplicationPaused += () => calls++;
        GameEngine.Start(GameStateManager.GAME_SCENE_NAME, typeof(FerrowPauseListener).Assembly);
        Assert.Single(EngineObject.FindObjectsByType<FerrowPauseListener>());
        w.world.loop.SendApplicationPause(true);
        Assert.Equal(0, calls);
    }
}
