using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Builders of the game's screens. Every screen is a nested canvas under one root canvas; positions are canvas units
/// of a canvas kept at least 720 × 1280 (see <see cref="ScreenFit"/>), so the layouts read the same in portrait and
/// landscape windows. Call from inside the game scene's builder.
/// </summary>
public static partial class GameScreens
{
    public const int ROOT_SORT_ORDER = 10;

    // One palette for every screen.
    public static readonly Color Ink = new(0.15f, 0.2f, 0.29f);
    public static readonly Color Teal = new(0.13f, 0.63f, 0.59f);
    public static readonly Color Gold = new(0.96f, 0.71f, 0.24f);
    public static readonly Color Coral = new(0.91f, 0.4f, 0.36f);
    public static readonly Color Paper = new(1f, 0.985f, 0.955f);
    public static readonly Color Mist = new(0.8f, 0.82f, 0.85f);

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// Everything at once: the sound bank, the root canvas with the title, in-game, cleared, failed, settings and skin
    /// screens, the rating dialog, the quit dialog with the screens' keyboard, and the white fade. The audio event player is bound to the sound switch.
    /// </summary>
    public static GameScreensSet BuildAll(GameScreensContext? context = null)
    {
        GameScreensContext ctx = context ?? new GameScreensContext();
        using IDisposable? scope = EngineRuntime.Current?.BeginBuild();
        GameAudio.bind();
        GameAudio.mountBank();
        Canvas root = BuildRootCanvas();
        Transform r = root.Transform;
        var set = new GameScreensSet
        {
            root = root,
            title = BuildTitle(r),
            ingame = BuildIngame(r, ctx),
            cleared = BuildCleared(r, ctx),
            failed = BuildFailed(r, ctx),
            settings = BuildSettings(r),
            ball = BuildBall(r, ctx),
            rateUs = BuildRateUs(r, ctx.viewingStageNumber),
            fade = BuildFade(),
            quit = QuitDialog.build(r),
        };
        DesktopKeys keys = root.GameObject.AddComponent<DesktopKeys>();
        keys.screens = set;
        keys.quitDialog = set.quit;
        return set;
    }

    public static Canvas BuildRootCanvas()
    {
        Canvas root = Canvas.Create("Screens", ROOT_SORT_ORDER);
        root.GameObject.AddComponent<ScreenFit>();
        return root;
    }

    /// <summary>The white fade; a copy that a reloaded scene brings removes itself.</summary>
    public static TransitionFade BuildFade() => TransitionFade.build();

    // ---- title ----

    public static TitleCanvas BuildTitle(Transform canvasRoot)
    {
        RectTransform screen = Screen("TitleCanvas", canvasRoot);

        // The name and the stage sit in the band above the stage (upright) or in the top-left corner (landscape),
        // between the corner buttons, so nothing of the stage hides under them.
        RectTransform header = Rect("Header", screen, Top, Top, new Vector2(0, -36), new Vector2(420, 200));
        Slide(header, new Vector2(0, 300), 0.45f, Ease.OutBack, Ease.InBack);
        OrientationLayout.add(header, new Vector2(0, 1), new Vector2(0, 1), new Vector2(186, -36));
        Label("GameNameShadow", header, "Tumbletrail", 64, Teal, new Vector2(3, -4), new Vector2(420, 84), Top);
        Label("GameName", header, "Tumbletrail", 64, Ink, Vector2.Zero, new Vector2(420, 84), Top);
        Bar("Underline", header, Gold, new Vector2(0, -92), new Vector2(200, 8), Top);
        Label("StageLabel", header, "", 48, Teal, new Vector2(0, -112), new Vector2(420, 70), Top).GameObject.AddComponent<StageLabelSetter>();

        RectTransform hint = Rect("SwipeHint", screen, Bottom, Bottom, new Vector2(40, 30), new Vector2(320, 90));
        Image pill = Rounded(hint.GameObject, Ink with { A = 0.85f });
        pill.RaycastTarget = false;
        Label("Text", hint, Texts.TITLE_SWIPE, 44, Color.White, Vector2.Zero, new Vector2(320, 90), Center);
        Fade(hint, 0.33f, 0.15f, recursive: true, opaque: 1f);
        hint.GameObject.AddComponent<UiPulse>();

        Button settings = MakeButton("SettingsButton", screen, Texts.TITLE_SETTINGS, 26, Paper, Ink, new Vector2(1, 1), new Vector2(-36, -36), new Vector2(124, 124), new Vector2(1, 1), HudArt.gear);
        settings.GameObject.AddComponent<CanvasStateChanger>()._toState = GAMESTATE.SETTINGS;
        Slide(RectTransform.Of(settings.GameObject), new Vector2(220, 0), 0.33f, Ease.OutCubic, Ease.InCubic);

        BuildSkinButton(screen);

        // The first line is drawn from the title: on the first stages the hand shows it here already.
        TutorialHand("TutorialHand", screen, Vector2.Zero, new Vector2(-500, -500), fadeDelay: 0.4f);

        // Another of the publisher's games, in the corner away from the swipe hint.
        CPButton promo = CPButton.build(screen.Transform);
        Slide(RectTransform.Of(promo.GameObject), new Vector2(-240, 0), 0.33f, Ease.OutCubic, Ease.InCubic);

        return screen.GameObject.AddComponent<TitleCanvas>();
    }

    // ---- in-game ----

    public static IngameCanvas BuildIngame(Transform canvasRoot, GameScreensContext ctx)
    {
        RectTransform screen = Screen("IngameCanvas", canvasRoot);

        RectTransform top = Rect("TopBar", screen, Top, Top, new Vector2(0, -24), new Vector2(540, 214));
        Slide(top, new Vector2(0, 320), 0.4f, Ease.OutCubic, Ease.InCubic);
        OrientationLayout.add(top, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24));
        // A backing under the number and the counters, so they never sit on scenery.
        Image backing = Rounded(top.GameObject, Paper with { A = 0.92f });
        backing.RaycastTarget = false;
        Label("StageCaption", top, Texts.STAGE_CAPTION, 32, Ink with { A = 0.7f }, new Vector2(0, -6), new Vector2(240, 36), Top);
        Label("StageNumber", top, "", 76, Ink, new Vector2(0, -40), new Vector2(240, 90), Top).GameObject.AddComponent<StageNumberSetter>();

        RectTransform pulse = Rect("DragPulse", top, new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -60), new Vector2(190, 84));
        RectTransform icon = Bar("DominoIcon", pulse, Ink, new Vector2(-58, 0), new Vector2(24, 58), Center);
        icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f);
        Label("DragsLeft", pulse, "", 48, Ink, new Vector2(24, 0), new Vector2(130, 70), Center).GameObject.AddComponent<DragCountShower>();

        RectTransform cells = Rect("DragCells", top, Top, Top, new Vector2(0, -168), new Vector2(440, 44));
        LayoutGroup row = cells.GameObject.AddComponent<LayoutGroup>();
        row.Axis = RectAxis.Horizontal;
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        StageProgressBar bar = cells.GameObject.AddComponent<StageProgressBar>();
        bar._fillGroup = cells;
        bar._cellTemplate = DragCellTemplate;
        bar._dpr = ctx.dragPointsRecorder;

        // Across the bottom, its buttons in the corners whatever the window's shape.
        RectTransform bottom = RectTransform.Create("BottomBar", screen).Set(new Vector2(0, 0), new Vector2(1, 0), Bottom, new Vector2(0, 24), new Vector2(-40, 110));
        Slide(bottom, new Vector2(0, -260), 0.35f, Ease.OutCubic, Ease.InCubic);
        Button undo = MakeButton("UndoButton", bottom, Texts.UNDO, 40, Paper, Ink, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(220, 100), new Vector2(0, 0.5f));
        if (ctx.undoLastDrag is { } undoDrag)
        {
            undo.OnClick.AddPersistentListener(undoDrag);
            undo.OnClick.AddPersistentListener(bar.undoFill);
            // Greys out with the last line (its listener brings the click sound): input is detached then and the push
            // is on its way, so a line taken back could not be drawn again.
            undo.GameObject.AddComponent<RetryButton>();
        }
        else undo.Interactable = false;
        Button retry = MakeButton("RetryButton", bottom, Texts.RETRY, 40, Ink, Color.White, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(220, 100), new Vector2(1, 0.5f));
        retry.GameObject.AddComponent<RetryButton>();
        retry.OnClick.AddPersistentListener(() => retryStage(screen, ctx));

        // The start marker follows the start object on screen; on the first stages a finger shows how to draw. Its
        // pivot is its centre, the point put over the start, so the ring and the hand are centred on the pad.
        RectTransform marker = Rect("StartMarker", screen, Vector2.Zero, Center, new Vector2(-500, -500), new Vector2(120, 120));
        marker.GameObject.AddComponent<RectTransformToggleTween>();
        marker.GameObject.AddComponent<FindStartPos>();
        RectTransform ring = Rect("Ring", marker, Center, Center, Vector2.Zero, new Vector2(112, 112));
        Image ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = HudArt.ring;
        ringImage.Color = Teal;
        ringImage.RaycastTarget = false;
        ring.GameObject.AddComponent<UiPulse>().amplitude = 0.12f;

        // The hand's fingertip is on the marker's centre: the picture's tip sits at (52, 120) of 128 × 128.
        TutorialHand("TutorialFinger", marker, Center, Vector2.Zero, fadeDelay: 0.2f);

        // Where a later line may begin: rings that pulse beyond the ends of the lines drawn so far.
        RectTransform nextStarts = Rect("NextStarts", screen, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        NextStartMarkers next = nextStarts.GameObject.AddComponent<NextStartMarkers>();
        for (int i = 0; i < NextStartMarkers.MAX_MARKERS; i++)
        {
            RectTransform m = Rect("Next" + i, nextStarts, Vector2.Zero, Center, new Vector2(-500, -500), new Vector2(84, 84));
            Image img = m.GameObject.AddComponent<Image>();
            img.Sprite = HudArt.ring;
            img.Color = Gold;
            img.RaycastTarget = false;
            m.GameObject.SetActive(false);
            next.markers.Add(m);
        }

        return screen.GameObject.AddComponent<IngameCanvas>();
    }

    /// <summary>
    /// The in-game retry: the stage is rebuilt from the title behind the fade, as the replay button does. Input is
    /// still attached from the title (no line has ended the stage), so it is detached first and the title attaches it once.
    /// </summary>
    private static void retryStage(RectTransform screen, GameScreensContext ctx)
    {
        CanvasRoot? root = screen ? screen.GetComponent<CanvasRoot>() : null;
        GameController? controller = ctx.gameController ??= GameObject.FindObjectOfType<GameController>();
        DragController? drag = ctx.dragController ??= GameObject.FindObjectOfType<DragController>(true);
        root?.hideComponents();
        TransitionFade.transition(() =>
        {
            root?.hideInstantly();
            if (drag) drag!.removeCallbacks();
            setGameState(GAMESTATE.TITLE);
            if (controller) controller!.reset();
        });
    }

    /// <summary>One drag cell: a pale slot with the coloured bar that fills it.</summary>
    public static readonly Template DragCellTemplate = new("DragCell", () =>
    {
        RectTransform cell = RectTransform.Create("DragCell");
        cell.SizeDelta = new Vector2(96, 36);
        Image slot = Rounded(cell.GameObject, Mist);
        slot.RaycastTarget = false;
        RectTransform inner = RectTransform.Create("Inner", cell).Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f),
            Vector2.Zero, new Vector2(0, FillDragProgress.BAR_HEIGHT));
        Image fill = Rounded(inner.GameObject, Teal);
        fill.RaycastTarget = false;
        cell.GameObject.AddComponent<FillDragProgress>().inner = inner;
        return cell.GameObject;
    });

    // ---- cleared and failed ----

    public static ClearedCanvas BuildCleared(Transform canvasRoot, GameScreensContext ctx)
    {
        RectTransform screen = Screen("ClearedCanvas", canvasRoot);
        Cover(screen);
        RectTransform confetti = Stretched("Confetti", screen);
        Color[] colours = [Gold, Teal, Coral, new Color(0.45f, 0.55f, 0.95f), Color.White];
        for (int i = 0; i < 28; i++)
            Bar("Piece" + i, confetti, colours[i % colours.Length], Vector2.Zero, new Vector2(14 + i % 3 * 4, 22 + i % 4 * 3), Center);
        confetti.GameObject.AddComponent<RectTransformToggleTween>();
        confetti.GameObject.AddComponent<ConfettiRain>();

        RectTransform panel = Panel(screen, new Vector2(600, 720), Gold, Texts.CLEARED);
        Label("StageLabel", panel, "", 46, Ink, new Vector2(0, -170), new Vector2(560, 70), Top).GameObject.AddComponent<StageLabelSetter>();
        StarPop pop = panel.GameObject.AddComponent<StarPop>();
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 110 : 86;
            RectTransform star = Rect("Star" + i, panel, Top, Center, new Vector2((i - 1) * 130, -262 - size * 0.5f - (i == 1 ? 18 : 0)), new Vector2(size, size));
            RectTransform shape = Stretched("Shape", star);
            Image img = shape.GameObject.AddComponent<Image>();
            img.Sprite = HudArt.star;
            img.Color = Gold;
            img.RaycastTarget = false;
            UiPulse p = shape.GameObject.AddComponent<UiPulse>();
            p.amplitude = 0.06f;
            p.phase = i * 0.9f;
            pop.stars.Add(star.Transform);
        }

        Button next = MakeButton("NextButton", panel, Texts.NEXT, 54, Teal, Color.White, Bottom, new Vector2(0, 170), new Vector2(460, 116), Bottom);
        ToNextStageButton toNext = next.GameObject.AddComponent<ToNextStageButton>();
        toNext._gameController = ctx.gameController;
        next.OnClick.AddPersistentListener(toNext.toNextStage);
        next.OnClick.AddPersistentListener(toNext.playButtonSound);
        Button replay = MakeButton("ReplayButton", panel, Texts.REPLAY, 36, Ink, Color.White, Bottom, new Vector2(-118, 44), new Vector2(224, 96), Bottom);
        replay.GameObject.AddComponent<ClearedResetButton>()._gameController = ctx.gameController;
        Button home = MakeButton("HomeButton", panel, Texts.HOME, 36, Mist, Ink, Bottom, new Vector2(118, 44), new Vector2(224, 96), Bottom);
        home.GameObject.AddComponent<ClearedToHome>()._gameController = ctx.gameController;

        return screen.GameObject.AddComponent<ClearedCanvas>();
    }

    public static FailedCanvas BuildFailed(Transform canvasRoot, GameScreensContext ctx)
    {
        RectTransform screen = Screen("FailedCanvas", canvasRoot);
        Cover(screen);
        RectTransform panel = Panel(screen, new Vector2(600, 680), Coral, Texts.FAILED);
        Label("StageLabel", panel, "", 46, Ink, new Vector2(0, -170), new Vector2(560, 70), Top).GameObject.AddComponent<StageLabelSetter>();
        Button retry = MakeButton("RetryButton", panel, Texts.TRY_AGAIN, 50, Teal, Color.White, Bottom, new Vector2(0, 280), new Vector2(460, 116), Bottom);
        retry.GameObject.AddComponent<ClearedResetButton>()._gameController = ctx.gameController;
        Button home = MakeButton("HomeButton", panel, Texts.HOME, 36, Mist, Ink, Bottom, new Vector2(0, 40), new Vector2(260, 96), Bottom);
        home.GameObject.AddComponent<ClearedToHome>()._gameController = ctx.gameController;
        BuildSkipStage(panel, ctx, new Vector2(-100, 160));
        BuildHint(panel, ctx, new Vector2(190, 160));
        return screen.GameObject.AddComponent<FailedCanvas>();
    }

    /// <summary>
    /// The stage skip: usable while a rewarded video is ready; the video's reward moves on to the next stage as the
    /// cleared screen's next-stage button does.
    /// </summary>
    public static Button BuildSkipStage(RectTransform panel, GameScreensContext ctx, Vector2 position)
    {
        Button skip = RewardedButton(panel, "SkipStageButton", Texts.SKIP, Gold, Ink, position, new Vector2(360, 100), out RewardedAdViewer viewer);
        ToNextStageButton toNext = skip.GameObject.AddComponent<ToNextStageButton>();
        toNext._gameController = ctx.gameController;
        viewer.onRewarded.AddPersistentListener(toNext.toNextStage);
        return skip;
    }

    /// <summary>
    /// The hint: usable while a rewarded video is ready; the video's reward shows the stage's recorded lines as a
    /// ghost on the floor and starts the stage again.
    /// </summary>
    public static Button BuildHint(RectTransform panel, GameScreensContext ctx, Vector2 position)
    {
        Button hint = RewardedButton(panel, "HintButton", Texts.HINT, Teal, Color.White, position, new Vector2(180, 100), out RewardedAdViewer viewer);
        HintButton shows = hint.GameObject.AddComponent<HintButton>();
        shows._gameController = ctx.gameController;
        viewer.onRewarded.AddPersistentListener(shows.showHint);
        return hint;
    }

    /// <summary>A button that plays a rewarded video (usable while one is ready); the caller wires what the reward does.</summary>
    private static Button RewardedButton(RectTransform panel, string name, string label, Color fill, Color ink, Vector2 position, Vector2 size, out RewardedAdViewer viewer)
    {
        Button button = MakeButton(name, panel, label, 40, fill, ink, Bottom, position, size, Bottom);
        button.GameObject.AddComponent<SkipStageCheck>();
        button.Interactable = false; // until a video is ready
        viewer = button.GameObject.AddComponent<RewardedAdViewer>();
        button.OnClick.AddPersistentListener(viewer.watchRewarded);
        button.OnClick.AddPersistentListener(ButtonListener.playClickSound);
        return button;
    }

    // ---- pieces ----

    private static RectTransform Screen(string name, Transform canvasRoot)
    {
        RectTransform screen = RectTransform.Create(name, canvasRoot).Stretch();
        screen.GameObject.AddComponent<Canvas>();
        return screen;
    }

    /// <summary>The tutorial's hand picture, pivoted on its fingertip (at 52, 120 of 128 × 128), tracing the way on the first stages.</summary>
    private static void TutorialHand(string name, RectTransform parent, Vector2 anchor, Vector2 position, float fadeDelay)
    {
        RectTransform hand = Rect(name, parent, anchor, new Vector2(52f / 128f, 120f / 128f), position, new Vector2(96, 96));
        Image image = hand.GameObject.AddComponent<Image>();
        image.Sprite = HudArt.hand;
        image.RaycastTarget = false;
        Fade(hand, 0.3f, fadeDelay, recursive: true, opaque: 1f);
        hand.GameObject.AddComponent<TutorialTrace>();
        hand.GameObject.AddComponent<TutorialFinger>();
    }

    public static RectTransform Rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent).Set(anchor, anchor, pivot, position, size);

    /// <summary>A rectangle that fills its parent.</summary>
    private static RectTransform Stretched(string name, RectTransform parent) => RectTransform.Create(name, parent).Stretch();

    /// <summary>A label; a key of <see cref="Texts"/> as its value shows that text in the current language and follows a switch.</summary>
    private static Text Label(string name, RectTransform parent, string value, int size, Color color, Vector2 position, Vector2 box, Vector2 anchor)
    {
        Text t = Caption(RectTransform.Create(name, parent).Set(anchor, anchor, anchor, position, box), value, size, color);
        if (Texts.Table.ContainsKey(value))
        {
            t.Value = Texts.get(value);
            t.GameObject.AddComponent<LocalizedText>().key = value;
        }
        return t;
    }

    /// <summary>A one-line text on <paramref name="rt"/> that never catches the pointer and may run past its box.</summary>
    public static Text Caption(RectTransform rt, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.RaycastTarget = false;
        return t;
    }

    private static RectTransform Bar(string name, RectTransform parent, Color color, Vector2 position, Vector2 size, Vector2 anchor)
    {
        RectTransform rt = RectTransform.Create(name, parent).Set(anchor, anchor, anchor == Top ? new Vector2(0.5f, 1f) : new Vector2(0.5f), position, size);
        Image img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// A rounded button: a darker rounded base that takes the pointer, the face lifted over it (tinted by the button's
    /// state, with the label and an optional icon), and the face's press and hover motion.
    /// </summary>
    private static Button MakeButton(string name, RectTransform parent, string text, int fontSize, Color face, Color ink, Vector2 anchor,
        Vector2 position, Vector2 size, Vector2 pivot, Sprite? icon = null)
    {
        RectTransform rt = RectTransform.Create(name, parent).Set(anchor, anchor, pivot, position, size);
        Image shadow = Rounded(rt.GameObject, Shade(face, 0.72f));
        Button b = rt.GameObject.AddComponent<Button>();
        RectTransform faceRt = RectTransform.Create("Face", rt).Stretch();
        faceRt.OffsetMin = new Vector2(0f, ButtonJuice.LIFT * 0.5f);
        faceRt.OffsetMax = new Vector2(0f, -ButtonJuice.LIFT * 0.5f);
        Image faceImage = Rounded(faceRt.GameObject, face);
        faceImage.RaycastTarget = false;
        b.TargetGraphic = faceImage;
        if (icon != null)
        {
            // Icon above, a small word below it.
            float s = MathF.Min(size.X, size.Y) * 0.5f;
            RectTransform ir = Rect("Icon", faceRt, Center, Center, new Vector2(0, size.Y * 0.12f), new Vector2(s, s));
            Image ii = ir.GameObject.AddComponent<Image>();
            ii.Sprite = icon;
            ii.Color = ink;
            ii.PreserveAspect = true;
            ii.RaycastTarget = false;
            Label("Text", faceRt, text, fontSize, ink, new Vector2(0, -size.Y * 0.3f), new Vector2(size.X - 8, fontSize + 8), Center);
        }
        else Label("Text", faceRt, text, fontSize, ink, Vector2.Zero, size, Center);
        ButtonJuice juice = rt.GameObject.AddComponent<ButtonJuice>();
        juice.button = b;
        juice.face = faceRt;
        _ = shadow;
        return b;
    }

    /// <summary>A rounded picture in <paramref name="color"/> on <paramref name="go"/> (panels, buttons, pills).</summary>
    public static Image Rounded(GameObject go, Color color)
    {
        Image img = go.AddComponent<Image>();
        img.Sprite = HudArt.rounded;
        img.Type = ImageType.Sliced;
        img.Color = color;
        return img;
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A dimmer over the scene that also keeps fingers off the floor while the screen is up.</summary>
    private static void Cover(RectTransform screen)
    {
        RectTransform cover = Stretched("Cover", screen);
        cover.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.1f, 0f);
        Fade(cover, 0.25f, 0f, recursive: false, opaque: 0.45f);
    }

    /// <summary>The centre panel of a dialog screen with its coloured header; it rises from below.</summary>
    private static RectTransform Panel(RectTransform screen, Vector2 size, Color header, string title)
    {
        // The panel's own picture is its shadow; the opaque body lies over it, a little higher.
        RectTransform panel = Rect("Panel", screen, Center, Center, new Vector2(0, 20), size);
        Rounded(panel.GameObject, Shade(header, 0.6f));
        Slide(panel, new Vector2(0, -1300), 0.45f, Ease.OutBack, Ease.InBack);
        RectTransform body = RectTransform.Create("Body", panel).Stretch();
        body.OffsetMin = new Vector2(0f, 12f);
        Rounded(body.GameObject, Paper).RaycastTarget = false;
        RectTransform head = Rect("Header", panel, Top, Top, new Vector2(0, -14), new Vector2(size.X - 28, 116));
        Rounded(head.GameObject, header).RaycastTarget = false;
        Label("Title", head, title, 56, Color.White, Vector2.Zero, new Vector2(size.X - 68, 116), Center);
        return panel;
    }

    /// <summary>Makes an element slide in from <paramref name="hiddenOffset"/> away to where it was laid out.</summary>
    public static RectTransformMoveTween Slide(RectTransform rt, Vector2 hiddenOffset, float duration, Ease show, Ease hide)
    {
        RectTransformMoveTween m = rt.GameObject.AddComponent<RectTransformMoveTween>();
        m._destination = rt.AnchoredPosition;
        rt.AnchoredPosition += hiddenOffset; // laid out where it hides; the destination is where it shows
        m._duration = duration;
        m._showEase = show;
        m._hideEase = hide;
        return m;
    }

    public static RectTransformAlphaTween Fade(RectTransform rt, float duration, float delay, bool recursive, float opaque)
    {
        RectTransformAlphaTween a = rt.GameObject.AddComponent<RectTransformAlphaTween>();
        a._duration = duration;
        a._initialDelay = delay;
        a._isRecursive = recursive;
        a._opaque = opaque;
        a._showEase = Ease.OutQuad;
        a._hideEase = Ease.InQuad;
        return a;
    }
}
