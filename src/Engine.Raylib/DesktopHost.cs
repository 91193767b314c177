using System.Numerics;
using Raylib_cs;
using Trials.Engine.Audio;
using Trials.Engine.Core;
using Trials.Engine.Hosting;
using Trials.Engine.Rendering;
using Trials.Engine.UI;
using static Raylib_cs.Raylib;

namespace Trials.Engine.Raylib;

/// <summary>How the desktop window is opened and when it closes by itself.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Twenty-Nine Trials";

    /// <summary>The window's icon, drawn by the game (RGBA, rows from the bottom); none leaves the system's.</summary>
    public Rendering.Texture2D? Icon { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG here once <see cref="ScreenshotAt"/> seconds have passed, then quit (unless <see cref="Frames"/> asks for more).</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAt { get; init; } = 1.0;

    /// <summary>Folder for F12 screenshots.</summary>
    public string ScreenshotFolder { get; init; } = ".";
}

/// <summary>Thrown when there is no display to open a window on.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

/// <summary>
/// Runs a game in a native window: the same composition as <see cref="HeadlessHost"/>, stepped with
/// the real frame time, input polled from the window, the scene and the UI drawn after every step.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly WindowOptions _window;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly RaylibAudio _audio;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Letterbox _area;
    private bool _paused;
    private bool _fullscreen;
    private bool _screenshotTaken;
    private string? _pendingShot;

    public DesktopHost(HostOptions options, WindowOptions window, Action<GameSetup> compose)
    {
        _window = window;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) &&
            OperatingSystem.IsLinux())
        {
            // raylib would crash opening a window here, so say it plainly instead.
            throw new NoDisplayException("No display: DISPLAY and WAYLAND_DISPLAY are not set. Run on a desktop or under xvfb-run, or use --headless.");
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display && !X11.CanOpen(display))
        {
            // raylib crashes, rather than fails, when its window system cannot reach the display.
            throw new NoDisplayException($"No display: cannot open display '{display}'. Run on a desktop or under xvfb-run, or use --headless.");
        }
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "trials-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        SetConfigFlags(flags);
        InitWindow(window.Width, window.Height, window.Title);
        if (!IsWindowReady())
        {
            throw new NoDisplayException("The window could not be opened.");
        }
        SetExitKey(KeyboardKey.Null);
        if (window.Icon is { } icon)
        {
            SetIcon(icon);
        }
        SetWindowMinSize(180, 320);
        if (window.Fullscreen)
        {
            ToggleBorderlessWindowed();
            _fullscreen = true;
        }

        _area = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        World = new World(new WorldOptions
        {
            Seed = options.Seed,
            ScreenWidth = _area.Width,
            ScreenHeight = _area.Height,
            ClockStart = null,
            ThrowOnComponentError = options.ThrowOnComponentError,
            LogToConsole = options.LogToConsole,
        });
        World.Screen.Dpi = 96f * GetWindowScaleDPI().X;
        World.Settings.Fullscreen = _fullscreen;
        World.Input.Source = new RaylibInput(() => _area);
        _scene = new SceneRenderer();
        _ui = new UiRenderer(_scene, World.Log);
        _audio = new RaylibAudio(World.Log);
        World.Services.Add<IAudioOutput>(_audio);

        var setup = new GameSetup(World, options, DataDirectory, headless: false);
        compose(setup);
        if (setup.BootScene == null)
        {
            throw new InvalidOperationException("The composition did not name a boot scene.");
        }
        // Make sure the UI routes input even before the first canvas appears.
        UiSystem.Of(World);
        World.Start(setup.BootScene);
    }

    public World World { get; }

    public string DataDirectory { get; }

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Draw calls of the last frame (3D and UI).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the scene submitted in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Runs until the window closes, the frame limit is reached or the screenshot is written.</summary>
    public void Run()
    {
        var fps = -1;
        while (!WindowShouldClose())
        {
            if (World.Settings.TargetFrameRate != fps)
            {
                fps = World.Settings.TargetFrameRate;
                SetTargetFPS(Math.Max(0, fps));
            }
            if (!RunFrame())
            {
                break;
            }
        }
    }

    /// <summary>One frame: window events, a world step, drawing. False when the host should stop.</summary>
    public bool RunFrame()
    {
        if (IsKeyPressed(KeyboardKey.F11))
        {
            World.Settings.Fullscreen = !World.Settings.Fullscreen;
        }
        FollowFullscreen();
        if (IsKeyPressed(KeyboardKey.F12))
        {
            Directory.CreateDirectory(_window.ScreenshotFolder);
            _pendingShot = Path.Combine(_window.ScreenshotFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
        }
        var paused = IsWindowMinimized() || !IsWindowFocused();
        if (paused != _paused)
        {
            _paused = paused;
            World.SetAppPaused(paused);
        }
        UpdateArea();

        World.Step(GetFrameTime());
        _audio.Update();
        _scene.Collect(Frames);
        Frames++;

        if (_window.ScreenshotPath != null && !_screenshotTaken && World.Clock.RealTimeAsDouble >= _window.ScreenshotAt)
        {
            _pendingShot = _window.ScreenshotPath;
            _screenshotTaken = true;
        }
        FollowFullscreen();
        Draw();
        if (World.Settings.QuitRequested || (_window.Frames is { } limit && Frames >= limit))
        {
            return false;
        }
        return !(_screenshotTaken && _window.Frames == null);
    }

    /// <summary>Runs one frame and returns what it drew, for replaying through a plain raylib loop.</summary>
    internal FrameCapture CaptureFrame()
    {
        var capture = new FrameCapture();
        _scene.Capture = capture;
        _ui.Capture = capture;
        try
        {
            RunFrame();
        }
        finally
        {
            _scene.Capture = null;
            _ui.Capture = null;
        }
        capture.DrawCalls = DrawCalls;
        capture.Triangles = Triangles;
        return capture;
    }

    private static unsafe void SetIcon(Rendering.Texture2D icon)
    {
        // The window wants rows from the top.
        var row = icon.Width * 4;
        var pixels = new byte[icon.Pixels.Length];
        for (var y = 0; y < icon.Height; y++)
        {
            Array.Copy(icon.Pixels, (icon.Height - 1 - y) * row, pixels, y * row, row);
        }
        fixed (byte* data = pixels)
        {
            SetWindowIcon(new Raylib_cs.Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>The window follows the game's full-screen setting, whoever changed it.</summary>
    private void FollowFullscreen()
    {
        if (World.Settings.Fullscreen != _fullscreen)
        {
            _fullscreen = World.Settings.Fullscreen;
            ToggleBorderlessWindowed();
        }
    }

    private void UpdateArea()
    {
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var area = Letterbox.Fit(w, h);
        if (area != _area || (!_hasTarget && !area.FillsWindow(w, h)))
        {
            _area = area;
            World.Screen.Width = area.Width;
            World.Screen.Height = area.Height;
            if (_hasTarget)
            {
                UnloadRenderTexture(_target);
                _hasTarget = false;
            }
            if (!area.FillsWindow(w, h))
            {
                _target = LoadRenderTexture(area.Width, area.Height);
                _hasTarget = true;
            }
        }
    }

    private void Draw()
    {
        var rw = RenderWorld.Of(World);
        var camera = rw.DrawingCamera;
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        if (_hasTarget)
        {
            // Bars around a portrait area: draw 3D at the area's size, then place it.
            BeginTextureMode(_target);
            ClearBackground(Raylib_cs.Color.Black);
            _scene.Draw(rw, camera, 0, 0, _area.Width, _area.Height);
            EndTextureMode();
            DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
                new Rectangle(_area.X, _area.Y, _area.Width, _area.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
        {
            _scene.Draw(rw, camera, 0, 0, _area.Width, _area.Height);
        }
        // Layout changed during the step, so the list built when input was routed is stale.
        var ui = UiSystem.Of(World);
        ui.Invalidate();
        _ui.Draw(ui, _area.X, _area.Y, _area.Height);
        DrawCalls = _scene.DrawCalls + _ui.DrawCalls;
        Triangles = _scene.Triangles;
        if (_pendingShot != null)
        {
            Screenshot(_pendingShot);
            _pendingShot = null;
        }
        EndDrawing();
    }

    private void Screenshot(string path)
    {
        // Flush the batch first, or whatever was drawn since the last flush is missing.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }
        var ok = ExportImage(image, Path.GetFullPath(path));
        UnloadImage(image);
        World.Log(ok ? $"Screenshot saved: {path}" : $"Screenshot failed: {path}");
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            UnloadRenderTexture(_target);
        }
        _ui.Dispose();
        _scene.Dispose();
        _audio.Dispose();
        CloseWindow();
    }
}
