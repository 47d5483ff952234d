using System.Reflection;
using Duskvale.Engine.Audio;
using Duskvale.Engine.Logging;
using Duskvale.Engine.Rendering;
using Duskvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// The desktop window. One engine frame per MonoGame update; MonoGame's own fixed step is off because
/// the engine accumulates its 60 Hz physics steps itself. Draws every camera's view of the world, then
/// the interface on top.
/// </summary>
public sealed class GameHost : Game, IWindowHost
{
    private const int WarmUpFrames = 10;

    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private FramePacer _pacer;
    private int _targetFps;
    private SpriteBatch? _batch;
    private WorldRenderer? _world;
    private UiRenderer? _ui;
    private Camera[] _cameras = new Camera[8];
    private int _framesDrawn;
    private bool _fullScreen;
    private int _windowedWidth;
    private int _windowedHeight;

    public GameHost(HostOptions options)
    {
        _options = options;
        var (width, height) = options.RememberWindow ? WindowSettings.Size : (options.Width, options.Height);
        _windowedWidth = width;
        _windowedHeight = height;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            // Full screen is a borderless window over the desktop: no mode switch, quick to leave, other screens untouched.
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        _targetFps = options.BenchFrames > 0 ? 0 : options.TargetFps;
        _pacer = new FramePacer(_targetFps);
        Textures = new TextureCache(options.ContentRoot);
        Input = new HostInput();
        Audio = new MonoGameAudioBackend(options.ContentRoot);
    }

    /// <summary>Runs once the window and graphics exist, before the first frame: load the first scene here.</summary>
    public event Action<GameHost>? Started;

    /// <summary>After each drawn frame (tests read the frame here).</summary>
    public event Action<GameHost>? FrameDrawn;

    /// <summary>
    /// While set, frames neither run the engine nor draw the world and interface (the window only clears), so
    /// another thread may use the engine meanwhile; tests that share one window between runs use it.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Frames per second the window holds to; 0 draws as fast as it can (measured runs, fast-forwarded tests).</summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _targetFps)
            {
                _targetFps = value;
                _pacer = new FramePacer(value);
            }
        }
    }

    public FontLibrary Fonts { get; private set; } = null!;

    public FontTextMeasurer Measurer { get; private set; } = null!;

    public TextureCache Textures { get; }

    public MonoGameAudioBackend Audio { get; }

    public HostInput Input { get; }

    public FrameStats Stats { get; } = new();

    public int FramesDrawn => _framesDrawn;

    /// <summary>The screenshot asked for on the command line could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>The last screenshot's pixels (RGBA, top row first).</summary>
    public byte[]? LastCapture { get; private set; }

    /// <summary>Background when no camera draws the window.</summary>
    public Rendering.Color Background { get; set; } = new(0.06f, 0.05f, 0.08f);

    /// <summary>
    /// Empties the engine: runtime, drawing registries, interface state and input; the interface measures text
    /// with the shipped fonts again. For the start and for tests that run many scenes in one window.
    /// </summary>
    public void ResetEngine()
    {
        EngineRuntime.Reset();
        RenderLists.Clear();
        EventSystem.Reset();
        Text.Measurer = Measurer;
        Rendering.Input.Reset();
        ApplyScreenSize();
    }

    /// <summary>Grabs the frame now in the back buffer (call from <see cref="FrameDrawn"/>).</summary>
    public byte[] CaptureFrame(out int width, out int height) => Screenshot.Capture(GraphicsDevice, out width, out height);

    /// <summary>Whether the window fills its screen (borderless); leaving restores the size it had before.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (value == _fullScreen || GraphicsDevice == null)
            {
                return;
            }

            if (value)
            {
                _windowedWidth = _graphics.PreferredBackBufferWidth;
                _windowedHeight = _graphics.PreferredBackBufferHeight;
                var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
            }

            _fullScreen = value;
            _graphics.IsFullScreen = value;
            _graphics.ApplyChanges();
            ApplyScreenSize();
            if (_options.RememberWindow)
            {
                WindowSettings.StoreFullScreen(value);
            }

            Log.Info(value ? $"Full screen at {Screen.Width}x{Screen.Height}" : $"Windowed at {Screen.Width}x{Screen.Height}");
        }
    }

    /// <summary>Ends the program after this frame.</summary>
    public void Quit() => Exit();

    /// <summary>Resizes the window's drawing area, as a user dragging its border would.</summary>
    public void Resize(int width, int height)
    {
        _graphics.PreferredBackBufferWidth = Math.Max(64, width);
        _graphics.PreferredBackBufferHeight = Math.Max(64, height);
        _graphics.ApplyChanges();
        ApplyScreenSize();
    }

    // Labels are laid out with the metrics of the fonts drawn at the interface's scale; when that scale
    // changes (a resize), every label is laid out again.
    private void FollowCanvasScale()
    {
        var canvases = Canvas.ActiveCanvases;
        var scale = canvases.Count > 0 ? canvases[0].ScaleFactor : 1f;
        if (scale != Measurer.Scale || !ReferenceEquals(Text.Measurer, Measurer))
        {
            Measurer.Scale = scale;
            Text.Measurer = Measurer;
        }
    }

    private void ApplyScreenSize()
    {
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        Screen.SetSize(w, h);
        Canvas.SetScreenSize(w, h);
    }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
        SdlMouseEvents.TryInstall();
        Deactivated += (_, _) =>
        {
            if (Input.FollowFocus)
            {
                Input.OnFocusLost();
            }
        };
        Window.TextInput += (_, e) => Input.OnTextInput(e.Character);
        Window.KeyDown += (_, e) => Input.OnKeyDown(KeyMap.From(e.Key));
        Window.KeyUp += (_, e) => Input.OnKeyUp(KeyMap.From(e.Key));
        Input.FullScreenToggled += () => FullScreen = !FullScreen;
        if (_options.RememberWindow && WindowSettings.Position is var (x, y))
        {
            Window.Position = new Point(x, y);
        }
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        Fonts = new FontLibrary(Path.Combine(_options.ContentRoot, "fonts"));
        Measurer = new FontTextMeasurer(Fonts);
        Textures.Attach(GraphicsDevice);
        _world = new WorldRenderer(GraphicsDevice, _batch, Textures, Fonts, new FontTextMeasurer(Fonts));
        _ui = new UiRenderer(GraphicsDevice, _batch, Textures, Fonts);
        // A fresh runtime before the first scene is queued; this also runs its static set-up now rather than
        // at the first frame, where it would drop what Started queued.
        ResetEngine();
        AudioSystem.Backend = Audio;
        Screen.Host = this;
        if (_options.RememberWindow && WindowSettings.FullScreen)
        {
            FullScreen = true;
        }

        Log.Info($"Host started: {GraphicsDevice.Adapter.Description}, {Screen.Width}x{Screen.Height}");
        Started?.Invoke(this);
    }

    protected override void Update(GameTime gameTime)
    {
        if (Paused)
        {
            base.Update(gameTime);
            return;
        }

        Stats.BeginFrame();
        Input.PollMouse(this);
        if (IsActive)
        {
            Input.PollGamepad();
        }

        FollowCanvasScale();
        EngineRuntime.Tick();
        Stats.TickDone();
        Input.EndFrame();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var device = GraphicsDevice;
        if (Paused)
        {
            device.Clear(ToXna(Background));
            base.Draw(gameTime);
            FrameDrawn?.Invoke(this);
            return;
        }

        var world = _world!;
        var cameras = SortedCameras(out var count);
        var sprites = 0;

        // Cameras drawing into pictures go first, so the window's pass can show those pictures.
        for (var i = 0; i < count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is { } picture)
            {
                var target = RenderTargetFor(picture);
                var background = world.BeginCamera(camera, target.Width, target.Height, target);
                device.SetRenderTarget(target);
                device.Clear(ToXna(background));
                world.Draw(camera, target.Width, target.Height);
                sprites += world.SpritesDrawn;
            }
        }

        device.SetRenderTarget(null);
        var cleared = false;
        for (var i = 0; i < count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture != null)
            {
                continue;
            }

            var background = world.BeginCamera(camera, Screen.Width, Screen.Height, null);
            if (camera.ClearBackground || !cleared)
            {
                device.Clear(ToXna(background));
                cleared = true;
            }

            world.Draw(camera, Screen.Width, Screen.Height);
            sprites += world.SpritesDrawn;
        }

        if (!cleared)
        {
            device.Clear(ToXna(Background));
        }

        Array.Clear(cameras, 0, count);
        _ui!.Draw();
        base.Draw(gameTime);
        _framesDrawn++;

        var drawCalls = device.Metrics.DrawCount;
        Stats.EndFrame(drawCalls, sprites, _framesDrawn > WarmUpFrames);
        FrameDrawn?.Invoke(this);

        if (_options.ScreenshotPath != null && _framesDrawn >= _options.Frames)
        {
            var rgba = Screenshot.Capture(device, out var w, out var h);
            LastCapture = rgba;
            try
            {
                Screenshot.SavePng(_options.ScreenshotPath, rgba, w, h);
                Log.Info($"Screenshot saved: {_options.ScreenshotPath} ({w}x{h}), {drawCalls} draw calls");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ScreenshotFailed = true;
                Log.Error($"Screenshot not saved to {_options.ScreenshotPath}: {e.Message}");
            }

            Exit();
        }
        else if (_options.BenchFrames > 0 && _framesDrawn >= _options.BenchFrames + WarmUpFrames)
        {
            Log.Info("Measured run: " + Stats);
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _pacer.Wait();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.RememberWindow)
        {
            RememberWindow();
        }

        EngineRuntime.Quit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SdlMouseEvents.Uninstall();
            if (ReferenceEquals(Screen.Host, this))
            {
                Screen.Host = null;
            }

            // MonoGame only queues a closed device's GL context, deleting it at the next frame of any window. By
            // then this window's display connection is closed, and the next window in this process crashes natively
            // on it; so the device goes now and its context is deleted while SDL still holds the display.
            _graphics.GraphicsDevice?.Dispose();
            DeleteQueuedContexts();
        }

        base.Dispose(disposing);
    }

    private static void DeleteQueuedContexts()
    {
        var delete = typeof(GraphicsDevice).GetMethod("DisposeContexts", BindingFlags.Static | BindingFlags.NonPublic, Type.EmptyTypes);
        if (delete == null)
        {
            Log.Error("The graphics library has no DisposeContexts: a second window in this process may crash");
            return;
        }

        delete.Invoke(null, null);
    }

    // The windowed size and place, kept for the next start; in full screen the size from before it counts.
    private void RememberWindow()
    {
        if (_fullScreen)
        {
            WindowSettings.StoreSize(_windowedWidth, _windowedHeight);
        }
        else
        {
            WindowSettings.StoreSize(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
            var p = Window.Position;
            WindowSettings.StorePosition(p.X, p.Y);
        }

        Storage.PlayerPrefs.Save();
    }

    private static XnaColor ToXna(Rendering.Color c) => new(c.R, c.G, c.B, 1f);

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return; // minimised
        }

        if (bounds.Width != _graphics.PreferredBackBufferWidth || bounds.Height != _graphics.PreferredBackBufferHeight)
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }

        ApplyScreenSize();
    }

    private Camera[] SortedCameras(out int count)
    {
        var all = Camera.All.Items;
        if (_cameras.Length < all.Length)
        {
            _cameras = new Camera[all.Length * 2];
        }

        count = 0;
        foreach (var camera in all)
        {
            if (camera.IsActiveAndEnabled)
            {
                // Insertion by depth: there are only a few cameras.
                var j = count++;
                while (j > 0 && _cameras[j - 1].Depth > camera.Depth)
                {
                    _cameras[j] = _cameras[j - 1];
                    j--;
                }

                _cameras[j] = camera;
            }
        }

        return _cameras;
    }

    private RenderTarget2D RenderTargetFor(Rendering.Texture picture)
    {
        if (picture.Native is RenderTarget2D existing && !existing.IsDisposed)
        {
            return existing;
        }

        var target = new RenderTarget2D(GraphicsDevice, Math.Max(1, picture.Width), Math.Max(1, picture.Height), false,
            SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        picture.Native = target;
        return target;
    }
}
