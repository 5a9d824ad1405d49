using System.Collections;
using System.Text.Json;
using Tevo.Engine.Audio;
using Tevo.Engine.Physics;
using Tevo.Engine.Tweening;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.Services;
using Tevo.World;

namespace Tevo.Core;

/// <summary>Holds the one game state and is the single switch between states: it refuses changes the authored table
/// does not permit, turns a few requests into other states, sets the device's sleep, hides the screen of the state
/// left and shows the one of the state entered, and then announces the entry: each subsystem acts on it in the
/// order the start-up wiring listens (<see cref="stateEntered"/>). Other code reads <see cref="currentGameState"/>.</summary>
public sealed class GameStateManager : Singleton<GameStateManager>
{
    /// <summary>The states that may follow one state; an empty list permits every state.</summary>
    public sealed class StatePath
    {
        public List<GameState> permittedStates = new();
    }

    public const string GAME_SCENE_NAME = "Tevo";
    public const string DataFile = "core/game_states.json";
    /// <summary>The title slope's scene object, which carries the goal flag.</summary>
    public const string StartSceneName = "Start Scene";
    public static readonly int StateCount = Enum.GetValues<GameState>().Length;

    public static GameState currentGameState;
    public static GameState previousGameState;

    static readonly List<GuiScreen> guiScreens = new();

    /// <summary>A subsystem's part in entering a state, run after the screens have switched.</summary>
    public delegate void StateEntered(GameStateManager states, GameState state, GameState from);

    /// <summary>Raised on entering every state; the listeners act in the order they were added, which is the order
    /// in which the game's parts of a state entry must happen.</summary>
    public static event StateEntered? stateEntered;

    /// <summary>Begins the in-run display's countdown out of a pause or a rescue flight, true when there is a display to run it.</summary>
    public static Func<bool>? beginResumeCountdown;
    /// <summary>The scene's own part of the per-scene set-up, run as the manager takes up a scene.</summary>
    public static Action? sceneInitialised;
    /// <summary>The slope's creatures at the run start, told whether the run is a Zen ride (the llamas keep still then).</summary>
    public static Action<bool>? creaturesAtRunStart;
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

    /// <summary>Set by the splash screen when it loads the main scene: it then asks for the intro and fades in itself.</summary>
    public static bool startedFromSplash;

    /// <summary>Set by the capture tools; nothing reads it.</summary>
    public bool quickStart;
    /// <summary>Test switches read once at start-up: jump into a normal or Zen run as a shortcut launch does.</summary>
    public bool testSkipToNormal, testSkipToZen;
    /// <summary>Test switches read every frame: restart into a normal or Zen run as a shortcut resume does.</summary>
    public bool testResetToNormal, testResetToZen;
    /// <summary>The next run start waits until <see cref="startupWait"/> seconds of game time since launch.</summary>
    public bool useStartupWait;
    public float startupWait = 10f;
    public Vector3 introCamStartPosition = new(25f, 65f, 0f);
    public Vector3 introCamEndPosition = new(25f, 6f, 0f);
    /// <summary>Camera pitch in degrees at the start of the intro.</summary>
    public float introCamStartRotation = -30f;
    public float introTime = 14f;
    /// <summary>The rest of the flight after a skip.</summary>
    public float introTimeShort = 0.5f;
    public EaseType introEaseType = EaseType.QuadInOut;
    /// <summary>Real seconds since launch before any input may skip the intro.</summary>
    public float introSkipAfter = 2f;
    /// <summary>Seconds of game time from the run start to the rider's first jump, in two waits.</summary>
    public float playerStartWait = 1.2f, playerStartWaitExtra = 0.3f;
    /// <summary>Real seconds a return to the title waits for the reloaded scene before it gives up.</summary>
    public float sceneLoadTimeout = 10f;
    /// <summary>The intro was skipped once in this process.</summary>
    public bool introSkipped;
    /// <summary>A return to the title is running.</summary>
    public bool isResetting;
    /// <summary>A scene-loaded notification has arrived since the last reload was started.</summary>
    public bool levelLoaded;
    /// <summary>Set by the jump into a run: a fade-in made by the start-up then lasts 1.35 s instead of 3 s.</summary>
    public bool shortenFadeDuration;
    /// <summary>True while the run start waits for the start-up wait; state buttons ignore clicks meanwhile.</summary>
    public bool blockState;

    /// <summary>From a crash until a continue or the end of the run: the run's statistics, score and goals stand still.</summary>
    public static bool runOver => currentGameState is GameState.GameOver or GameState.LevelUp or GameState.EndOfRun;

    static readonly Vector2 gravity = new(0f, -25f);
    Action? introDone;

    public override void OnSceneLoaded(Scene scene)
    {
        Init();
        levelLoaded = true;
    }

    /// <summary>Per-scene set-up: the credits logo, the start scene's goal flag (<see cref="sceneInitialised"/>) and
    /// the 2D gravity.</summary>
    public void Init()
    {
        creditsLogo = GameObject.Find("1 Credits");
        isResetting = false;
        sceneInitialised?.Invoke();
        Physics2D.gravity = gravity;
    }

    public override void Start()
    {
        if (testSkipToNormal)
        {
            testSkipToNormal = false;
            useStartupWait = true;
            StartCoroutine(SkipToGameplay(false, false, 1f));
        }
        if (testSkipToZen)
        {
            testSkipToZen = false;
            useStartupWait = true;
            StartCoroutine(SkipToGameplay(false, true, 1f));
        }
        ClaimTimeRequest();
        Init();
        var save = SaveManager.Instance;
        if (save.Alive() && !save.init) save.Init();
        var achievements = AchievementManager.Instance;
        if (achievements.Alive()) achievements.AuthenticateIfConsented();
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.fadeToBlack.Alive())
        {
            gui.fadeToBlack.gameObject.SetActive(true);
            gui.fadeToBlack.screenTransition.Show(0f);
        }
        var lighting = LightingManager.Instance;
        if (lighting.Alive()) lighting.ambientVolume = 0f;
        if (startedFromSplash) return;
        // The main scene is the first of the process: nobody else asks for the intro.
        if (currentGameState == GameState.None) ChangeGameState(GameState.Intro, -1f);
        if (gui.Alive()) gui.FadeToBlack(false, shortenFadeDuration ? 1.35f : 3f, 0.3f);
        shortenFadeDuration = false;
    }

    public override void Update()
    {
        if (testResetToNormal)
        {
            testResetToNormal = false;
            StartCoroutine(SkipToGameplay(true, false, 1f));
        }
        if (testResetToZen)
        {
            testResetToZen = false;
            StartCoroutine(SkipToGameplay(true, true, 1f));
        }
    }

    /// <summary>The application went to the background: a run pauses. Coming back changes nothing here.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused && currentGameState == GameState.Gameplay) ChangeGameState(GameState.Pause, -1f);
    }

    static CameraScript? GameCamera => CameraScript.Instance.Alive() ? CameraScript.Instance : null;

    /// <summary>The camera's tracking point flies down from high above the slope while the camera pitches up to level;
    /// the title follows. Runs on the interface clock.</summary>
    void IntroFlight()
    {
        var cam = GameCamera;
        if (cam == null || !cam.trackingTrans.Alive())
        {
            Log.Warning("[GameStateManager] No game camera to fly the intro with; the title follows at once", this);
            ChangeGameState(GameState.TitleScreen, -1f);
            return;
        }
        var tracking = cam.trackingTrans!;
        tracking.position = introCamStartPosition;
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathHelper.ToRadians(introCamStartRotation));
        introDone ??= IntroDone;
        Tween.Move(tracking, introCamEndPosition, introTime).SetEase(introEaseType).SetClock(TweenClock.Manual).OnComplete(introDone);
        Tween.Rotate(cam.transform, Quaternion.Identity, introTime).SetEase(introEaseType).SetClock(TweenClock.Manual);
        TweenAmbient(0f, 1f, introTime, TweenClock.Manual);
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlayMusic("IntroMusic", 0.5f, 0f);
    }

    Action<float>? setAmbient;

    /// <summary>Glides the ambient sound of the lighting manager; a start below 0 starts from where it stands.</summary>
    void TweenAmbient(float from, float to, float time, TweenClock clock)
    {
        var lighting = LightingManager.Instance;
        if (!lighting.Alive()) return;
        if (from < 0f) from = lighting.ambientVolume;
        setAmbient ??= SetAmbient;
        Tween.Value(lighting.gameObject, from, to, time).SetClock(clock).OnUpdate(setAmbient);
    }

    static void SetAmbient(float value)
    {
        var lighting = LightingManager.Instance;
        if (lighting.Alive()) lighting.UpdateAmbientVolume(value);
    }

    void IntroDone() => ChangeGameStateGeneric(GameState.TitleScreen);

    /// <summary>Finishes the intro flight in a short glide, once the tutorial is complete and the launch is at least
    /// <see cref="introSkipAfter"/> real seconds old; otherwise nothing.</summary>
    public void SkipIntro()
    {
        if (introSkipped || Time.realtimeSinceStartup < introSkipAfter || currentGameState != GameState.Intro) return;
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Alive() || !tutorial.tutorialComplete) return;
        var cam = GameCamera;
        if (cam == null || !cam.trackingTrans.Alive()) return;
        introSkipped = true;
        Tween.Cancel(cam.trackingTrans);
        Tween.Cancel(cam.transform);
        introDone ??= IntroDone;
        Tween.Move(cam.trackingTrans!, introCamEndPosition, introTimeShort).SetEase(EaseType.QuadOut).OnComplete(introDone);
        Tween.Rotate(cam.transform, Quaternion.Identity, introTimeShort).SetEase(EaseType.QuadOut);
        var lighting = LightingManager.Instance;
        if (lighting.Alive()) Tween.Cancel(lighting.gameObject);
        TweenAmbient(-1f, 1f, introTimeShort, TweenClock.Game);
    }

    /// <summary>Holds the rider for the run start, then lets it jump off from sitting and turns the camera to it.</summary>
    public IEnumerator PlayerStart()
    {
        var player = Player.Instance;
        var board = player.Alive() ? player.snowboard : null;
        if (board.Alive()) board!.preventJump = 100f;
        blockState = true;
        if (useStartupWait)
            while (Time.time < startupWait) yield return null;
        blockState = false;
        creaturesAtRunStart?.Invoke(zenModeActive);
        yield return new WaitForSeconds(playerStartWait);
        yield return new WaitForSeconds(playerStartWaitExtra);
        if (board.Alive()) board!.preventJump = 0f;
        if (player.Alive()) player.TouchDown();
        if (board.Alive()) board!.doubleJumped = true;
        var cam = GameCamera;
        if (cam != null) cam.TrackPlayer(true, 2f, 0f, false);
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound(zenModeActive ? "ZenStart" : "StartGame", 1f, null, 0f, 1f);
    }

    /// <summary>Changes state after <paramref name="delay"/> seconds of unscaled time; into a run, a finger still down
    /// is not taken as a new press.</summary>
    public IEnumerator ChangeGameStateAfterDelay(GameState newGameState, float delay)
    {
        double end = Time.unscaledTimeAsDouble + delay;
        while (Time.unscaledTimeAsDouble < end) yield return null;
        if (newGameState == GameState.Gameplay) Tevo.Engine.UI.UICamera.ClearTouches();
        ChangeGameState(newGameState, -1f);
    }

    /// <summary>Reloads the main scene behind black and walks the states from none to the title (and on to
    /// <paramref name="nextState"/>) at once. Its waits use real time, so it completes from a paused game; a second
    /// return asked for meanwhile is ignored. A reload that never completes gives up after
    /// <see cref="sceneLoadTimeout"/>, so interface input is not held off for ever.</summary>
    public IEnumerator ResetToTitle(float delay, GameState nextState, bool zenmode)
    {
        if (isResetting) yield break;
        isResetting = true;
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.currentTransitions.Add(gameObject);
        StopCoroutine(nameof(PlayerStart));
        var audio = AudioManager.Instance;
        if (audio.Alive())
        {
            if (audio.musicVolume > 0f) SoundSystem.StopMusic(delay);
            audio.RepoolAudioObjects();
        }
        TweenAmbient(-1f, 0f, delay, TweenClock.Game);
        if (gui.Alive()) gui.FadeToBlack(true, delay, 0f);
        double end = Time.realtimeSinceStartupAsDouble + delay;
        while (Time.realtimeSinceStartupAsDouble < end) yield return null;

        zenModeActive = zenmode;
        var time = TimeManager.Instance;
        if (time.Alive()) time.deltaSamplingIsPaused = true;
        levelLoaded = false;
        SceneManager.LoadScene(GAME_SCENE_NAME);
        double giveUp = Time.realtimeSinceStartupAsDouble + sceneLoadTimeout;
        while (!levelLoaded && Time.realtimeSinceStartupAsDouble < giveUp) yield return null;
        if (time.Alive()) time.deltaSamplingIsPaused = false;
        gui = GUIManager.Instance;

        if (!levelLoaded)
        {
            Log.Error($"[GameStateManager] The main scene did not finish loading within {sceneLoadTimeout} s; the return to the title is given up", this);
            PauseGame(false);
            EndReset(gui, delay);
            yield break;
        }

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
        EndReset(gui, delay);
    }

    void EndReset(GUIManager? gui, float delay)
    {
        if (gui.Alive()) gui!.FadeToBlack(false, 1f, 0.8f);
        SoundSystem.UnpauseCategory(SoundSystem.SfxCategory);
        TweenAmbient(-1f, 1f, delay, TweenClock.Game);
        if (gui.Alive()) gui!.currentTransitions.Remove(gameObject);
        isResetting = false;
    }

    /// <summary>Straight into a run, as a home-screen shortcut does: at launch by walking the states from none through
    /// the title, while the game runs by a return to the title that goes on into the run.</summary>
    public IEnumerator SkipToGameplay(bool restart, bool zenmode, float delay = 1f)
    {
        shortenFadeDuration = true;
        var gui = GUIManager.Instance;
        if (!restart)
        {
            zenModeActive = zenmode;
            var time = TimeManager.Instance;
            if (time.Alive()) time.deltaSamplingIsPaused = false;
            if (timeRequest != null) PauseGame(false);
            var shown = currentScreen;
            if (shown != null && gui.Alive()) gui.ShowScreen(shown, false, 0f, 0f);
            currentGameState = GameState.None;
            ChangeGameState(GameState.TitleScreen, 0f);
            yield return null;
            zenModeActive = zenmode;
            ChangeGameState(GameState.Gameplay, 0f);
            SoundSystem.UnpauseCategory(SoundSystem.SfxCategory);
            TweenAmbient(-1f, 1f, delay, TweenClock.Game);
            gui = GUIManager.Instance;
            if (gui.Alive()) gui.currentTransitions.Remove(gameObject);
            yield break;
        }
        StartCoroutine(ResetToTitle(0.3f, GameState.Gameplay, zenmode));
        while (isResetting) yield return null;
        if (!zenmode) yield break;
        var title = GameObject.Find("Start Scene/Title/Title GUI");
        var panel = title.Alive() ? title!.GetComponentInChildren<Tevo.Engine.UI.UIPanel>(true) : null;
        if (panel != null) panel.alpha = 0f;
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
            // Photo mode has no way out without its screen: until one is registered a Zen ride pauses as any run.
            if (GetScreenForState(GameState.PhotoMode) != null) target = GameState.PhotoMode;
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
        // The path through the states is what a replayed script is checked by.
        Log.Info($"[GameStateManager] {previousGameState} -> {target}", this);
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

    void EnterState(GameState state, GameState from) => stateEntered?.Invoke(this, state, from);

    /// <summary>The manager's own part in entering a state: the title's credits and music flag, the intro flight, the
    /// rider's hold at a run start, the pauses of the world and the music, the end of the run's statistics.</summary>
    public static void OnGameStateEntered(GameStateManager states, GameState state, GameState from)
    {
        switch (state)
        {
            case GameState.TitleScreen:
                if (states.creditsLogo.Alive()) states.creditsLogo.SetActive(false);
                SetMusicStarted(false);
                break;
            case GameState.Intro:
                states.IntroFlight();
                break;
            case GameState.Gameplay:
                if (from == GameState.TitleScreen) states.StartCoroutine(nameof(PlayerStart));
                else if (from == GameState.GameOver)
                {
                    SetMusicStarted(false);
                    var runStats = StatsManager.Instance;
                    if (!states.zenModeActive && runStats.Alive()) runStats.BeginLoggingStats();
                }
                break;
            case GameState.Pause:
                states.PauseGame(true);
                break;
            case GameState.GameOver:
                PauseMusicForResults();
                states.PauseGame(false);
                var sounds = AudioManager.Instance;
                if (sounds.Alive()) sounds.PlaySound("GameOver", 1f, null, 0f, 1f);
                var crashedRun = StatsManager.Instance;
                if (crashedRun.Alive()) crashedRun.StopLoggingStats();
                break;
            case GameState.LevelUp:
                PauseMusicForResults();
                break;
            case GameState.EndOfRun:
                var stats = StatsManager.Instance;
                if (stats.Alive()) stats.EndOfRun();
                break;
            case GameState.PhotoMode:
                states.PauseGame(true);
                break;
        }
    }

    /// <summary>What follows the rider's and the tutorial's parts in entering play: from the title the run's
    /// statistics start and the title music stops; after a pause play resumes.</summary>
    public static void OnPlayEntered(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.Gameplay) return;
        if (from == GameState.TitleScreen)
        {
            var stats = StatsManager.Instance;
            if (!states.zenModeActive && stats.Alive()) stats.BeginLoggingStats();
            var audio = AudioManager.Instance;
            if (audio.Alive() && audio.musicVolume > 0f) SoundSystem.StopMusic(1f);
        }
        else if (from is GameState.Pause or GameState.Debug or GameState.PhotoMode or GameState.RecordMenu)
        {
            // Through the in-run display's countdown; without the display at once.
            if (beginResumeCountdown?.Invoke() != true) states.PauseGame(false);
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
            if (screen.Alive() && screen.Serves(state)) return screen;
        return null;
    }

    /// <summary>Applies data/core/game_states.json to a manager template: the permitted-state table, the pause dim and
    /// the timings of the run flow.</summary>
    public void Configure(JsonElement? settings)
    {
        permittedStatePaths = ReadTable(settings);
        if (settings is not { } s) return;
        pauseMusicDim = GameData.Float(s, "pauseMusicDim", pauseMusicDim, 0f, 1f, DataFile);
        musicDimTime = GameData.Float(s, "musicDimTime", musicDimTime, 0f, 10f, DataFile);
        const string f = DataFile;
        introCamStartPosition = WorldDataReader.Vector3(s, nameof(introCamStartPosition), introCamStartPosition, f);
        introCamEndPosition = WorldDataReader.Vector3(s, nameof(introCamEndPosition), introCamEndPosition, f);
        introCamStartRotation = GameData.Float(s, nameof(introCamStartRotation), introCamStartRotation, -90f, 90f, f);
        introTime = GameData.Float(s, nameof(introTime), introTime, 0.1f, 120f, f);
        introTimeShort = GameData.Float(s, nameof(introTimeShort), introTimeShort, 0.05f, 10f, f);
        introEaseType = WorldDataReader.Enum(s, nameof(introEaseType), introEaseType, f);
        introSkipAfter = GameData.Float(s, nameof(introSkipAfter), introSkipAfter, 0f, 60f, f);
        startupWait = GameData.Float(s, nameof(startupWait), startupWait, 0f, 120f, f);
        playerStartWait = GameData.Float(s, nameof(playerStartWait), playerStartWait, 0f, 10f, f);
        playerStartWaitExtra = GameData.Float(s, nameof(playerStartWaitExtra), playerStartWaitExtra, 0f, 10f, f);
        sceneLoadTimeout = GameData.Float(s, nameof(sceneLoadTimeout), sceneLoadTimeout, 0.5f, 120f, f);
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
        startedFromSplash = false;
        currentGameState = GameState.None;
        previousGameState = GameState.None;
        guiScreens.Clear();
        stateEntered = null;
        beginResumeCountdown = null;
        sceneInitialised = null;
        creaturesAtRunStart = null;
    }
}
