/*
 * Starts the menu and checks that its pictures come from one shared piece of background painting.
 * The test waits for that work to end before comparing sprites, so it looks at finished pictures.
 * Avatars are then asked for from parallel threads and compared by reference, so a second copy of
 * the same picture fails even if it looks alike.
 */
using HeavyHaul.Content.Menu;
using HeavyHaul.Content.Trucks;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

public class MenuArtAheadTests
{
    [Fact]
    public void The_menu_shows_the_pictures_painted_ahead_and_a_picture_asked_for_at_once_from_many_threads_is_painted_once()
    {
        using var h = Harness.Menu();
        // the boot started the painting; asking again hands back the same work, which ends without a fault
        var ahead = MenuArt.PaintAhead();
        Assert.Same(ahead, MenuArt.PaintAhead());
        Assert.True(ahead.Wait(TimeSpan.FromSeconds(30)), "the menu's pictures were not painted within 30 s");
        Assert.True(ahead.IsCompletedSuccessfully);

        var mm = h.menu;
        Assert.Equal(Enumerable.Range(0, TruckPalette.RimCount).Select(TruckPalette.RimSprite), mm.rimsTextures);
        Assert.Same(MenuArt.ChoiceLook(true), mm.controlSelected);
        Assert.Same(MenuArt.ChoiceLook(false), mm.controlImg);
        var avatar = GameObject.Find("avatarImage")?.GetComponent<Image>();
        Assert.Same(MenuArt.Avatar(0), avatar?.sprite);

        // every thread gets the one picture, whole
        var got = new Sprite[32];
        Parallel.For(0, got.Length, i => got[i] = MenuArt.Avatar(i % MenuArt.AvatarCount));
        for (int i = 0; i < got.Length; i++)
        {
            Assert.Same(MenuArt.Avatar(i % MenuArt.AvatarCount), got[i]);
            Assert.Equal(got[i].width * got[i].height * 4, got[i].pixels.Length);
            // The length check counts four bytes per pixel; one non-zero byte is then enough to
            // rule out a blank picture.
            Assert.Contains(got[i].pixels, b => b != 0);
        }
    }
}
