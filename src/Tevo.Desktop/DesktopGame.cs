using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tevo.Engine.Loop;
using EngineScreen = Tevo.Engine.Loop.Screen;

namespace Tevo.Desktop;

/// <summary>The window: drives the engine loop from MonoGame's update and draw, and turns window events into pause and quit.</summary>
public sealed class DesktopGame : Game
{
    readonly GraphicsDeviceManager graphics;
    readonly Options options;
    readonly GameLoop loop;
    readonly IFrameRenderer renderer;
    readonly Action<GameLoop>? beforeFirstFrame;
    int framesRun;
    int displayRefresh;
    bool shown;
    /// <summary>Holds the frames to the display's rate where it gives no vertical sync.</summary>
    public readonly FramePacer pacer = new();
    bool paused;
    bool toggleHeld;
    bool shotFailed;
    public int exitCode { get; private set; }

    public DesktopGame(Options options, GameLoop loop, IFrameRenderer renderer, Action<GameLoop>? beforeFirstFrame = null)
    {
        this.options = options;
        this.loop = loop;
        this.renderer = renderer;
        this.beforeFirstFrame = beforeFirstFrame;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.width,
            PreferredBackBufferHeight = options.height,
            IsFullScreen = options.fullScreen,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tevo";
        Input.DesktopTextInput.Install(Window);
        SystemBrowser.Install();
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        Exiting += (_, _) => loop.SendApplicationQuit();
    }

    void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        Application.isFocused = !value;
        loop.SendApplicationPause(value);
    }

    protected override void Initialize()
    {
        base.Initialize();
        displayRefresh = FramePacer.DisplayRefreshRate();
        SyncScreenSize();
        renderer.Load(GraphicsDevice);
        beforeFirstFrame?.Invoke(loop);
    }

    void SyncScreenSize()
    {
        EngineScreen.width = Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferWidth);
        EngineScreen.height = Math.Max(1, GraphicsDevice.PresentationParameters.BackBufferHeight);
        EngineScreen.fullScreen = graphics.IsFullScreen;
        Microsoft.Xna.Framework.Input.Touch.TouchPanel.DisplayWidth = EngineScreen.width;
        Microsoft.Xna.Framework.Input.Touch.TouchPanel.DisplayHeight = EngineScreen.height;
    }

    protected override void Update(GameTime gameTime)
    {
        // A capture run advances a fixed 1/60 s a frame whatever the clock says, so it is left to run flat out.
        pacer.SetRate(options.frames.HasValue ? 0 : FramePacer.RateFor(Time.targetFrameRate, displayRefresh));
        pacer.Wait();
        HandleFullScreenKeys();
        SyncScreenSize();
        // A capture run steps at a fixed rate so screenshots do not depend on how fast the machine is.
        float dt = options.frames.HasValue ? 1f / 60f : (float)gameTime.ElapsedGameTime.TotalSeconds;
        loop.Step(dt);
        framesRun++;
        if (Application.isQuitting) Exit();
        base.Update(gameTime);
    }

    void HandleFullScreenKeys()
    {
        var k = Keyboard.GetState();
        bool alt = k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
        bool toggle = k.IsKeyDown(Keys.F11) || (alt && k.IsKeyDown(Keys.Enter));
        if (toggle && !toggleHeld) graphics.ToggleFullScreen();
        toggleHeld = toggle;
    }

    protected override void Draw(GameTime gameTime)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        renderer.Render(GraphicsDevice, w, h);
        bool last = options.frames.HasValue && framesRun >= options.frames.Value;
        // One run pictures several moments; a picture that cannot be written fails the run like the last one does.
        if (options.screenshotsAt != null)
            foreach (var (frame, file) in options.screenshotsAt)
                if (frame == framesRun && !Screenshot.SaveBackBuffer(GraphicsDevice, file)) shotFailed = true;
        if (last && options.screenshot != null && !Screenshot.SaveBackBuffer(GraphicsDevice, options.screenshot)) shotFailed = true;
        if (last && shotFailed) exitCode = 1;
        base.Draw(gameTime);
        if (last) Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (shown) return;
        shown = true;
        StartupTimes.LogFirstFrame();
    }

    protected override void UnloadContent()
    {
        renderer.Unload();
        base.UnloadContent();
    }
}
