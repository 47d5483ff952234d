using System.Diagnostics;
using Duskvale.Engine.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Duskvale.Engine.MonoGame;

/// <summary>
/// The desktop window. One engine frame per MonoGame update; MonoGame's own fixed step is off because
/// the engine accumulates its 60 Hz physics steps itself.
/// </summary>
public sealed class GameHost : Game
{
    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FramePacer _pacer;
    private SpriteBatch? _batch;
    private int _framesDrawn;

    public GameHost(HostOptions options)
    {
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        _pacer = new FramePacer(options.BenchFrames > 0 ? 0 : options.TargetFps);
    }

    /// <summary>Runs the engine's frame; called once per update.</summary>
    public Action? EngineFrame { get; set; }

    public FontLibrary Fonts { get; private set; } = null!;

    public SpriteBatch Batch => _batch ?? throw new InvalidOperationException("Host not initialised");

    public int FramesDrawn => _framesDrawn;

    /// <summary>The last saved screenshot's pixels (RGBA), for tests that run the host in-process.</summary>
    public byte[]? LastCapture { get; private set; }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        Fonts = new FontLibrary(Path.Combine(_options.ContentRoot, "fonts"));
        Log.Info($"Host started: {GraphicsDevice.Adapter.Description}, {_options.Width}x{_options.Height}");
    }

    protected override void Update(GameTime gameTime)
    {
        EngineFrame?.Invoke();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new XnaColor(24, 20, 32));
        var batch = Batch;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        var font = Fonts.Get(32);
        font.DrawText(batch, "Duskvale — Дусквейл ㋛ ▼ ► ◄ ●", new Vector2(40, 40), XnaColor.White);
        batch.End();
        base.Draw(gameTime);
        _framesDrawn++;

        if (_options.ScreenshotPath != null && _framesDrawn >= _options.Frames)
        {
            var rgba = Screenshot.Capture(GraphicsDevice, out var w, out var h);
            Screenshot.SavePng(_options.ScreenshotPath, rgba, w, h);
            LastCapture = rgba;
            Log.Info($"Screenshot saved: {_options.ScreenshotPath} ({w}x{h})");
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _pacer.Wait();
    }
}
