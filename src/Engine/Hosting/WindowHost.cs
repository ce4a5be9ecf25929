using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Valtorin.Engine.App;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;
using Rectangle = System.Drawing.Rectangle;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Runs the scene in a desktop window over MonoGame at fixed 60 Hz frames: per frame <see cref="Scene.RunFrame"/>
/// in the update, then the world, then the screen layers (the scene's <see cref="DrawRegistry.ScreenLayers"/>
/// followed by <see cref="ScreenLayers"/>), then <see cref="Scene.EndFrame"/>. When MonoGame catches up after a slow
/// tick a frame may run without being drawn; its end-of-frame step still runs before the next frame.
/// The play field keeps the camera's view height at any window size (<see cref="WorldView"/>). F11 and Alt+Enter
/// toggle borderless fullscreen. The window opens with the size, position, fullscreen and display it was closed with
/// (<see cref="WindowPlacement"/>, in the settings store). Focus and minimising are posted to the scene as application
/// notifications.
/// Closing the window, <see cref="Application.Quit"/> or the frame limit end the run; the settings are flushed.
/// <para>The scene may still be on its way when the host is made (built on a worker while MonoGame makes the window
/// and its device, which is most of an empty window's start): the host takes it before its first frame, in
/// <see cref="Initialize"/>, and a fault of the building surfaces there, out of <see cref="RunUntilQuit"/>.</para>
/// </summary>
public sealed class WindowHost : Game
{
    private static readonly TimeSpan FrameTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    // Rasters made ahead put in place per frame: uploads are cheap, but a few hundred at once would show.
    private const int AheadUploadsPerFrame = 16;

    private readonly bool unthrottled;
    // All set by Open, before the run.
    private Task<Scene>? sceneOnItsWay;
    private HostOptions options = null!;
    private WindowInputSource? input;
    private Task<FontFaces>? fonts;
    private GraphicsDeviceManager graphics = null!;
    // Both set when the scene is taken, before the first frame (see Initialize).
    private Scene scene = null!;
    private DrawRegistry registry = null!;
    private string? iconPath;
    private Task<byte[]?>? icon;
    private bool iconAsked;
    private readonly Dictionary<IScreenLayer, long> layerFaults = new();
    private SpriteBatch? batch;
    private SpriteBatch? screenBatch;
    private SpriteTextureCache? textures;
    private WorldRenderer? world;
    private ScreenDrawer? screen;
    private AheadDrawer? aheadDrawer;
    private int aheadWidth;
    private int aheadHeight;
    private float aheadPixelsPerUnit;
    private Texture2D? white;
    private bool frameOpen;
    private bool focused = true;
    private bool minimized;
    private bool screenKeptOn;
    private bool toggleFullscreen;
    private bool resizePending;
    private bool exiting;
    private ScreenshotRequest[] screenshots = [];
    private int nextScreenshot;
    private bool drewFrame;
    private int windowedWidth;
    private int windowedHeight;
    private Microsoft.Xna.Framework.Point? windowedPosition;
    private Microsoft.Xna.Framework.Point? pendingPosition;
    private Microsoft.Xna.Framework.Point? placedAt;
    private long placedCheckFrame;

    /// <param name="scene">The built scene; its input source should be <paramref name="input"/>.</param>
    /// <param name="options">Size, fullscreen, frame limit, screenshot.</param>
    /// <param name="input">The window input made before the scene, or null for none.</param>
    /// <param name="fontPath">The game's TTF font; null or unreadable draws no text.</param>
    /// <param name="boldFontPath">Its bold face; null uses the regular one.</param>
    /// <param name="unthrottled">Frames as fast as possible without vsync (benchmarks only).</param>
    public WindowHost(Scene scene, HostOptions options, WindowInputSource? input, string? fontPath, string? boldFontPath = null, bool unthrottled = false)
        : this(Task.FromResult(scene), WindowPlacement.Load(scene.Settings), scene.App.ProductName, options, input, fontPath, boldFontPath, unthrottled)
    {
    }

    /// <param name="scene">The scene being built elsewhere; taken before the first frame. Its input source should be
    /// <paramref name="input"/>. Until then the host touches nothing of it, nor of its settings.</param>
    /// <param name="stored">The placement the settings store held (<see cref="WindowPlacement.Load"/>), read before
    /// the building started.</param>
    /// <param name="title">The window's title.</param>
    /// <param name="options">Size, fullscreen, frame limit, screenshot.</param>
    /// <param name="input">The window input made before the scene, or null for none.</param>
    /// <param name="fontPath">The game's TTF font; null or unreadable draws no text.</param>
    /// <param name="boldFontPath">Its bold face; null uses the regular one.</param>
    /// <param name="unthrottled">Frames as fast as possible without vsync (benchmarks only).</param>
    public WindowHost(Task<Scene> scene, WindowPlacement? stored, string title, HostOptions options, WindowInputSource? input,
        string? fontPath, string? boldFontPath = null, bool unthrottled = false)
        : this(unthrottled)
    {
        Open(scene, stored, title, options, input, fontPath, boldFontPath);
    }

    /// <summary>MonoGame's game alone (SDL's start and its first, hidden window: much of an empty window's start),
    /// before anything of the session is known; <see cref="Open"/> gives it the rest before
    /// <see cref="RunUntilQuit"/>. Nothing shows until then.</summary>
    /// <param name="unthrottled">Frames as fast as possible without vsync (benchmarks only).</param>
    public WindowHost(bool unthrottled = false)
    {
        this.unthrottled = unthrottled;
        IsFixedTimeStep = !unthrottled;
        TargetElapsedTime = FrameTime;
        // After a stall run at most four frames to catch up rather than a burst of thirty.
        MaxElapsedTime = TimeSpan.FromTicks(FrameTime.Ticks * 4);
        // The game pauses itself on focus loss; the loop keeps its pace so frames stay regular.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
    }

    /// <summary>Gives a host made by <see cref="WindowHost(bool)"/> its scene, placement and the rest (see the
    /// full constructor's parameters), once, before <see cref="RunUntilQuit"/>.</summary>
    public void Open(Task<Scene> scene, WindowPlacement? stored, string title, HostOptions options, WindowInputSource? input,
        string? fontPath, string? boldFontPath = null)
    {
        if (sceneOnItsWay != null)
        {
            throw new InvalidOperationException("The window is opened once.");
        }
        sceneOnItsWay = scene;
        this.options = options;
        this.input = input;
        // Read and parsed while MonoGame makes the device: the drawing's set-up only takes them.
        fonts = Task.Run(() => FontFaces.Load(fontPath, boldFontPath));
        // The window opens as it was last closed (WindowPlacement), fitted to today's displays; --size and
        // --fullscreen win. SDL knows the displays from here on: the base constructor started it.
        List<Rectangle> displays = SdlDisplays.Bounds();
        WindowPlacement start = WindowPlacement.ForStart(stored, options, displays);
        windowedWidth = start.Width;
        windowedHeight = start.Height;
        screenshots = options.Screenshots.OrderBy(static r => r.Frame).ToArray();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = start.Width,
            PreferredBackBufferHeight = start.Height,
            HardwareModeSwitch = false,
            IsFullScreen = start.Fullscreen,
            SynchronizeWithVerticalRetrace = !unthrottled,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        Rectangle? display = start.Display < displays.Count ? displays[start.Display] : null;
        if (start.X is int x && start.Y is int y)
        {
            windowedPosition = new Microsoft.Xna.Framework.Point(x, y);
        }
        if (start.Fullscreen)
        {
            DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = display?.Width ?? mode.Width;
            graphics.PreferredBackBufferHeight = display?.Height ?? mode.Height;
            if (display is Rectangle d)
            {
                // Borderless fullscreen covers the display the window is on.
                Window.Position = new Microsoft.Xna.Framework.Point(d.X, d.Y);
            }
        }
        else
        {
            // Placed once the window is shown: a window manager places a window it maps by its own rules, and
            // MonoGame centres the window as it makes the device.
            pendingPosition = windowedPosition;
        }
        Window.Title = title;
    }

    /// <summary>Call before the scene is built: when the raster cache holds nothing (a first launch), the SVG
    /// parser's start-up runs on a worker meanwhile; the hashing that finds rasters in the cache is started either
    /// way (with rasters cached the parser may never be needed).</summary>
    public static void StartEarly(string? rasterCacheDir)
    {
        if (rasterCacheDir == null || !RasterDiskCache.HoldsRasters(rasterCacheDir))
        {
            RasterAhead.WarmParser();
        }
        // The first look into the cache, a hit or a miss, loads the system's hashing library (over ten milliseconds);
        // a first launch's frame waits for it too, before the parsing.
        Task.Run(static () => System.Security.Cryptography.SHA256.HashData(ReadOnlySpan<byte>.Empty));
    }

    /// <summary>On a first launch (nothing in the raster cache), parses the files of the sprites the built scene
    /// shows on a worker, the largest first, while the window is still being made: its first frame makes every raster
    /// it shows, and finds them parsed. Call once the scene is built, on the building's thread (this reads the scene).</summary>
    public static void ParseFirstSprites(Scene scene, string? rasterCacheDir)
    {
        if (rasterCacheDir != null && RasterDiskCache.HoldsRasters(rasterCacheDir))
        {
            return;
        }
        var sprites = new List<(Sprite Sprite, long Bytes)>();
        IReadOnlyList<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.IsTemplate || o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<SpriteRenderer>() is not { Enabled: true, Sprite: { } sprite })
            {
                continue;
            }
            try
            {
                sprites.Add((sprite, new FileInfo(sprite.SourcePath).Length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // its raster reports it
            }
        }
        sprites.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        _ = RasterAhead.ParseEarly(sprites.Select(static s => s.Sprite));
    }

    /// <summary>An SVG (square) for the window's icon, set before <see cref="RunUntilQuit"/>; null keeps the system's.
    /// It is rasterised on the thread pool once the first picture is shown (on a later launch that is the SVG
    /// parser's only use, and its start-up, well over a hundred milliseconds of work, competed with the window's own)
    /// and set on the window at the first frame after.</summary>
    public string? IconPath
    {
        get => iconPath;
        set => iconPath = value;
    }

    /// <summary>Names the application to the window system (X11's WM_CLASS, Wayland's app id), so a desktop file's
    /// StartupWMClass finds its windows. Call it first of all in a window run: SDL reads the name once, when its video
    /// starts, and set later it was found ignored.</summary>
    public static void UseAppId(string appId)
    {
        SdlDisplays.SetHint("SDL_VIDEO_X11_WMCLASS", appId);
        SdlDisplays.SetHint("SDL_VIDEO_WAYLAND_WMCLASS", appId);
    }

    /// <summary>Layers drawn after the scene's own screen layers, in list order. Set-up time.</summary>
    public List<IScreenLayer> ScreenLayers { get; } = new();

    /// <summary>Runs after each frame's end step with the frame number; returning false ends the run.</summary>
    public Func<long, bool>? AfterFrame { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>CPU time of the last drawn frame's world and screen drawing, up to the batches' submission.</summary>
    public TimeSpan LastDrawTime { get; private set; }

    /// <summary>Rasters made in a frame because none had been made ahead (see <see cref="RasterAhead"/>).</summary>
    public int RastersMadeOnDemand => textures?.RastersMadeOnDemand ?? 0;

    /// <summary>Superseded sprite textures released so far (for tests).</summary>
    internal int TexturesReleased => textures?.TexturesReleased ?? 0;

    /// <summary>Sprites drawn in the last drawn frame.</summary>
    public int LastSpritesDrawn => world?.SpritesDrawn ?? 0;

    /// <summary>Runs once, right after the first drawn frame's buffer swap (the first picture the player sees).</summary>
    public Action? FirstPicture { get; set; }

    /// <summary>0, or 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    public bool IsFullscreen => graphics.IsFullScreen;

    /// <summary>Switches between the window and borderless fullscreen before the next frame (as F11 does).</summary>
    public void ToggleFullscreen() => toggleFullscreen = true;

    /// <summary>Runs the window until the game ends, then closes the scene and releases the sound device.</summary>
    public int RunUntilQuit()
    {
        if (sceneOnItsWay == null)
        {
            throw new InvalidOperationException("Open the window before running it.");
        }
        Run();
        input?.Detach();
        scene.Close();
        (scene.Audio as IDisposable)?.Dispose();
        return ExitCode;
    }

    protected override void Initialize()
    {
        // MonoGame has made the window and its device. The drawing's own set-up (LoadContent) needs nothing of the
        // scene and goes first, while the scene may still be on its way; the scene is waited for after it, before any
        // of the window's events can reach it (the loop pumps them after Initialize); a fault of its building is
        // rethrown as it was thrown. The window's own handlers touch nothing of the scene and go before, as they did.
        Window.ClientSizeChanged += (_, _) => resizePending = true;
        Window.KeyDown += OnKeyDown;
        base.Initialize();
        scene = sceneOnItsWay!.GetAwaiter().GetResult();
        registry = DrawRegistry.Of(scene);
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);
        input?.Attach(Window);
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        screenBatch = new SpriteBatch(GraphicsDevice);
        white = new Texture2D(GraphicsDevice, 1, 1, false, SurfaceFormat.Color);
        white.SetData(new[] { Color.White });
        textures = new SpriteTextureCache(GraphicsDevice, options.RasterCacheDir);
        world = new WorldRenderer(textures, white);
        screen = new ScreenDrawer(textures, white, fonts!.GetAwaiter().GetResult());
        aheadDrawer = new AheadDrawer(textures, screen);
        Log.Info($"window: {BackBufferWidth}x{BackBufferHeight}{(graphics.IsFullScreen ? " fullscreen" : "")}, {GraphicsAdapter.DefaultAdapter.Description}");
    }

    protected override void UnloadContent()
    {
        screen?.Dispose();
        textures?.Dispose();
        white?.Dispose();
        screenBatch?.Dispose();
        batch?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        if (exiting)
        {
            return;
        }
        if (frameOpen)
        {
            if (ScreenshotDue)
            {
                return; // the screenshot frame must be drawn before the next one runs
            }
            FinishFrame(); // MonoGame is catching up: this frame was not drawn
            if (exiting)
            {
                return;
            }
        }
        ApplyWindowChanges();
        PollMinimized();
        if (icon is { IsCompleted: true } made)
        {
            icon = null;
            if (made.IsCompletedSuccessfully)
            {
                SdlWindowIcon.Set(Window.Handle, made.Result);
            }
            else
            {
                Log.Warning($"The window icon could not be made ({made.Exception?.InnerException?.Message}); the window keeps the system's icon.");
            }
        }
        if (scene.App.ScreenNeverSleeps != screenKeptOn)
        {
            screenKeptOn = scene.App.ScreenNeverSleeps;
            SdlWindowFlags.SetScreenSaver(!screenKeptOn);
        }
        WorldView view = CurrentView();
        if (input != null)
        {
            input.PlayField = view.Viewport;
        }
        scene.Input.ScreenWidth = view.Viewport.Width;
        scene.Input.ScreenHeight = view.Viewport.Height;
        scene.RunFrame();
        FramesRun++;
        frameOpen = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!frameOpen || exiting || batch == null || world == null || screen == null || textures == null)
        {
            return;
        }
        long start = Stopwatch.GetTimestamp();
        Camera? camera = registry.MainCamera;
        WorldView view = CurrentView(camera);
        registry.View = view;
        Rectangle field = view.Viewport;
        GraphicsDevice.Viewport = new Viewport(0, 0, BackBufferWidth, BackBufferHeight);
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Viewport = new Viewport(field.X, field.Y, field.Width, field.Height);

        AskAhead(view);
        textures.TakeAhead(AheadUploadsPerFrame);
        // The world and the screen are queued in batches of their own and submitted together, world first: the
        // rasters both miss (all of them in the first frame) are made side by side, waited for once.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        world.Draw(batch, registry, view, camera?.BackgroundColor ?? Color4.Black);

        screenBatch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        screen.Begin(screenBatch, field.Width, field.Height);
        IReadOnlyList<IScreenLayer> sceneLayers = registry.ScreenLayers;
        for (int i = 0; i < sceneLayers.Count; i++)
        {
            DrawLayer(sceneLayers[i]);
        }
        for (int i = 0; i < ScreenLayers.Count; i++)
        {
            DrawLayer(ScreenLayers[i]);
        }
        screen.End();
        textures.FinishPending();
        if (!drewFrame)
        {
            // Every raster the first frame makes has taken its picture by now.
            RasterAhead.DropEarly();
        }
        batch.End();
        screenBatch.End();
        LastDrawTime = Stopwatch.GetElapsedTime(start);
        drewFrame = true;

        if (ScreenshotDue)
        {
            WriteScreenshot();
        }
        GraphicsDevice.Viewport = new Viewport(0, 0, BackBufferWidth, BackBufferHeight);
        textures.EndFrame();
        FinishFrame();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw(); // presents
        if (FirstPicture is { } first && drewFrame)
        {
            FirstPicture = null;
            first();
        }
        if (drewFrame && !iconAsked)
        {
            iconAsked = true;
            if (iconPath != null)
            {
                StartIcon(iconPath, options.RasterCacheDir);
            }
        }
    }

    // Its own method: the lambda's captures would otherwise be allocated in every EndDraw, not only this once.
    private void StartIcon(string path, string? cacheDir) => icon = Task.Run(() => SdlWindowIcon.Rasterize(path, cacheDir));

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        exiting = true;
        // A window closed before its scene was taken (its building failed) has nothing to remember.
        if (scene != null)
        {
            RememberPlacement();
            scene.Settings.Flush();
        }
        base.OnExiting(sender, args);
    }

    private int BackBufferWidth => GraphicsDevice.PresentationParameters.BackBufferWidth;

    private int BackBufferHeight => GraphicsDevice.PresentationParameters.BackBufferHeight;

    private WorldView CurrentView() => CurrentView(registry.MainCamera);

    private WorldView CurrentView(Camera? camera)
    {
        if (camera == null)
        {
            return WorldView.Compute(BackBufferWidth, BackBufferHeight, 0f, 0f, 5f);
        }
        System.Numerics.Vector3 at = camera.Transform.Position;
        return WorldView.Compute(BackBufferWidth, BackBufferHeight, at.X, at.Y, camera.OrthographicSize);
    }

    private void FinishFrame()
    {
        frameOpen = false;
        scene.EndFrame();
        bool more = AfterFrame?.Invoke(FramesRun) ?? true;
        if (!more || scene.App.IsQuitRequested || (options.Frames > 0 && FramesRun >= options.Frames))
        {
            exiting = true;
            scene.Settings.Flush();
            Exit();
        }
    }

    /// <summary>Asks for rasters ahead of everything the world and the screen layers can show, at the second drawn
    /// frame (the first makes only what it shows, so the first picture waits for nothing else) and when the play
    /// field or the view's scale has moved by more than a raster step since, so a window being resized asks a few
    /// times.</summary>
    private void AskAhead(in WorldView view)
    {
        static bool Moved(float now, float then) => then == 0f || MathF.Abs(now / then - 1f) > 0.15f;
        int width = view.Viewport.Width;
        int height = view.Viewport.Height;
        if (!drewFrame || world == null || textures == null || aheadDrawer == null || width <= 0 || height <= 0
            || !(Moved(width, aheadWidth) || Moved(height, aheadHeight) || Moved(view.PixelsPerUnit, aheadPixelsPerUnit)))
        {
            return;
        }
        aheadWidth = width;
        aheadHeight = height;
        aheadPixelsPerUnit = view.PixelsPerUnit;
        world.AskAhead(scene, view);
        aheadDrawer.SetSize(width, height);
        IReadOnlyList<IScreenLayer> sceneLayers = registry.ScreenLayers;
        for (int i = 0; i < sceneLayers.Count + ScreenLayers.Count; i++)
        {
            IScreenLayer layer = i < sceneLayers.Count ? sceneLayers[i] : ScreenLayers[i - sceneLayers.Count];
            try
            {
                layer.DrawEverything(aheadDrawer);
            }
            catch (Exception e)
            {
                Log.Exception(e, layer, "DrawEverything");
            }
        }
        textures.SendAhead();
    }

    private void DrawLayer(IScreenLayer layer)
    {
        try
        {
            layer.Draw(screen!);
        }
        catch (Exception e)
        {
            // Logged at most once a second per layer, so a layer that keeps failing does not flood the log.
            if (!layerFaults.TryGetValue(layer, out long last) || FramesRun - last >= 60)
            {
                layerFaults[layer] = FramesRun;
                Log.Exception(e, layer, "Draw");
            }
        }
    }

    private bool ScreenshotDue => nextScreenshot < screenshots.Length && screenshots[nextScreenshot].Frame == FramesRun;

    /// <summary>Writes every screenshot asked of this frame.</summary>
    private void WriteScreenshot()
    {
        for (; ScreenshotDue; nextScreenshot++)
        {
            string file = screenshots[nextScreenshot].File;
            try
            {
                WindowScreenshot.Write(GraphicsDevice, file);
                Log.Info($"screenshot of frame {FramesRun} written to {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"screenshot {file} could not be written: {e.Message}");
                ExitCode = 1;
            }
        }
    }

    private void SetFocus(bool hasFocus)
    {
        if (hasFocus == focused)
        {
            return;
        }
        focused = hasFocus;
        scene.App.HasFocus = hasFocus;
        scene.PostNotification(new AppNotification(AppNotificationKind.Focus, hasFocus));
    }

    private void PollMinimized()
    {
        bool now = SdlWindowFlags.IsMinimized(Window.Handle);
        if (now != minimized)
        {
            minimized = now;
            scene.PostNotification(new AppNotification(AppNotificationKind.Background, now));
        }
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.F11)
        {
            toggleFullscreen = true;
        }
        else if (e.Key == Keys.Enter)
        {
            KeyboardState k = Keyboard.GetState();
            if (k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt))
            {
                toggleFullscreen = true;
            }
        }
    }

    /// <summary>Stores the window's placement for the next launch (in the settings store's memory; flushed next):
    /// in fullscreen the windowed size and position it will come back to.</summary>
    private void RememberPlacement()
    {
        bool fullscreen = graphics.IsFullScreen;
        if (!fullscreen && BackBufferWidth > 0 && BackBufferHeight > 0)
        {
            windowedWidth = BackBufferWidth;
            windowedHeight = BackBufferHeight;
            windowedPosition = Window.Position;
        }
        new WindowPlacement(windowedWidth, windowedHeight, windowedPosition?.X, windowedPosition?.Y, fullscreen,
            SdlDisplays.DisplayOf(Window.Handle)).Save(scene.Settings);
    }

    private void ApplyWindowChanges()
    {
        if (pendingPosition is { } remembered)
        {
            pendingPosition = null;
            Window.Position = remembered;
            placedAt = remembered;
            placedCheckFrame = FramesRun + 10;
        }
        else if (placedAt is { } asked && FramesRun == placedCheckFrame)
        {
            // A window manager's frame is not yet known when the window first shows (openbox under X11), so the
            // first move lands off by its border; asked again once the frame is there, the window comes back exactly.
            placedAt = null;
            if (Window.Position != asked)
            {
                Window.Position = asked;
            }
        }
        // The settings panel's switch asks through the application, as F11 does through the keys.
        toggleFullscreen |= scene.App.TakeFullscreenToggle();
        scene.App.IsFullscreen = graphics.IsFullScreen;
        if (toggleFullscreen)
        {
            toggleFullscreen = false;
            resizePending = false;
            if (!graphics.IsFullScreen)
            {
                windowedWidth = BackBufferWidth;
                windowedHeight = BackBufferHeight;
                windowedPosition = Window.Position;
                DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedWidth;
                graphics.PreferredBackBufferHeight = windowedHeight;
            }
            graphics.ApplyChanges();
            if (!graphics.IsFullScreen && windowedPosition is { } back)
            {
                Window.Position = back;
                placedAt = back;
                placedCheckFrame = FramesRun + 10;
            }
            scene.App.IsFullscreen = graphics.IsFullScreen;
            return;
        }
        if (resizePending)
        {
            resizePending = false;
            Microsoft.Xna.Framework.Rectangle client = Window.ClientBounds;
            if (client.Width > 0 && client.Height > 0 && (client.Width != BackBufferWidth || client.Height != BackBufferHeight))
            {
                graphics.PreferredBackBufferWidth = client.Width;
                graphics.PreferredBackBufferHeight = client.Height;
                graphics.ApplyChanges();
            }
        }
    }
}
