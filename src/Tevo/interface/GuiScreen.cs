using Tevo.Core;

namespace Tevo.Interface;

/// <summary>The screen of one game state. It registers itself when created; the state machine shows and hides it.</summary>
public sealed class GuiScreen : Component
{
    public GameState associatedState;
    /// <summary>Further states the same screen serves (the menu is the pause's and the title's).</summary>
    public GameState[] alsoServes = [];
    /// <summary>Switch the screen off right after it registers.</summary>
    public bool disableOnAwake = true;
    /// <summary>Unscaled seconds before this screen shows or hides on a state change.</summary>
    public float screenDelay;
    public GuiScreenTransition screenTransition = new();
    /// <summary>Named sequences other code plays on this screen.</summary>
    public GuiAnimationSequence[] animationSequences = [];

    public override void Awake()
    {
        screenTransition ??= new GuiScreenTransition();
        if (screenTransition.obj is null) screenTransition.obj = gameObject;
        GameStateManager.RegisterScreen(this);
        if (disableOnAwake) gameObject.SetActive(false);
    }

    public override void OnDisable() => screenTransition?.ReleaseBlur();

    public bool Serves(GameState state)
    {
        if (associatedState == state) return true;
        foreach (var s in alsoServes)
            if (s == state) return true;
        return false;
    }

    public GuiAnimationSequence? GetAnimationSequence(string name)
    {
        foreach (var s in animationSequences)
            if (s != null && s.name == name) return s;
        return null;
    }

    public void PlayAnimationSequence(string name) => GetAnimationSequence(name)?.PlaySequence();
}
