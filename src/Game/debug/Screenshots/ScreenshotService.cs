using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Imaging;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// Captures one level, chunk by chunk (the stretch of field between two gate rows): the camera is centred on the
/// chunk, the field camera and the world-panel camera are rendered off screen, the picture is written as
/// "LEVEL.CHUNK_NAME.png" into "LevelScreens/VERSION/" of the data folder, and the next chunk follows three seconds of
/// game time later; after the last chunk the battle is restarted, which ends it. The game runs ten times faster from
/// the start of the capture. The folder is chosen by the first capture of the process and kept for the later ones.
/// </summary>
public sealed class ScreenshotService : IService
{
    public const string ScreenshotsDir = "LevelScreens/";

    private const float _shotDelay = 3f;

    private static bool _isFirstLevel = true;
    private static string? _screenshotDir;

    private readonly Action _screenshotChunk;
    private int _chunkIndex;
    private Vector2 _canvasSize;
    private Camera? _ui3dCamera;
    private CameraService? _cameras;
    private GlobalEventDispatcher? _events;

    public ScreenshotService()
    {
        _screenshotChunk = ScreenshotChunk;
    }

    /// <summary>Pictures written by this capture.</summary>
    public int ShotsWritten { get; private set; }

    /// <summary>Chunks whose picture was not written because its name would leave the screenshot folder.</summary>
    public int ShotsSkipped { get; private set; }

    /// <summary>Why the capture stopped before its last chunk (a failed write); null while it runs or when it finished.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once the last chunk is done and the restart is asked for.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The chunk being captured, 0 for the first.</summary>
    public int ChunkIndex => _chunkIndex;

    /// <summary>The folder every capture of this process writes to; null before the first or when refused.</summary>
    public static string? CurrentFolder => _screenshotDir;

    public void Init()
    {
        UiManager ui = Service.Require<UiManager>(nameof(ScreenshotService));
        _cameras = Service.Require<CameraService>(nameof(ScreenshotService));
        _events = Service.Require<GlobalEventDispatcher>(nameof(ScreenshotService));
        _canvasSize = ui.RootTransform is RectTransform root ? root.Size : new Vector2(Screen.Width, Screen.Height);
        _ui3dCamera = Data.Battle.Empty.Ui3dCanvas?.Camera;

        float appear = Data.Configs.AnimationsConfig?.AppearDuration ?? 1f;
        float firstDelay = appear * 2f;
        if (_isFirstLevel)
        {
            _isFirstLevel = false;
            firstDelay = appear * 10f;
            _screenshotDir = GetScreenshotsDir();
            if (_screenshotDir != null && !CreateFolder(_screenshotDir))
            {
                return;
            }
        }

        Time.TimeScale = 10f;
        GlobalService.Timer.Delay.AddListener(_screenshotChunk, firstDelay);
        CenterCamera();
    }

    public void DeInit() => GlobalService.Timer.Delay.RemoveListener(_screenshotChunk);

    /// <summary>
    /// The full path of "LevelScreens/" + the SDK's version text + "/" in the data folder; null (logged) when the
    /// version would not name one folder inside "LevelScreens/".
    /// </summary>
    public static string? GetScreenshotsDir() => GetScreenshotsDir(Application.PersistentDataPath, Velbrin.RuntimeInfo.version);

    public static string? GetScreenshotsDir(string dataFolder, string? version)
    {
        string root = Path.GetFullPath(Path.Combine(dataFolder, ScreenshotsDir));
        string? folder = SafeChild(root, version);
        if (folder == null)
        {
            ErrorLog.Write("ScreenshotService: the version text \"" + version + "\" names no folder inside " + root + "; no picture is written");
            return null;
        }

        return folder + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// The picture of a chunk (from 1) in <paramref name="folder"/>: "LEVEL.CHUNK_NAME.png", the level name's unsafe
    /// characters replaced; null when the name would still not lie inside the folder.
    /// </summary>
    public static string? ShotPath(string folder, int level, int chunk, string? levelName)
    {
        string name = string.Format(CultureInfo.InvariantCulture, "{0}.{1}_{2}.png", level, chunk, levelName);
        return SafeChild(Path.GetFullPath(folder), name);
    }

    /// <summary>The row the camera centres on for a chunk: the middle of its two gate rows (toward zero) plus two.</summary>
    public static int CameraRow(IReadOnlyList<int> gatesPos, int chunkIndex)
    {
        ArgumentNullException.ThrowIfNull(gatesPos);
        return ((gatesPos[chunkIndex] + gatesPos[chunkIndex + 1]) / 2) + 2;
    }

    public void CenterCamera()
    {
        List<int>? gates = Data.Battle.GatesPos;
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (gates == null || _chunkIndex + 1 >= gates.Count || container == null || _cameras == null)
        {
            return;
        }

        Vector3 position = container.Position;
        position.Z = _cameras.GetCameraPositionToCenterOnPos(new Vector2Int(CameraRow(gates, _chunkIndex), 0));
        container.Position = position;
    }

    /// <summary>One chunk: its picture, then the next chunk three seconds later, or the restart after the last.</summary>
    public void ScreenshotChunk()
    {
        List<int>? gates = Data.Battle.GatesPos;
        if (gates != null && _chunkIndex + 1 < gates.Count && !SaveScreenshot())
        {
            // The capture stops here; the run's driver reports it.
            return;
        }

        _chunkIndex++;
        if (gates != null && _chunkIndex < gates.Count - 1)
        {
            CenterCamera();
            GlobalService.Timer.Delay.AddListener(_screenshotChunk, _shotDelay);
            return;
        }

        IsFinished = true;
        _events?.Dispatch(new RestartBattleEvent());
    }

    /// <summary>Renders and writes the current chunk; false (logged) when the write failed.</summary>
    public bool SaveScreenshot()
    {
        string? path = _screenshotDir == null ? null : ShotPath(_screenshotDir, Data.Meta.CurrentLevel.Value, _chunkIndex + 1, Data.Battle.LoadedLevelName);
        if (path == null)
        {
            ShotsSkipped++;
            ErrorLog.Write("ScreenshotService: chunk " + (_chunkIndex + 1) + " of level " + Data.Meta.CurrentLevel.Value + " (" + Data.Battle.LoadedLevelName + ") has no safe file name; its picture is skipped");
            return true;
        }

        int width = (int)_canvasSize.X;
        int height = (int)_canvasSize.Y;
        if (Runtime.Current is not { } runtime || width <= 0 || height <= 0)
        {
            return Fail("no screen to capture (" + width + "x" + height + ")");
        }

        try
        {
            byte[] rgb = runtime.Graphics.Capture(Cameras(), width, height);
            PngWriter.WriteRgb(path, rgb, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail("the picture " + path + " could not be written: " + e.Message);
        }

        ShotsWritten++;
        EngineLog.Log("ScreenshotService: wrote " + path);
        return true;
    }

    /// <summary>Forgets the process's folder, so the next capture chooses one again (tests start afresh).</summary>
    internal static void ResetForTests()
    {
        _isFirstLevel = true;
        _screenshotDir = null;
    }

    private List<Camera> Cameras()
    {
        var cameras = new List<Camera>(2);
        if (Data.Battle.Empty.MainCamera is { } main)
        {
            cameras.Add(main);
        }

        if (_ui3dCamera != null && !cameras.Contains(_ui3dCamera))
        {
            cameras.Add(_ui3dCamera);
        }

        return cameras;
    }

    private bool CreateFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail("the folder " + folder + " could not be made: " + e.Message);
            return false;
        }
    }

    private bool Fail(string problem)
    {
        Failure = problem;
        ErrorLog.Write("ScreenshotService: " + problem + "; the capture of level " + Data.Meta.CurrentLevel.Value + " stops");
        return false;
    }

    /// <summary>
    /// <paramref name="root"/> joined with one name made from outside text: path separators and characters no file
    /// name may hold become "_"; an empty name, "." and ".." are refused, and so is a result outside the root.
    /// </summary>
    private static string? SafeChild(string root, string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        var safe = new StringBuilder(name.Length);
        char[] invalid = Path.GetInvalidFileNameChars();
        foreach (char c in name)
        {
            safe.Append(c is '/' or '\\' or ':' || char.IsControl(c) || Array.IndexOf(invalid, c) >= 0 ? '_' : c);
        }

        string part = safe.ToString();
        if (part is "." or "..")
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(root, part));
        string prefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }
}
