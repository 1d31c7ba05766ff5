using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The small dialog that asks before the game quits (Esc on the title): Enter or its quit button quits, Esc or its
/// cancel button closes it.
/// </summary>
public sealed class QuitDialog : Behaviour
{
    public bool isOpen => GameObject.ActiveSelf;

    public void open()
    {
        if (isOpen) return;
        GameObject.SetActive(true);
        GameAudio.play(SoundEvents.Button);
    }

    public void cancel()
    {
        if (!isOpen) return;
        GameObject.SetActive(false);
        GameAudio.play(SoundEvents.Button);
    }

    public void confirm()
    {
        if (!isOpen) return;
        Debug.Log("quitting at the player's request");
        Application.Quit();
    }

    /// <summary>Builds the dialog, closed, as the last (topmost) screen under the screens' root canvas.</summary>
    public static QuitDialog build(Transform canvasRoot)
    {
        RectTransform screen = RectTransform.Create("QuitDialog", canvasRoot).Stretch();
        screen.GameObject.AddComponent<Canvas>();
        RectTransform cover = RectTransform.Create("Cover", screen).Stretch();
        cover.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.1f, 0.5f);
        Vector2 center = new(0.5f, 0.5f), top = new(0.5f, 1f), bottom = new(0.5f, 0f);
        RectTransform panel = GameScreens.Rect("Panel", screen, center, center, Vector2.Zero, new Vector2(560, 360));
        panel.GameObject.AddComponent<Image>().Color = GameScreens.Paper with { A = 1f };
        label(GameScreens.Rect("Question", panel, top, top, new Vector2(0, -50), new Vector2(520, 90)), Texts.QUIT_QUESTION, 52, GameScreens.Ink);
        QuitDialog dialog = screen.GameObject.AddComponent<QuitDialog>();
        button("QuitButton", panel, Texts.QUIT_YES, GameScreens.Coral, Color.White, new Vector2(-130, 50), bottom).OnClick.AddPersistentListener(dialog.confirm);
        button("CancelButton", panel, Texts.QUIT_NO, GameScreens.Mist, GameScreens.Ink, new Vector2(130, 50), bottom).OnClick.AddPersistentListener(dialog.cancel);
        screen.GameObject.SetActive(false);
        return dialog;
    }

    private static Button button(string name, RectTransform panel, string textKey, Color face, Color ink, Vector2 at, Vector2 anchor)
    {
        RectTransform rt = GameScreens.Rect(name, panel, anchor, anchor, at, new Vector2(230, 96));
        rt.GameObject.AddComponent<Image>().Color = face;
        Button b = rt.GameObject.AddComponent<Button>();
        label(RectTransform.Create("Text", rt).Stretch(), textKey, 34, ink);
        return b;
    }

    /// <summary>A label showing a text of <see cref="Texts"/> in the current language, following a switch.</summary>
    private static void label(RectTransform rt, string key, int size, Color color)
    {
        GameScreens.Caption(rt, Texts.get(key), size, color);
        rt.GameObject.AddComponent<LocalizedText>().key = key;
    }
}
