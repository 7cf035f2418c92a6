/*
 * Builds the modal question shown before quitting and leaves it inactive. It draws on the canvas
 * and MenuManager that earlier Builder steps set, and stores the shade in mm.quitPanel so the
 * controller can reach it.
 */
using HeavyHaul.Platform;

namespace HeavyHaul.Content.Menu;

public static partial class MenuScene
{
    internal sealed partial class Builder
    {
        /// <summary>The notice that asks before the game is left.</summary>
        public void QuitNotice()
        {
            var panel = Ui.Shade(canvas, "quitPanel");
            mm.quitPanel = panel;
            // The last argument replaces Card's default offset of 72, which centres this card
            // vertically.
            var card = Card(panel, "quitCard", 560, 260, 0);
            Ui.Label(card, "title", "QUIT HEAVYHAUL?", 34, Theme.Text, TextAnchor.MiddleCenter, bold: true).gameObject.At(0.5f, 0, 520, 44, 0, 40);
            Ui.Label(card, "body", "Your progress is saved.", 21, Theme.Muted).gameObject.At(0.5f, 0, 520, 34, 0, 92);
            var no = Btn(card, "StayInGame", "NO", KeyCode.Escape, Theme.PanelRaised, 26);
            no.gameObject.At(0, 1, 220, 64, 40, -28);
            Btn(card, "QuitGame", "YES, QUIT", KeyCode.Return, Theme.Orange, 26).gameObject.At(1, 1, 220, 64, -40, -28);
            panel.SetActive(false);
        }
    }
}
