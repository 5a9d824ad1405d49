namespace Tevo.Core;

/// <summary>The state button: a click asks for its state (or the previous one), directly or through a return to the
/// title. Inert while the run start waits, while a screen transition runs and outside its required state.</summary>
public sealed class ChangeGameState : Component
{
    /// <summary>The button acts only in this state; None means in any state.</summary>
    public GameState requiredState;
    public bool returnToPreviousState;
    public GameState changeToState;
    /// <summary>Go through a return to the title, which then asks for the target.</summary>
    public bool resetToTitle;
    /// <summary>The fade-out time of that return.</summary>
    public float fadeOutSpeed;

    /// <summary>A screen transition is running; the interface sets it at start-up (none: never).</summary>
    public static Func<bool>? transitionsInProgress;

    internal static void ResetProcessState() => transitionsInProgress = null;

    public void OnClick()
    {
        var states = GameStateManager.Instance;
        if (states.Alive() && states.blockState) return;
        ApplyState(requiredState, returnToPreviousState, changeToState, resetToTitle, fadeOutSpeed);
    }

    public static void ApplyState(GameState requiredState, bool returnToPreviousState, GameState changeToState, bool resetToTitle = false, float fadeOutSpeed = 0f)
    {
        var target = returnToPreviousState ? GameStateManager.previousGameState : changeToState;
        if (requiredState != GameState.None && requiredState != GameStateManager.currentGameState) return;
        if (transitionsInProgress?.Invoke() == true) return;
        var states = GameStateManager.Instance;
        if (!states.Alive()) return;
        if (resetToTitle) states.StartCoroutine(states.ResetToTitle(fadeOutSpeed, target, states.zenModeActive));
        else states.ChangeGameState(target, -1f);
    }
}
