using Kovra.Desktop.Input;
using Kovra.Desktop.Rendering;
using Kovra.Desktop.Replay;
using Kovra.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Kovra.Desktop;

/// <summary>
/// The window around a <see cref="GameHost"/>: one host frame of 0.02 s per fixed update, the draw list
/// executed on every draw, device (or replayed) input fed in before each frame.
/// </summary>
public sealed class KovraGame : Game
{
    /// <summary>Longest catch-up after a stall: five frames.</summary>
    public static readonly TimeSpan MaxCatchUp = TimeSpan.FromMilliseconds(100);

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameHost _host;
    private readonly Task _sceneBuilt;
    private readonly LaunchArgs _args;
    private readonly FontFiles _fonts;
    private readonly ReplayPlayer? _replay;
    private readonly DesktopInput _devices = new();
    private readonly FramePacing _pacing;
    private DrawListRenderer? _renderer;
    private KeyboardState _lastKeys;
    private readonly Point _display;
    private Point _windowedSize;
    private bool _resizing;

    public int ExitCode { get; private set; }
    private bool _firstDrawn;
    /// <summary>Set after the first frame and when the sounds are made; the next update hands spare memory back.</summary>
    private volatile bool _returnStartUpMemory;

    /// <summary>Where sprite texture ids are looked up (a fixed table until a registry is wired in).</summary>
    public ITexturePaths TexturePaths { get; set; } = new RegistryTexturePaths();

    /// <param name="sceneBuilt">The first scene being built on another thread: nothing here touches the host before it ends.</param>
    public KovraGame(GameHost host, LaunchArgs args, FontFiles fonts, ReplayPlayer? replay, Task sceneBuilt, bool smoothEdges)
    {
        _host = host;
        _sceneBuilt = sceneBuilt;
        _args = args;
        _fonts = fonts;
        _replay = replay;
        _pacing = new FramePacing(drawEveryFrame: args.FrameLimit is not null);
        _display = DisplaySize();
        _windowedSize = WindowPlacement.Size(_display.X, _display.Y);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedSize.X,
            PreferredBackBufferHeight = _windowedSize.Y,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = smoothEdges,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(Clock.FixedDelta);
        MaxElapsedTime = MaxCatchUp;
        IsMouseVisible = true;
        Window.Title = "Kovra";
        Window.AllowUserResizing = true;
    }

    protected override void Initialize()
    {
        // the window and its device are made; from here on the host is used, so its first scene must be whole
        _sceneBuilt.GetAwaiter().GetResult();
        base.Initialize();
        if (_display.X > 0 && _display.Y > 0)
        {
            try { Window.Position = WindowPlacement.Centred(_windowedSize, _display.X, _display.Y); }
            catch (Exception e) { Log.Warning($"The window could not be centred: {e.Message}"); }
        }
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += OnTextInput;
        SyncScreenSize();
    }

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice, _fonts, _host.ContentRoot, TexturePaths);
        // The window was made at the platform's own size and then resized: until one frame has been presented, the
        // drawing surface keeps that first size and the first frame would fill only its corner. Present an empty one
        // before the window shows anything.
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
    }

    /// <summary>The display's size, or zero when it cannot be asked.</summary>
    private static Point DisplaySize()
    {
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new Point(mode.Width, mode.Height);
        }
        catch (Exception e)
        {
            Log.Warning($"The display size is not known: {e.Message}");
            return Point.Zero;
        }
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _renderer = null;
    }

    protected override void Update(GameTime gameTime)
    {
        if (QuitSignals.Requested) { Exit(); return; }   // quits through OnExiting, as closing the window does
        var limit = _args.FrameLimit;
        if (limit is int max && _host.Clock.FrameCount >= max) return;   // waiting for the last frame to be drawn
        if (!_pacing.MayStep) return;

        if (_returnStartUpMemory)
        {
            // the first frame is on screen: what building the scene left behind need not be held
            _returnStartUpMemory = false;
            ReturnSpareMemory();
        }
        HandleWindowKeys();
        SyncScreenSize();
        int next = _host.Clock.FrameCount + 1;
        if (_replay is not null) _replay.Apply(next, _host.Input);
        else if (IsActive) _devices.Poll(_host.Input);

        _host.Step(Clock.FixedDelta);
        _pacing.Stepped();
        if (_host.IsQuitting) Exit();
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        _pacing.Drawn();
        try
        {
            _renderer?.Render(_host.DrawList, Camera.main, pp.BackBufferWidth, pp.BackBufferHeight);
            if (!_firstDrawn)
            {
                // sounds are synthesised once, on a worker thread, after the first frame: the first play of each
                // then costs nothing, and the window shows without waiting for them
                _firstDrawn = true;
                _returnStartUpMemory = true;
                Sound.PreloadInBackground().ContinueWith(_ => _returnStartUpMemory = true, TaskScheduler.Default);
            }
        }
        catch (Exception e)
        {
            Log.Once("draw:frame:" + e.GetType().Name, $"Drawing the frame failed: {e.Message}", LogLevel.Error);
        }

        if (_args.FrameLimit is int max && _host.Clock.FrameCount >= max)
        {
            if (_args.Screenshot is { } file && !SaveScreenshot(file, pp.BackBufferWidth, pp.BackBufferHeight)) ExitCode = 1;
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>
    /// One full collection that also gives the emptied heap back to the system. Building a scene and synthesising
    /// the sounds leave tens of megabytes of spent buffers that a frame of play, which allocates next to nothing,
    /// would otherwise keep resident for the whole session. Run twice at start-up (once the first frame is shown, and
    /// once the sounds are made); it takes a few hundredths of a second.
    /// </summary>
    internal static void ReturnSpareMemory() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _host.Quit();
        base.OnExiting(sender, args);
    }

    // ---- window ---------------------------------------------------------------------------------

    private void HandleWindowKeys()
    {
        var keys = IsActive ? Keyboard.GetState() : default;
        if (Pressed(keys, Keys.F11)) ToggleFullScreen();
        if (Pressed(keys, Keys.F3) && DevFlags.DevMode) DevFlags.DebugDraw = !DevFlags.DebugDraw;
        _lastKeys = keys;
    }

    private bool Pressed(KeyboardState now, Keys key) => now.IsKeyDown(key) && !_lastKeys.IsKeyDown(key);

    private void ToggleFullScreen()
    {
        _resizing = true;
        try
        {
            if (!_graphics.IsFullScreen)
            {
                _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = Math.Max(_windowedSize.X, 320);
                _graphics.PreferredBackBufferHeight = Math.Max(_windowedSize.Y, 180);
            }
            _graphics.ApplyChanges();
        }
        catch (Exception e) { Log.Warning($"Full screen could not be switched: {e.Message}"); }
        finally { _resizing = false; }
        SyncScreenSize();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        // The platform usually resizes the back buffer itself; only step in when it has not.
        if (b.Width <= 0 || b.Height <= 0 || b.Width == pp.BackBufferWidth && b.Height == pp.BackBufferHeight) { SyncScreenSize(); return; }
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        catch (Exception ex) { Log.Warning($"The window could not be resized: {ex.Message}"); }
        finally { _resizing = false; }
        SyncScreenSize();
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _host.ScreenWidth = Math.Max(pp.BackBufferWidth, 1);
        _host.ScreenHeight = Math.Max(pp.BackBufferHeight, 1);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (_replay is null && IsActive) _host.Input.TypeChar(e.Character);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        _devices.Reset();
        if (!IgnoresFocus)
        {
            Application.SetFocus(true);
            Sound.ResumeAll();
        }
        base.OnActivated(sender, args);
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        if (IgnoresFocus) Log.Once("window:focus-counted", "The window lost focus; a counted run plays on without pausing.", LogLevel.Info);
        else
        {
            Application.SetFocus(false);
            Sound.PauseAll();
        }
        base.OnDeactivated(sender, args);
    }

    /// <summary>
    /// A counted run (--frames, --screenshot) is not paused by the window losing focus: on a desktop shared with
    /// other windows the focus moves when they open, at whatever frame the machine's load puts that, and the run
    /// would stop there instead of playing the same frames every time.
    /// </summary>
    private bool IgnoresFocus => _args.FrameLimit is not null;

    // ---- screenshot -----------------------------------------------------------------------------

    private bool SaveScreenshot(string file, int width, int height)
    {
        try
        {
            var pixels = new Color[width * height];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var tex = new Texture2D(GraphicsDevice, width, height);
            tex.SetData(pixels);
            using var stream = File.Create(file);
            tex.SaveAsPng(stream, width, height);
            Console.WriteLine($"Screenshot saved to {file} ({width}x{height}, frame {_host.Clock.FrameCount}).");
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(Directory.Exists(file)
                ? $"The screenshot could not be saved to {Printable.Escape(file)}: it is a folder."
                : $"The screenshot could not be saved to {Printable.Escape(file)}: {e.Message}");
            return false;
        }
    }
}
