using Raylib_cs;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;
using Tumbletrail.Engine;
using Tumbletrail.Engine.RaylibBackend;
using Tumbletrail.Game;

namespace Tumbletrail.App;

/// <summary>
/// `--stage-sheet FILE`: builds every stage in turn in the game scene, takes each starting view from the window, and
/// writes them as one labelled contact sheet (stage number as the player sees it, environment, drag allowance), ten
/// to a row, then quits.
/// </summary>
internal sealed class StageSheet : IOverlayDrawer
{
    public const int COLUMNS = 10;
    public const int THUMB_WIDTH = 180;
    public const int LABEL_HEIGHT = 26;
    /// <summary>Frames a freshly built stage is left to settle (lights, tint, risen props) before it is taken.</summary>
    public const int SETTLE_FRAMES = 4;

    private readonly string _path;
    private int _stage = -1, _wait, _count, _thumbHeight;
    private Image _sheet;
    private bool _started, _finished;

    public StageSheet(string path) => _path = path;

    public int Order => int.MaxValue;

    public void Draw(Drawing2D g)
    {
        if (_finished) return;
        StageAssetManagement? assets = StageAssetManagement.instance;
        StageLoader? loader = StageLoader.instance;
        if (assets == null || loader == null || GameManager.instance?.gameState.Value != GameManager.GAMESTATE.TITLE || TransitionFade.fadingNow) return;
        if (!_started)
        {
            _count = assets.maxStage;
            if (_count == 0)
            {
                Debug.LogError("no stages to put on a sheet");
                finish(write: false);
                return;
            }
            _thumbHeight = THUMB_WIDTH * Raylib.GetScreenHeight() / Math.Max(1, Raylib.GetScreenWidth());
            int rows = (_count + COLUMNS - 1) / COLUMNS;
            _sheet = Raylib.GenImageColor(COLUMNS * THUMB_WIDTH, rows * (_thumbHeight + LABEL_HEIGHT), new Raylib_cs.Color(24, 26, 30, 255));
            _started = true;
            _stage = 0;
            _wait = -1;
        }
        if (_wait < 0)
        {
            // The loader builds a stage once its record is preloaded; asking again each frame until it is.
            if (!loader.loadStage(_stage, true)) return;
            _wait = SETTLE_FRAMES;
            return;
        }
        if (_wait-- > 0) return;
        capture(_stage, loader);
        _stage++;
        _wait = -1;
        if (_stage >= _count) finish(write: true);
    }

    private void capture(int stage, StageLoader loader)
    {
        Rlgl.DrawRenderBatchActive();
        Image shot = Raylib.LoadImageFromScreen();
        Raylib.ImageResize(ref shot, THUMB_WIDTH, _thumbHeight);
        int x = stage % COLUMNS * THUMB_WIDTH, y = stage / COLUMNS * (_thumbHeight + LABEL_HEIGHT);
        Raylib.ImageDraw(ref _sheet, shot, new Rectangle(0, 0, THUMB_WIDTH, _thumbHeight), new Rectangle(x, y, THUMB_WIDTH, _thumbHeight), Raylib_cs.Color.White);
        Raylib.UnloadImage(shot);
        GameDatabase.StageSaver record = loader.stageData;
        string label = $"{stage + 1}  {record.environment}  x{Math.Max(1, record.dragCount)}";
        Raylib.ImageDrawText(ref _sheet, label, x + 6, y + _thumbHeight + 4, 18, new Raylib_cs.Color(235, 235, 235, 255));
    }

    private void finish(bool write)
    {
        _finished = true;
        if (write)
        {
            string full = Path.GetFullPath(_path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(_sheet, full)) Console.WriteLine($"stage sheet: {_count} stages written to {full}");
            else Debug.LogError($"cannot write the stage sheet {full}");
        }
        if (_started) Raylib.UnloadImage(_sheet);
        Application.Quit();
    }
}
