using System.Collections;
using System.Text.Json;
using Tevo.Engine.Audio;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Core;

/// <summary>Holds the one game state and is the single switch between states: it refuses changes the authored table
/// does not permit, turns a few requests into other states, sets the device's sleep, hides the screen of the state
/// left and shows the one of the state entered, and runs the entered state's actions in the other subsystems.
/// No event is raised: other code reads <see cref="currentGameState"/>.</summary>
public sealed class GameStateManager : Singleton<GameStateManager>
{
    /// <summary>The states that may follow one state; an empty list permits every state.</summary>
    public sealed class StatePath
    {
        public List<GameState> permittedStates = new();
    }

    public const string GAME_SCENE_NAME = "Tevo";
    public const string DataFile = "core/game_states.json";
    public static readonly int StateCount = Enum.GetValues<GameState>().Length;

    public static GameState currentGameState;
    public static GameState previousGameState;

    static readonly List<GuiScreen> guiScreens = new();
    static readonly List<GameState> noRestriction = new();

    /// <summary>Indexed by the current state's number: the states that may follow it.</summary>
    public StatePath[] permittedStatePaths = NewTable();
    /// <summary>A Zen run is being played.</summary>
    public bool zenModeActive;
    /// <summary>The manager's own claim on the time scale; the world pause drives it.</summary>
    public TimeManager.TimeRequest? timeRequest;
    /// <summary>The credits logo, when the scene has one.</summary>
    public GameObject? creditsLogo;
    /// <summary>Music dim while the world is paused, and how long the dim takes (real seconds).</summary>
    public float pauseMusicDim = 0.3f;
    public float musicDimTime = 0.5f;

    public static StatePath[] NewTable()
    {
        var table = new StatePath[StateCount];
        for (int i = 0; i < table.Length; i++) table[i] = new StatePath();
        return table;
    }

    public GuiScreen? currentScreen => GetScreenForState(currentGameState);
    public GuiScreen? previousScreen => GetScreenForState(previousGameState);

    /// <summary>The states that may follow the current one; empty when every state may.</summary>
    public List<GameState> currentPermittedStates
    {
        get
        {
            int i = (int)currentGameState;
            if (i < 0 || i >= permittedStatePaths.Length) return noRestriction;
            return permittedStatePaths[i]?.permittedStates ?? noRestriction;
        }
    }

    /// <summary>A return to the title is running.</summary>
    public bool isResetting;
    /// <summary>A scene-loaded notification has arrived since the last reload was started.</summary>
    public bool levelLoaded;

    public override void OnSceneLoaded(Scene scene) => levelLoaded = true;

    /// <summary>Reloads the main scene behind the closed interface and walks the states from none to the title (and on
    /// to <paramref name="nextState"/>) at once; its waits use real time, so it completes from a paused game.
    /// A second return asked for meanwhile is ignored.</summary>
    public IEnumerator ResetToTitle(float delay, GameState nextState, bool zenmode)
    {
        if (isResetting) yield break;
        isResetting = true;
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.currentTransitions.Add(gameObject);
        var audio = AudioManager.Instance;
        if (audio.Alive())
        {
            if (audio.musicVolume > 0f) SoundSystem.StopMusic(delay);
            audio.RepoolAudioObjects();
        }
        yield return new WaitForSecondsRealtime(delay);

        zenModeActive = zenmode;
        var time = TimeManager.Instance;
        if (time.Alive()) time.deltaSamplingIsPaused = true;
        levelLoaded = false;
        SceneManager.LoadScene(GAME_SCENE_NAME);
        while (!levelLoaded) yield return null;

        if (time.Alive()) time.deltaSamplingIsPaused = false;
        PauseGame(false);
        var shown = currentScreen;
        if (shown != null && gui.Alive()) gui.ShowScreen(shown, false, 0f, 0f);
        currentGameState = GameState.None;
        ChangeGameState(GameState.TitleScreen, 0f);
        if (nextState != GameState.TitleScreen)
        {
            yield return null;
            zenModeActive = zenmode;
            ChangeGameState(nextState, 0f);
        }
        SoundSystem.UnpauseCategory(SoundSystem.SfxCategory);
        if (gui.Alive()) gui.currentTransitions.Remove(gameObject);
        isResetting = false;
    }

    public override void Start()
    {
        ClaimTimeRequest();
        var save = SaveManager.Instance;
        if (save.Alive() && !save.init) save.Init();
        // The game opens black and fades in.
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.fadeToBlack.Alive())
        {
            gui.fadeToBlack.screenTransition.Show(0f);
            gui.FadeToBlack(false, 3f, 0.3f);
        }
    }

    void ClaimTimeRequest()
    {
        if (timeRequest != null && timeRequest.obj == gameObject) return;
        var time = TimeManager.Instance;
        timeRequest = time.Alive() ? time.MakeRequest(gameObject) : null;
    }

    /// <summary>Requests a change of state. <paramref name="speed"/> is the length of the screen transitions in seconds:
    /// -1 each screen's own, 0 at once.</summary>
    public void ChangeGameState(GameState newGameState, float speed = -1f)
    {
        if (newGameState == currentGameState)
        {
            Log.Warning($"GameState '{newGameState}' is already active!", this);
            return;
        }
        var permitted = currentPermittedStates;
        if (permitted.Count > 0 && !permitted.Contains(newGameState))
        {
            Log.Warning($"Not permitted to transition from {currentGameState} to {newGameState}", this);
            return;
        }

        Screen.sleepTimeout = newGameState == GameState.Gameplay ? Screen.NeverSleep : Screen.SystemSetting;

        var target = newGameState;
        if (newGameState == GameState.LevelUp)
        {
            var goals = GoalManager.Instance;
            bool keep = false;
            if (goals.Alive())
            {
                goals.UpdateFailedAttempts();
                keep = goals.updateRequired || goals.showGoalSkip;
            }
            if (!keep) target = GameState.EndOfRun;
        }
        else if (zenModeActive && newGameState == GameState.Pause && currentGameState == GameState.Gameplay)
        {
            target = GameState.PhotoMode;
        }
        else if (newGameState == GameState.Debug)
        {
            return;
        }
        else if (newGameState == GameState.GameOver && GameOverIgnored())
        {
            return;
        }

        previousGameState = currentGameState;
        currentGameState = target;
        SwitchScreens(speed);
        EnterState(target, previousGameState);
    }

    /// <summary>A change whose state arrives boxed, as the completion argument of a tween.</summary>
    public void ChangeGameStateGeneric(object? state)
    {
        if (state is GameState s) ChangeGameState(s, -1f);
        else Log.Warning($"[GameStateManager] ChangeGameStateGeneric needs a game state, not '{state}'", this);
    }

    bool GameOverIgnored()
    {
        if (zenModeActive) return true;
        var debug = DebugManager.Instance;
        if (debug.Alive() && debug.disableGameOver) return true;
        var tutorial = TutorialManager.Instance;
        return tutorial.Alive() && tutorial.tutorialActive;
    }

    void SwitchScreens(float speed)
    {
        var hide = GetScreenForState(previousGameState);
        var show = GetScreenForState(currentGameState);
        if (hide == null && show == null) return;
        var gui = GUIManager.Instance;
        if (!gui.Alive())
        {
            Log.Warning($"[GameStateManager] No interface manager: the screens of {previousGameState} and {currentGameState} stay as they are", this);
            return;
        }
        if (hide != null) gui.ShowScreen(hide, false, speed, hide.screenDelay);
        if (show != null) gui.ShowScreen(show, true, speed, show.screenDelay);
    }

    void EnterState(GameState state, GameState from)
    {
        switch (state)
        {
            case GameState.TitleScreen:
                var lighting = LightingManager.Instance;
                if (lighting.Alive() && lighting.components.starsTop.Alive()) lighting.components.starsTop.SetActive(false);
                if (creditsLogo.Alive()) creditsLogo.SetActive(false);
                SetMusicStarted(false);
                break;
            case GameState.Gameplay:
                var lights = LightingManager.Instance;
                if (lights.Alive() && lights.components.backgroundFollow.Alive()) lights.components.backgroundFollow.enabled = true;
                if (from is GameState.Pause or GameState.Debug or GameState.PhotoMode or GameState.RecordMenu) ResumeAfterPause();
                else if (from == GameState.GameOver) SetMusicStarted(false);
                break;
            case GameState.Pause:
                PauseGame(true);
                break;
            case GameState.GameOver:
                PauseMusicForResults();
                PauseGame(false);
                var sounds = AudioManager.Instance;
                if (sounds.Alive()) sounds.PlaySound("GameOver", 1f, null, 0f, 1f);
                StopTimedPowerUps();
                break;
            case GameState.LevelUp:
                PauseMusicForResults();
                break;
            case GameState.EndOfRun:
                var stats = StatsManager.Instance;
                if (stats.Alive()) stats.EndOfRun();
                break;
            case GameState.PhotoMode:
                PauseGame(true);
                break;
        }
    }

    /// <summary>The music fades out over 2 s and waits: a continue resumes it.</summary>
    static void PauseMusicForResults()
    {
        var audio = AudioManager.Instance;
        if (audio.Alive() && audio.musicVolume > 0f) SoundSystem.PauseMusic(2f);
    }

    static void SetMusicStarted(bool started)
    {
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.musicStarted = started;
    }

    /// <summary>Play resumes at once: the resume countdown belongs to the in-run display, which resumes at once
    /// itself whenever it is not showing.</summary>
    void ResumeAfterPause() => PauseGame(false);

    static void StopTimedPowerUps()
    {
        var collectables = CollectableManager.Instance;
        if (!collectables.Alive()) return;
        foreach (var powerUp in collectables.timedPowerUps)
            if (powerUp.Alive()) powerUp.StopTimer();
    }

    /// <summary>Pauses or resumes the game world: sound, music dim and the manager's time request (effective from the
    /// next frame).</summary>
    public void PauseGame(bool pause)
    {
        float scale = pause ? 0f : 1f;
        float dim = pause ? pauseMusicDim : 1f;
        var audio = AudioManager.Instance;
        if (audio.Alive())
        {
            audio.PauseSound(pause);
            audio.DimMusicVolume(dim, musicDimTime);
        }
        ClaimTimeRequest();
        if (timeRequest != null) timeRequest.scale = scale;
    }

    /// <summary>Adds a screen to the registry unless it is there; the first screen of a state is the one used.</summary>
    public static void RegisterScreen(GuiScreen screen)
    {
        if (screen is null || guiScreens.Contains(screen)) return;
        guiScreens.Add(screen);
    }

    /// <summary>The first registered screen bound to the state, or none.</summary>
    public static GuiScreen? GetScreenForState(GameState state)
    {
        foreach (var screen in guiScreens)
            if (screen.Alive() && screen.associatedState == state) return screen;
        return null;
    }

    /// <summary>Applies data/core/game_states.json to a manager template: the permitted-state table and the pause dim.</summary>
    public void Configure(JsonElement? settings)
    {
        permittedStatePaths = ReadTable(settings);
        if (settings is not { } s) return;
        pauseMusicDim = GameData.Float(s, "pauseMusicDim", pauseMusicDim, 0f, 1f, DataFile);
        musicDimTime = GameData.Float(s, "musicDimTime", musicDimTime, 0f, 10f, DataFile);
    }

    /// <summary>The permitted-state table, one entry per state. A state without an entry permits every state (with a
    /// warning); unknown names are skipped with a warning.</summary>
    public static StatePath[] ReadTable(JsonElement? settings)
    {
        var table = NewTable();
        if (settings is not { } root || root.ValueKind != JsonValueKind.Object ||
            !root.TryGetProperty("permittedStatePaths", out var paths) || paths.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[GameStateManager] {DataFile} has no \"permittedStatePaths\" table: every change of state is permitted");
            return table;
        }
        var given = new bool[StateCount];
        foreach (var entry in paths.EnumerateObject())
        {
            if (!TryParseState(entry.Name, out var from))
            {
                Log.Warning($"[GameStateManager] {DataFile}: '{entry.Name}' is not a game state; its entry is ignored");
                continue;
            }
            given[(int)from] = true;
            if (entry.Value.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"[GameStateManager] {DataFile}: the entry of {from} is not a list; every state may follow it");
                continue;
            }
            var list = table[(int)from].permittedStates;
            foreach (var item in entry.Value.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && TryParseState(item.GetString(), out var to))
                {
                    if (!list.Contains(to)) list.Add(to);
                }
                else
                {
                    Log.Warning($"[GameStateManager] {DataFile}: '{item}' in the entry of {from} is not a game state; skipped");
                }
            }
        }
        for (int i = 0; i < StateCount; i++)
            if (!given[i])
                Log.Warning($"[GameStateManager] {DataFile} has no entry for {(GameState)i}: every state may follow it");
        return table;
    }

    static bool TryParseState(string? name, out GameState state) =>
        Enum.TryParse(name, false, out state) && Enum.IsDefined(state) && !int.TryParse(name, out _);

    internal static void ResetProcessState()
    {
        currentGameState = GameState.None;
        previousGameState = GameState.None;
        guiScreens.Clear();
    }
}
