using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Rider;

namespace Tevo.Tests.Goals;

/// <summary>Rides the tutorial as a new player would with the jump key alone: taps a popup that waits for a tap
/// (holding on where it says hold), flips until the flip counts and lets go, and jumps at the lips the hints
/// name. Press and release go through the engine's input queue, one frame each.</summary>
public sealed class TutorialRider
{
    bool held, wantFlip, flipSeen;
    int lastZone = -1, lastFail = -1;
    bool jumpedHere;
    /// <summary>Rides into the chasm instead of jumping it.</summary>
    public bool skipChasmJump;
    public readonly List<GameState> states = new();
    public readonly List<string> hints = new();
    readonly ScoreManager.TrickPerformed onTrick;

    public TutorialRider()
    {
        onTrick = _ => flipSeen = true;
        ScoreManager.trickPerformed += onTrick;
    }

    public void Stop() => ScoreManager.trickPerformed -= onTrick;

    static void Press(bool down) => InputSystem.queue.Enqueue(down ? InputEvent.KeyDown(Key.Space) : InputEvent.KeyUp(Key.Space));

    /// <summary>What the player does this frame (before the frame is stepped).</summary>
    public void Act()
    {
        var state = GameStateManager.currentGameState;
        if (states.Count == 0 || states[^1] != state) states.Add(state);
        if (state == GameState.TitleScreen)
        {
            Press(!held);
            held = !held;
            return;
        }
        if (state != GameState.Gameplay) return;
        var rider = Player.Instance!;
        if (held)
        {
            bool release = !wantFlip || flipSeen || rider.currentPlayerState is Player.PlayerState.boarding or Player.PlayerState.sitting && flipHeldFrames > 30;
            flipHeldFrames++;
            if (release)
            {
                Press(false);
                held = false;
            }
            return;
        }
        if (WaitingPopup() is { } popup)
        {
            hints.Add(popup.settings!.message);
            Grab(popup.settings.message == "tutorial_hold_flip");
            return;
        }
        var tutorial = TutorialManager.Instance!;
        if (!tutorial.tutorialActive || tutorial.currentZone is not { } zone) return;
        if (tutorial.currentZoneIndex != lastZone || zone.failCount != lastFail)
        {
            lastZone = tutorial.currentZoneIndex;
            lastFail = zone.failCount;
            jumpedHere = false;
        }
        float x = rider.transform.position.X - zone.startPosition.X;
        if (jumpedHere || rider.currentPlayerState != Player.PlayerState.boarding || tutorial.recoveringPlayer) return;
        if (zone.name == "Flip and land flat" && x > 44f && x < 50f) { Grab(true); jumpedHere = true; }
        else if (zone.name == "Small chasm" && !skipChasmJump && x > 70f && x < 74f) { Grab(false); jumpedHere = true; }
    }

    int flipHeldFrames;

    void Grab(bool flip)
    {
        Press(true);
        held = true;
        wantFlip = flip;
        flipSeen = false;
        flipHeldFrames = 0;
    }

    /// <summary>A popup that waits for a tap and takes one now.</summary>
    public static PopupNotification? WaitingPopup()
    {
        var popups = PopupNotificationManager.Instance;
        if (!popups.Alive()) return null;
        foreach (var p in popups!.popupInstances)
            if (p.Alive() && p.gameObject.activeSelf && p.settings is { interaction: PopupNotification.InteractionType.Dismiss } && !p.animating && p.preventDismissTimer <= 0f)
                return p;
        return null;
    }
}
