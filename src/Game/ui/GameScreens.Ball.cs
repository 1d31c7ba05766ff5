using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

public static partial class GameScreens
{
    public const float SKIN_VIEWPORT_WIDTH = 600f, SKIN_VIEWPORT_HEIGHT = 340f;
    public const float SKIN_CELL_INTERVAL = 0.3f;
    public static readonly Vector2 SkinCellSize = new(160, 220);

    /// <summary>The title's skin button (top left): opens the skin screen; its badge announces a skin newly unlocked by stage.</summary>
    private static void BuildSkinButton(RectTransform screen)
    {
        Button skins = MakeButton("SkinButton", screen, Texts.TITLE_SKINS, 26, Paper, Ink, new Vector2(0, 1), new Vector2(36, -36), new Vector2(124, 124), new Vector2(0, 1), HudArt.skins);
        skins.GameObject.AddComponent<CanvasStateChanger>()._toState = GAMESTATE.BALL;
        RectTransform badge = Rect("NewBadge", RectTransform.Of(skins.GameObject), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-10, -10), new Vector2(60, 44));
        Image dot = badge.GameObject.AddComponent<Image>();
        dot.Sprite = HudArt.rounded;
        dot.Type = ImageType.Sliced;
        dot.Color = Coral;
        dot.RaycastTarget = false;
        Label("Text", badge, Texts.NEW_BADGE, 26, Color.White, Vector2.Zero, new Vector2(60, 44), Center);
        badge.GameObject.AddComponent<UiPulse>().amplitude = 0.1f;
        NotifyNewSkin notify = skins.GameObject.AddComponent<NotifyNewSkin>();
        notify._newIcon = badge.GameObject;
        skins.OnClick.AddPersistentListener(notify.removeNotify);
        Slide(RectTransform.Of(skins.GameObject), new Vector2(-220, 0), 0.33f, Ease.OutCubic, Ease.InCubic);
    }

    // ---- skins ----

    /// <summary>
    /// The skin screen: the selected skin's name, the carousel of skins with the equip icon over the middle cell, how
    /// the skin unlocks, the action button and the way back. Equipping also closes the screen, so play resumes with it.
    /// </summary>
    public static BallCanvas BuildBall(Transform canvasRoot, GameScreensContext ctx)
    {
        RectTransform screen = Screen("BallCanvas", canvasRoot);
        Cover(screen);
        RectTransform panel = Panel(screen, new Vector2(640, 1000), Gold, Texts.SKINS);

        Text name = Label("SkinName", panel, "", 50, Ink, new Vector2(0, -145), new Vector2(560, 70), Top);
        BallSkinNamerSetter namer = name.GameObject.AddComponent<BallSkinNamerSetter>();
        namer._nameLabel = name;

        RectTransform viewport = Rect("Carousel", panel, Top, Top, new Vector2(0, -225), new Vector2(SKIN_VIEWPORT_WIDTH, SKIN_VIEWPORT_HEIGHT));
        Image catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = Mist with { A = 0.35f }; // also catches drags between the cells
        viewport.GameObject.AddComponent<RectMask>();
        CarouselScroller scroller = viewport.GameObject.AddComponent<CarouselScroller>();
        scroller.ScrollSensitivity = 1f / SKIN_CELL_INTERVAL; // the cells follow the finger
        RectTransform cells = Stretched("Cells", viewport);
        BallScrollView view = viewport.GameObject.AddComponent<BallScrollView>();
        view.CellTemplate = SkinCellTemplate;
        view.CellContainer = cells;
        view.CellInterval = SKIN_CELL_INTERVAL;
        view._scroller = scroller;
        view._ballSkins = BallSkins.instance;

        // Over the middle cell's top right corner, drawn above the cells.
        RectTransform icon = Rect("EquipIcon", viewport, Center, Center, new Vector2(62, 96), new Vector2(64, 64));
        Image iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        iconImage.Enabled = false;
        EquipIconSetter equip = icon.GameObject.AddComponent<EquipIconSetter>();
        equip._image = iconImage;
        equip._lockedSprite = DesignedSkins.lockPicture();
        equip._equippedSprite = DesignedSkins.equippedPicture();
        view._equippedIcon = equip;
        view._nameLabel = namer;

        Text rule = Label("Description", panel, "", 40, Ink with { A = 0.8f }, new Vector2(0, -580), new Vector2(560, 60), Top);
        Text ad = Label("AdMessage", panel, "", 40, Coral, new Vector2(0, -580), new Vector2(560, 60), Top);
        ad.Enabled = false;
        DescriptionSetter description = rule.GameObject.AddComponent<DescriptionSetter>();
        description._descriptionMsg = rule;
        description._adMsg = ad;
        view._description = description;

        BallCanvas canvas = screen.GameObject.AddComponent<BallCanvas>();
        Button action = MakeButton("ActionButton", panel, "", 50, Teal, Color.White, Top, new Vector2(0, -660), new Vector2(380, 110), Top);
        action.OnClick.AddPersistentListener(ButtonListener.playClickSound);
        ButtonMessageSetter message = action.GameObject.AddComponent<ButtonMessageSetter>();
        message._button = action;
        message._label = action.GameObject.GetComponentInChildren<Text>();
        message._ballScrollView = view;
        // Videos towards an ad skin: the scene may hand in its own viewer, otherwise the button carries one.
        message._rewardedViewer = ctx.rewardedViewer ?? action.GameObject.AddComponent<RewardedAdViewer>();
        message._onEquip.AddPersistentListener(canvas.hideComponents);
        view._buttonMsg = message;

        Button back = MakeButton("BackButton", panel, Texts.BACK, 40, Mist, Ink, Bottom, new Vector2(0, 40), new Vector2(260, 96), Bottom);
        back.OnClick.AddPersistentListener(canvas.hideComponents);
        back.OnClick.AddPersistentListener(ButtonListener.playClickSound);
        return canvas;
    }

    /// <summary>
    /// One skin cell: a button the size of the cell, the posed body holding the picture and its sparkle. The "scroll"
    /// state poses the body, so the punch after an equip (on the cell itself) never fights it.
    /// </summary>
    public static readonly Template SkinCellTemplate = new("BallItem", () =>
    {
        RectTransform cell = RectTransform.Create("BallItem");
        cell.SizeDelta = SkinCellSize;
        Image hit = cell.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole cell takes the tap
        cell.GameObject.AddComponent<Button>();

        RectTransform body = RectTransform.Create("Body", cell).Set(Center, Center, Center, Vector2.Zero, SkinCellSize);
        CanvasGroup group = body.GameObject.AddComponent<CanvasGroup>();
        RectTransform sparkle = RectTransform.Create("Sparkle", body).Set(Center, Center, Center, Vector2.Zero, Vector2.Zero);
        UiSparkle burst = sparkle.GameObject.AddComponent<UiSparkle>();
        Color[] colours = [Gold, Teal, Coral, Color.White];
        for (int i = 0; i < 10; i++)
        {
            RectTransform piece = RectTransform.Create("Piece" + i, sparkle).Set(Center, Center, Center, Vector2.Zero, new Vector2(14, 14));
            Image img = piece.GameObject.AddComponent<Image>();
            img.Color = colours[i % colours.Length];
            img.RaycastTarget = false;
            piece.GameObject.SetActive(false); // out until the burst plays
            burst._pieces.Add(piece);
        }
        RectTransform picture = RectTransform.Create("Picture", body).Set(Center, Center, Center, Vector2.Zero, SkinCellSize);
        Image image = picture.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;

        CellAnimator animator = cell.GameObject.AddComponent<CellAnimator>();
        animator.addState("scroll", new ScrollPose(body, group).pose);
        BallItem item = cell.GameObject.AddComponent<BallItem>();
        item.animator = animator;
        item._image = image;
        return cell.GameObject;
    });
}
