/*
 * Registers a scene whose builder creates a camera and a canvas, then hangs a label and a button
 * with its own caption beneath that canvas. A press reaches the button's listener, which only
 * writes a log line, so the log shows whether input got through the UI.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.App;

/// <summary>
/// A canvas with a Chinese label and one button, for checking the UI pass in the real window: the button sits at the
/// centre of the screen and logs "ui button clicked" when pressed.
/// </summary>
internal static class UiCheckScene
{
    public const string Name = "UiCheck";
    public static readonly Color ButtonColor = new(0.95f, 0.55f, 0.15f);

    public static void Register()
    {
        if (SceneManager.IsRegistered(Name)) return;
        SceneManager.Register(Name, () =>
        {
            Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.16f, 0.18f, 0.24f);
            Canvas canvas = Canvas.Create("Canvas");

            RectTransform labelRt = RectTransform.Create("Label", canvas.Transform);
            // The label is centred 300 above the button and both are 120 high, which leaves 180
            // between them.
            labelRt.AnchoredPosition = new Vector2(0, 300);
            labelRt.SizeDelta = new Vector2(600, 120);
            Text label = labelRt.GameObject.AddComponent<Text>();
            label.Value = "关卡1";
            label.FontSize = 96;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = Color.White;

            RectTransform buttonRt = RectTransform.Create("Button", canvas.Transform);
            buttonRt.SizeDelta = new Vector2(320, 120);
            Image img = buttonRt.GameObject.AddComponent<Image>();
            img.Color = ButtonColor;
            Button button = buttonRt.GameObject.AddComponent<Button>();
            button.OnClick.AddPersistentListener(() => Debug.Log("ui button clicked"));

            RectTransform captionRt = RectTransform.Create("Caption", buttonRt.Transform);
            // The caption fills the button, so its centred text lands in the middle of it.
            captionRt.Stretch();
            Text caption = captionRt.GameObject.AddComponent<Text>();
            caption.Value = "开始";
            caption.FontSize = 56;
            caption.Alignment = TextAnchor.MiddleCenter;
            caption.Color = Color.White;
            // The caption covers the whole button, so it is kept out of raycasts to let presses
            // reach the button's image.
            caption.RaycastTarget = false;
        });
    }
}
