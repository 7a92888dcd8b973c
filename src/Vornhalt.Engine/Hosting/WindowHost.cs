using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Vornhalt.Engine;

/// <summary>
/// Runs a scene in a desktop window: a portrait, resizable window with the game view letterboxed
/// inside at the reference aspect, one scene frame per display frame.
/// </summary>
public sealed class WindowHost : Host
{
    public string Title { get; set; } = "Vornhalt";
    /// <summary>Window client height at start; null picks about 90 % of the display height.</summary>
    public int? WindowHeight { get; set; }
    /// <summary>Window client width at start; with <see cref="WindowHeight"/> it gives the exact size (the view is letterboxed inside).</summary>
    public int? WindowWidth { get; set; }
    /// <summary>Run and draw this many frames, then quit normally (null: until the window closes).</summary>
    public int? Frames { get; set; }
    /// <summary>After <see cref="Frames"/> frames, the back buffer is saved here as PNG.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Called before each scene frame with its index (0-based), after the real input was read.</summary>
    public Action<int>? BeforeFrame { get; set; }
    /// <summary>CPU time of the last frame's scene update and of its draw submission, in milliseconds.</summary>
    public double LastUpdateMilliseconds { get; private set; }
    public double LastDrawMilliseconds { get; private set; }
    /// <summary>
    /// Time of the last frame's present (the buffer swap), in milliseconds: where a driver that queues the draw
    /// calls, as the software renderer does, does most of the frame's drawing work; reported apart from ours.
    /// </summary>
    public double LastPresentMilliseconds { get; private set; }
    /// <summary>Draw calls the last frame made: consecutive quads of one picture and clip share one.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Sound and music through the audio device; off leaves the device untouched.</summary>
    public bool EnableAudio { get; set; } = true;
    /// <summary>
    /// When set, every frame advances the game by this much instead of the real time since the last one, so a
    /// measurement sees the same game whatever the machine's frame rate (the window still draws each frame).
    /// </summary>
    public float? FixedFrameTime { get; set; }
    /// <summary>
    /// For tests: every frame advances the game by <see cref="FixedFrameTime"/> (1/60 s unless set), with no vertical
    /// sync and no pacing to the display, so frames come as fast as the machine draws them; the window, drawing and
    /// input are otherwise the same.
    /// </summary>
    public bool TestMode { get; set; }
    public Color BarColor { get; set; } = new(0.02f, 0.02f, 0.03f);
    /// <summary>
    /// The bars beside (or above and below) the view show the frame itself, blurred and dimmed to this
    /// brightness, so a window of another shape never looks empty; 0 leaves them flat <see cref="BarColor"/>.
    /// </summary>
    public float BarBrightness { get; set; } = 0.4f;

    /// <summary>Frames run so far.</summary>
    public int FrameIndex { get; private set; }
    /// <summary>Frames drawn into the window so far.</summary>
    public int DrawnFrames { get; private set; }
    /// <summary>Where the game view sits in the window.</summary>
    public Letterbox View { get; private set; } = Letterbox.Fit(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
    public bool IsFullScreen { get; private set; }

    private static readonly List<Game> Finished = new();
    private readonly List<string> pendingShots = new();
    private WindowGame? game;
    private bool fullScreenToggle;
    private (int w, int h)? resizeRequest;

    public WindowHost(int? seed = null) : base(seed) { }

    /// <summary>Switches between the window and borderless full screen at the next frame (F11 does the same).</summary>
    public void ToggleFullScreen() => fullScreenToggle = true;

    /// <summary>Sets the window's client size at the next frame (leaving full screen first).</summary>
    public void ResizeWindow(int width, int height) => resizeRequest = (Math.Max(1, width), Math.Max(1, height));

    /// <summary>Saves the back buffer as PNG at the end of the current (or next) frame's drawing.</summary>
    public void TakeScreenshot(string path) => pendingShots.Add(path);

    /// <summary>Opens the window and runs until it closes or the game quits.</summary>
    public void Run()
    {
        if (game != null) throw new InvalidOperationException("WindowHost.Run is already running.");
        if (EnableAudio) AudioOutput.Enabled = true;
        try
        {
            game = new WindowGame(this);
            game.Run();
            game.Finish();
        }
        finally
        {
            // A disposed MonoGame Game deletes its GL context later, under whichever context is current,
            // which crashes the next window in this process. Finished games are kept (hidden) until exit.
            if (game != null) lock (Finished) Finished.Add(game);
            game = null;
            NotifyQuit();
        }
    }

    /// <summary>The window's client area on the desktop (empty when not running).</summary>
    internal Microsoft.Xna.Framework.Rectangle WindowBounds => game?.Window.ClientBounds ?? default;

    /// <summary>A mouse state in window pixels, as the window reports it; null leaves that part unchanged.</summary>
    internal void ReportWindowPointer(float x, float y, bool? down)
    {
        Input.ReportPosition(View.WindowToView(x, y));
        if (down is { } d) Input.ReportButton(d);
    }

    private void Resized(int windowWidth, int windowHeight)
    {
        View = Letterbox.Fit(windowWidth, windowHeight);
        Screen.Resize(View.Width, View.Height);
    }

    private void RunFrame(float realDelta)
    {
        int index = FrameIndex;
        if (BeforeFrame is { } hook)
        {
            try { hook(index); }
            catch (Exception e) { Log.Error($"Frame hook failed at frame {index}: {e}"); }
        }
        try { Step(realDelta, render: true); }
        catch (Exception e) { Log.Error($"Frame {index} failed: {e}"); }
        FrameIndex = index + 1;
        if (Frames is { } n && FrameIndex >= n)
        {
            if (ScreenshotPath != null) TakeScreenshot(ScreenshotPath);
            RequestQuit();
        }
    }

    private sealed class WindowGame : Game
    {
        private readonly WindowHost host;
        private readonly GraphicsDeviceManager graphics;
        private InputReader? input;
        private QuadRenderer? renderer;
        private bool applying, exitAfterDraw, updatedOnce;
        private int drawFailures;
        private (int w, int h) windowedSize;

        public WindowGame(WindowHost host)
        {
            this.host = host;
            graphics = new GraphicsDeviceManager(this)
            {
                SynchronizeWithVerticalRetrace = !host.TestMode,
                HardwareModeSwitch = false,
                PreferMultiSampling = false,
            };
            IsFixedTimeStep = false;
            // An unfocused window (no window manager, as under Xvfb) would otherwise sleep every frame.
            if (host.TestMode) InactiveSleepTime = TimeSpan.Zero;
            IsMouseVisible = true;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            windowedSize = host.WindowHeight is { } h
                ? (host.WindowWidth ?? (int)Math.Round((double)h * Letterbox.ReferenceWidth / Letterbox.ReferenceHeight), h)
                : Letterbox.DefaultWindow(mode.Width, mode.Height);
            graphics.PreferredBackBufferWidth = windowedSize.w;
            graphics.PreferredBackBufferHeight = windowedSize.h;
            Activated += (_, _) => Guard(() => host.FocusChanged(true), "focus gained");
            Deactivated += (_, _) => Guard(() => host.FocusChanged(false), "focus lost");
            Exiting += (_, _) => Guard(host.NotifyQuit, "quit");
        }

        // An exception escaping a window event would end the run loop.
        private static void Guard(Action action, string what)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Window {what} handling failed: {e}"); }
        }

        protected override void Initialize()
        {
            base.Initialize();
            Window.Title = host.Title;
            Window.AllowUserResizing = true;
            Window.ClientSizeChanged += (_, _) => { OnClientSizeChanged(); ReadRefreshRate(); };
            graphics.ApplyChanges();
            WindowIcon.TrySet(Window.Handle);
            renderer = new QuadRenderer(GraphicsDevice);
            input = new InputReader();
            host.Resized(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            ReadRefreshRate();
        }

        // Without vertical sync (some drivers, virtual displays such as Xvfb) frames would come as fast as the
        // machine allows and keep its cores busy; never run faster than the display can show.
        private double minFrameSeconds = 1.0 / 60;
        private long lastFrameStart;

        private void ReadRefreshRate()
        {
            int hz = Sdl.RefreshRate(Window.Handle);
            minFrameSeconds = 0.97 / (hz >= 24 ? hz : 60);
        }

        private void Pace()
        {
            if (lastFrameStart != 0)
            {
                double wait = minFrameSeconds - System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameStart).TotalSeconds;
                if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            lastFrameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        private void OnClientSizeChanged()
        {
            if (applying) return;
            var b = Window.ClientBounds;
            if (b.Width <= 0 || b.Height <= 0) return;
            if (!graphics.IsFullScreen) windowedSize = (b.Width, b.Height);
            Resize(b.Width, b.Height);
        }

        private void Resize(int w, int h) => Apply(() => { }, w, h);

        private void ToggleFullScreen()
        {
            bool full = !graphics.IsFullScreen;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var (w, h) = full ? (mode.Width, mode.Height) : windowedSize;
            Apply(() => graphics.IsFullScreen = full, w, h);
        }

        /// <summary>Applies a back buffer change without hearing our own resize event, then refits the view.</summary>
        private void Apply(Action change, int w, int h)
        {
            applying = true;
            try
            {
                change();
                graphics.PreferredBackBufferWidth = w;
                graphics.PreferredBackBufferHeight = h;
                graphics.ApplyChanges();
            }
            finally { applying = false; }
            host.IsFullScreen = graphics.IsFullScreen;
            var pp = GraphicsDevice.PresentationParameters;
            host.Resized(pp.BackBufferWidth, pp.BackBufferHeight);
        }

        protected override void Update(GameTime gameTime)
        {
            base.Update(gameTime);
            // MonoGame updates once before its first draw; the scene's first frame waits for a frame that is drawn.
            if (!updatedOnce) { updatedOnce = true; return; }
            if (!host.TestMode) Pace();
            input!.Read(host);
            if (host.fullScreenToggle)
            {
                host.fullScreenToggle = false;
                ToggleFullScreen();
            }
            if (host.resizeRequest is { } size)
            {
                host.resizeRequest = null;
                windowedSize = size;
                Apply(() => graphics.IsFullScreen = false, size.w, size.h);
            }
            if (exitAfterDraw) { Exit(); return; } // the last frame was never drawn (minimised): go anyway
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            // The first frame starts the clock: the time since the skipped update is the window opening.
            float realDelta = host.FrameIndex == 0 ? 0 : (float)gameTime.ElapsedGameTime.TotalSeconds;
            host.RunFrame(host.FixedFrameTime ?? (host.TestMode ? 1f / 60 : realDelta));
            host.LastUpdateMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // F11 from the keyboard or a script switches at the next frame.
            if (host.Input.KeyPressed("F11")) host.fullScreenToggle = true;
            // Exiting here would suppress this frame's drawing: the last frame is drawn (and its screenshots taken) first.
            if (host.QuitRequested) exitAfterDraw = true;
        }

        protected override void Draw(GameTime gameTime)
        {
            var pp = GraphicsDevice.PresentationParameters;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try { renderer!.Draw(host.DrawList, host.View, pp.BackBufferWidth, pp.BackBufferHeight, host.BarColor, host.BarBrightness); }
            catch (Exception e) when (drawFailures < 3)
            {
                // A broken frame is reported a few times, not sixty times a second.
                Log.Error($"Drawing frame {host.FrameIndex} failed: {e}");
                if (++drawFailures == 3) Log.Error("Drawing keeps failing; further failures are not logged.");
            }
            catch (Exception) { }
            host.LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            host.LastDrawCalls = renderer?.DrawCalls ?? 0;
            host.DrawnFrames++;
            if (host.pendingShots.Count > 0)
            {
                foreach (var path in host.pendingShots) Screenshot.Save(GraphicsDevice, path);
                if (renderer is { } r && r.VideoMemory is var (bytes, count))
                    Log.Info($"Video memory: {bytes / 1048576.0:0.0} MB in {count} pictures at a {host.View.Width}x{host.View.Height} view");
                host.pendingShots.Clear();
            }
            base.Draw(gameTime);
            if (exitAfterDraw) Exit();
        }

        protected override void EndDraw()
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            base.EndDraw();
            host.LastPresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        /// <summary>After the run loop: free the GPU copies of pictures and hide the window.</summary>
        public void Finish()
        {
            renderer?.Dispose();
            renderer = null;
            Sdl.StopWatchingBackButton();
            Sdl.HideWindow(Window.Handle);
        }
    }

    /// <summary>Turns polled mouse, touch and keyboard state into the scene's pointer input.</summary>
    private sealed class InputReader
    {
        private MouseState lastMouse;
        private KeyboardState lastKeys;
        private bool touching, first = true;
        private readonly bool watchingBack = Sdl.WatchBackButton();
        private (float x, float y) lastPos = (float.NaN, float.NaN);

        /// <summary>Reports this frame's changes.</summary>
        public void Read(WindowHost host)
        {
            var input = host.Input;
            var mouse = Mouse.GetState();
            var keys = Keyboard.GetState();
            TouchCollection touches;
            try { touches = TouchPanel.GetState(); }
            catch (Exception) { touches = default; }

            // Only changes are reported, so a script's pointer stays put until the real one moves.
            if (touches.Count > 0)
            {
                var t = touches[0];
                bool down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
                ReportPointer(host, t.Position.X, t.Position.Y, down != touching ? down : null);
                touching = down;
            }
            else if (touching)
            {
                host.ReportWindowPointer(lastPos.x, lastPos.y, false);
                touching = false;
            }
            else
            {
                bool down = mouse.LeftButton == ButtonState.Pressed;
                bool wasDown = !first && lastMouse.LeftButton == ButtonState.Pressed;
                ReportPointer(host, mouse.X, mouse.Y, down != wasDown ? down : null);
            }

            if (!first)
            {
                int wheel = mouse.ScrollWheelValue - lastMouse.ScrollWheelValue;
                if (wheel != 0) input.ReportScroll(wheel / 120f);
                if (!watchingBack && mouse.XButton1 == ButtonState.Pressed && lastMouse.XButton1 != ButtonState.Pressed) input.ReportKey("Back");
            }

            if (watchingBack && Sdl.TakeBackPresses() > 0) input.ReportKey("Back");

            foreach (var k in keys.GetPressedKeys())
            {
                if (lastKeys.IsKeyDown(k)) continue;
                // Backspace is not the Back button: a text field must not navigate away.
                input.ReportKey(k == Keys.Back ? "Backspace" : k.ToString());
            }
            lastMouse = mouse;
            lastKeys = keys;
            first = false;
        }

        private void ReportPointer(WindowHost host, float x, float y, bool? down)
        {
            bool moved = x != lastPos.x || y != lastPos.y;
            if (!moved && down == null) return;
            lastPos = (x, y);
            host.ReportWindowPointer(x, y, down);
        }
    }
}
