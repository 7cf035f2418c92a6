using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The main menu can be left: QUIT or Esc asks first.</summary>
public class MenuQuitTests
{
    [Fact]
    public void Escape_on_the_main_menu_asks_to_quit_and_no_stays_yes_leaves()
    {
        using var h = Harness.Menu();
        h.AcceptPrivacy();
        h.Run(1f);
        h.CloseAdOnScreen();
        Assert.True(Harness.Shown("menuPanel"));

        h.Key(KeyCode.Escape);
        Assert.True(Harness.Shown("quitPanel"));
        h.Key(KeyCode.Escape); // NO
        Assert.False(Harness.Shown("quitPanel"));
        Assert.True(Harness.Shown("menuPanel"));
        Assert.Null(GameApp.Current!.exitRequested);

        // Esc in a sub-panel is Back, not quit
        h.Key(KeyCode.O);
        h.Key(KeyCode.Escape);
        Assert.False(Harness.Shown("quitPanel"));
        Assert.True(Harness.Shown("menuPanel"));

        h.Press("AskQuit");
        Assert.True(Harness.Shown("quitPanel"));
        h.Press("QuitGame");
        Assert.Equal(0, GameApp.Current!.exitRequested);
    }
}
