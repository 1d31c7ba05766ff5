/*
 * Draws the screen of a rewarded video; it keeps no clock and grants no reward itself. build makes
 * the canvas, wires the close button and the clip to the given DesktopAdMediation and leaves
 * everything hidden. show prepares the texts for one video and turns the canvas on, animate poses
 * the tiles and countdown from the played time it is passed, and hide turns the canvas off. show
 * must come before animate, because it fills the text table that animate indexes.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The stand-in video on screen: a black cover over everything (it takes every touch), a looping clip of toppling
/// tiles that counts as the ad's clickable area, a countdown to the reward, and a close button.
/// </summary>
public sealed class RewardedVideoOverlay
{
    public const string OBJECT_NAME = "[SDK]RewardedVideo";
    public const int SORT_ORDER = 5000;
    private const int TILE_COUNT = 6;
    /// <summary>
    /// One loop is TILE_COUNT + 2 equal steps, so with six tiles a step lasts 1.6 / 8 = 0.2 s.
    /// </summary>
    private const float LOOP_SECONDS = 1.6f;

    private readonly Canvas _canvas;
    private readonly Text _countdown;
    private readonly Text? _badge;
    private readonly RectTransform[] _tiles;
    private string[] _countdownTexts = [];
    /// <summary>
    /// The second whose text is on the label; -1 matches no second, so the next animate writes the
    /// text.
    /// </summary>
    private int _shownSecond = -1;

    public Button closeButton { get; }
    public Button clip { get; }
    public Text countdown => _countdown;

    private RewardedVideoOverlay(Canvas canvas, Button close, Button clipButton, Text countdown, Text badge, RectTransform[] tiles)
    {
        _badge = badge;
        _canvas = canvas;
        _tiles = tiles;
        closeButton = close;
        clip = clipButton;
        _countdown = countdown;
    }

    /// <summary>The video overlay on screen now, if any (the keyboard's Esc closes it).</summary>
    public static RewardedVideoOverlay? onScreen => _onScreen is { isVisible: true } o ? o : null;
    /// <summary>
    /// Set by show and cleared by hide; onScreen also checks isVisible, so a destroyed canvas reads
    /// as none.
    /// </summary>
    private static RewardedVideoOverlay? _onScreen;

    public bool isAlive => _canvas && !_canvas.GameObject.IsDestroyed;
    public bool isVisible => isAlive && _canvas.GameObject.ActiveSelf;

    internal static RewardedVideoOverlay build(DesktopAdMediation sdk)
    {
        using IDisposable? scope = EngineRuntime.Current?.BeginBuild();
        Canvas canvas = Canvas.Create(OBJECT_NAME, SORT_ORDER);
        canvas.GameObject.AddComponent<ScreenFit>();
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        RectTransform root = canvas.RectTransform;

        Image cover = RectTransform.Create("Cover", root).Stretch().GameObject.AddComponent<Image>();
        cover.Color = new Color(0.02f, 0.02f, 0.03f, 1f);

        Vector2 center = new(0.5f, 0.5f);
        RectTransform clipRect = GameScreens.Rect("Clip", root, center, center, Vector2.Zero, new Vector2(640, 640));
        clipRect.GameObject.AddComponent<Image>().Color = new Color(0.16f, 0.3f, 0.55f);
        Button clipButton = clipRect.GameObject.AddComponent<Button>();
        clipButton.OnClick.AddPersistentListener(sdk.clickVideo);
        RectTransform floor = GameScreens.Rect("Floor", clipRect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(560, 16));
        Image floorImage = floor.GameObject.AddComponent<Image>();
        floorImage.Color = new Color(0.83f, 0.93f, 0.71f);
        // The floor and the tiles ignore touches, so a tap on them still counts for the clip
        // button behind.
        floorImage.RaycastTarget = false;

        var tiles = new RectTransform[TILE_COUNT];
        // The feet are at y 166, the top of the floor (150 + 16). Tiles stand 80 apart and are 120
        // tall, so a falling one reaches the next.
        for (int i = 0; i < TILE_COUNT; i++)
        {
            // Pivot at the foot, so a tile turns about its lower edge as it topples.
            RectTransform tile = GameScreens.Rect("Tile" + i, clipRect, new Vector2(0.5f, 0f), new Vector2(0f, 0f),
                new Vector2(-200 + i * 80, 166), new Vector2(26, 120));
            Image img = tile.GameObject.AddComponent<Image>();
            img.Color = i % 2 == 0 ? new Color(0.96f, 0.71f, 0.24f) : Color.White;
            img.RaycastTarget = false;
            tiles[i] = tile;
        }

        Text badge = label("AdBadge", root, Texts.get(Texts.AD_BADGE), 34, new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(120, 56));
        badge.Color = new Color(1f, 1f, 1f, 0.7f);
        Text countdown = label("Countdown", root, "", 40, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(600, 70));

        RectTransform closeRect = GameScreens.Rect("CloseButton", root, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(100, 100));
        closeRect.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.2f);
        Button close = closeRect.GameObject.AddComponent<Button>();
        close.OnClick.AddPersistentListener(sdk.closeVideo);
        label("Text", closeRect, "×", 60, center, Vector2.Zero, new Vector2(100, 100));

        var overlay = new RewardedVideoOverlay(canvas, close, clipButton, countdown, badge, tiles);
        canvas.GameObject.SetActive(false);
        return overlay;
    }

    private static Text label(string name, RectTransform parent, string value, int size, Vector2 anchor, Vector2 position, Vector2 box) =>
        GameScreens.Caption(GameScreens.Rect(name, parent, anchor, anchor, position, box), value, size, Color.White);

    internal void show(float videoSeconds)
    {
        // Every countdown text is made here, so the playing clip allocates nothing.
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, videoSeconds));
        // One text per whole second from 0 to the rounded-up length: a 4.5 s video gives seconds =
        // 5 and six texts.
        _countdownTexts = new string[seconds + 1];
        string format = Texts.get(Texts.AD_COUNTDOWN);
        for (int i = 0; i <= seconds; i++) _countdownTexts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        // Read again at each show, because the language may have changed since build.
        if (_badge != null) _badge.Value = Texts.get(Texts.AD_BADGE);
        _shownSecond = -1;
        // Poses the first frame while the canvas is still off, so the tiles do not appear as the
        // last video left them.
        animate(0f, videoSeconds);
        _canvas.GameObject.SetActive(true);
        _onScreen = this;
    }

    internal void hide()
    {
        if (isAlive) _canvas.GameObject.SetActive(false);
        // Another overlay may have been shown since; its entry must stay.
        if (_onScreen == this) _onScreen = null;
    }

    internal void animate(float played, float videoSeconds)
    {
        if (!isAlive) return;
        // At 0.5 s the phase is 2.5: tiles 0 and 1 are fully down, tile 2 is halfway at 0.235 rad
        // and the rest stand. From phase 6 to 8 all six lie still before the loop restarts.
        float phase = played % LOOP_SECONDS / LOOP_SECONDS * (TILE_COUNT + 2);
        for (int i = 0; i < TILE_COUNT; i++)
        {
            // Each leans onto the next one; the last has nothing to lean on and lies down.
            float fall = Math.Clamp(phase - i, 0f, 1f) * (i == TILE_COUNT - 1 ? 1.45f : 0.47f);
            _tiles[i].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, fall);
        }
        // From the end on the label is not written, so a text set through countdown stays; the
        // tiles keep moving.
        if (played >= videoSeconds) return;
        // Rounded up, so a 4.5 s video starts at 5 and shows 1 during its last second.
        int left = Math.Clamp((int)MathF.Ceiling(videoSeconds - played), 0, _countdownTexts.Length - 1);
        if (left != _shownSecond && _countdownTexts.Length > 0)
        {
            _shownSecond = left;
            _countdown.Value = _countdownTexts[left];
        }
    }
}
