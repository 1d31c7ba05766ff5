/*
 * Feeds simulated key presses to a built scene and checks what Escape, Enter and Space do on each
 * screen. A test builds the scene, moves the game to a state and lets time pass, then presses
 * through the Key helper and reads the result from the quit dialog, the game state, the stage
 * counter or the quit flag. The focus and video tests add something that must take the key before
 * the screen beneath it does.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class DesktopKeysTests : AdsTest
{
    /// <summary>
    /// All the keys go down in one input frame and up in the next, so a pair such as LeftAlt and
    /// Return arrives as a chord, not as two presses. The three frames after it let the game react
    /// before the caller asserts.
    /// </summary>
    private void Key(params KeyCode[] keys)
    {
        Input.Frame(f => { foreach (KeyCode k in keys) f.Keys[(int)k] = true; });
        Input.Frame(f => { foreach (KeyCode k in keys) f.Keys[(int)k] = false; });
        Frames(3);
    }

    [Fact]
    public void Esc_on_the_title_asks_before_quitting_esc_cancels_and_enter_quits()
    {
        Scene s = BuildScreensScene();
        Seconds(1.5f);
        Assert.Equal(GAMESTATE.TITLE, State);
        QuitDialog dialog = s.Screens.quit;
        Assert.False(dialog.isOpen);

        Key(KeyCode.Escape);
        Assert.True(dialog.isOpen);
        Assert.False(Application.IsQuitting);
        Key(KeyCode.Space); // only Enter confirms
        Assert.True(dialog.isOpen);
        Key(KeyCode.Escape);
        Assert.False(dialog.isOpen);
        Assert.Equal(GAMESTATE.TITLE, State);

        // Opens the dialog again to try its other way out: the cancel button must close it just as
        // Escape did.
        Key(KeyCode.Escape);
        Click(dialog.GetComponentsInChildren<Button>(true).First(b => b.Name == "CancelButton"));
        Assert.False(dialog.isOpen);

        Key(KeyCode.Escape);
        Key(KeyCode.Return);
        Assert.True(Application.IsQuitting);
    }

    [Theory]
    [InlineData(GAMESTATE.SETTINGS)]
    [InlineData(GAMESTATE.BALL)]
    public void Esc_closes_the_settings_and_skin_screens_and_never_asks_to_quit_there(GAMESTATE screen)
    {
        Scene s = BuildScreensScene();
        setGameState(screen);
        Seconds(1f);
        Key(KeyCode.Escape);
        Seconds(1.5f);
        Assert.NotEqual(screen, State);
        Assert.False(s.Screens.quit.isOpen);
        Assert.False(Application.IsQuitting);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.Space)]
    public void Enter_or_space_on_the_cleared_screen_presses_next_stage(KeyCode key)
    {
        BuildScreensScene();
        setGameState(GAMESTATE.CLEARED);
        Frames(40);
        Key(KeyCode.LeftAlt, KeyCode.Return); // the window's fullscreen switch, not the game's
        // The stage still at 0 shows the chord was ignored, so the step to 1 below can come only
        // from the plain key.
        Assert.Equal(0, rawStage);
        Key(key);
        Assert.Equal(1, rawStage);
    }

    [Fact]
    public void No_shortcut_fires_while_a_text_field_has_the_keyboard()
    {
        Scene s = BuildScreensScene();
        InputField field;
        using (Runtime.BeginBuild())
        {
            RectTransform rt = RectTransform.Create("Name", s.Screens.root.Transform);
            rt.GameObject.AddComponent<Image>();
            field = rt.GameObject.AddComponent<InputField>();
        }
        Frames(1);
        field.ActivateInputField();
        setGameState(GAMESTATE.CLEARED);
        Frames(40);
        Key(KeyCode.Space); // typed into the field
        Assert.Equal(0, rawStage);
        Assert.True(field.IsFocused);
        Key(KeyCode.Return); // ends the edit, and only that
        Assert.False(field.IsFocused);
        Assert.Equal(0, rawStage);
        // With no field focused any more, the same key now reaches the screen and moves the stage
        // from 0 to 1.
        Key(KeyCode.Return);
        Assert.Equal(1, rawStage);
    }

    [Fact]
    public void Esc_closes_a_video_first_and_the_title_under_it_stays()
    {
        Scene s = BuildScreensScene();
        AdsManager ads = AddAdsManager(tracker: true);
        WaitForVideo(ads);
        ads.ShowRewardedVideo();
        Frames(2);
        Assert.True(Sdk.overlay!.isVisible);
        // One Escape must close one thing only: the overlay goes, and the quit dialog stays shut
        // although the title is the screen below.
        Key(KeyCode.Escape);
        Assert.False(Sdk.overlay.isVisible);
        Assert.False(s.Screens.quit.isOpen);
        Assert.Equal(1f, Time.TimeScale); // the close restored time
    }
}
