using HeavyHaul.Content.Levels;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>No two texts of the driving screens overlap, on a wide window and on a small one.</summary>
public class HudOverlapTests
{
    /// <summary>
    /// Where the letters of a shown text are: its rectangle narrowed to the text's width (an average letter is
    /// taken as 0.6 of the font size; longer texts wrap in their rectangle) and placed by its alignment.
    /// </summary>
    private static Rect Ink(in UiDrawItem it)
    {
        float px = MathF.Max(4f, it.fontSize), r = it.rect.width;
        float w = 0;
        int lines = 0;
        foreach (var line in (it.text ?? "").Split('\n'))
        {
            float lw = line.Length * px * 0.6f;
            int n = Math.Max(1, (int)MathF.Ceiling(lw / MathF.Max(1f, r)));
            lines += n;
            w = MathF.Max(w, MathF.Min(lw, r));
        }
        float h = lines * px * 1.15f - px * 0.15f;
        int col = (int)it.alignment % 3, row = (int)it.alignment / 3;
        float x = col switch { 0 => it.rect.x, 1 => it.rect.x + (r - w) / 2, _ => it.rect.xMax - w };
        float y = row switch { 0 => it.rect.y, 1 => it.rect.y + (it.rect.height - h) / 2, _ => it.rect.yMax - h };
        return new Rect(x, y, w, h);
    }

    private static bool Within(Transform t, Transform? root)
    {
        for (var p = t; p is not null; p = p.parent) if (p == root) return true;
        return false;
    }

    private static List<string> Overlaps(UiSystem ui)
    {
        ui.Refresh();
        var items = ui.DrawList.ToArray();
        var texts = new List<(Rect ink, string text, int order, int index, Transform owner)>();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.kind == UiDrawKind.Text && !string.IsNullOrWhiteSpace(it.text) && it.color.a > 0.05f && it.rotation == 0 && it.source is { } g)
                texts.Add((Ink(in it), it.text!, it.canvasOrder, i, g.transform));
        }
        static bool Cross(Rect a, Rect b) =>
            MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 2 && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 2;
        var found = new List<string>();
        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = i + 1; j < texts.Count; j++)
                // a modal panel on a higher canvas covers what is beneath it
                if (texts[i].order == texts[j].order && Cross(texts[i].ink, texts[j].ink))
                    found.Add($"\"{texts[i].text}\" and \"{texts[j].text}\"");
            // a panel or button of another element drawn over the text hides it
            var own = texts[i].owner.parent;
            for (int k = texts[i].index + 1; k < items.Length; k++)
            {
                ref readonly var im = ref items[k];
                // on its canvas or on one above (the ad banner is drawn over the HUD)
                if (im.kind != UiDrawKind.Image || im.color.a < 0.3f || im.canvasOrder < texts[i].order || im.source is not { } g) continue;
                if (Within(g.transform, own)) continue; // its own button's or panel's parts
                if (Cross(texts[i].ink, im.rect)) { found.Add($"\"{texts[i].text}\" under {g.gameObject.name}"); break; }
            }
        }
        return found;
    }

    public static IEnumerable<object[]> Cases()
    {
        foreach (var (w, h) in new[] { (1280, 720), (900, 560) })
            foreach (var state in new[] { "start", "driving", "fuel", "roadSign", "freeRoam", "freeRoamLater" })
                foreach (var scheme in new[] { 0, 1 })
                    yield return new object[] { w, h, state, scheme };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_two_shown_texts_overlap(int width, int height, string state, int scheme)
    {
        int mode = state.StartsWith("freeRoam") ? 2 : 0;
        using var f = Harness.Level(mode, mode == 2 ? 0 : 1, width: width, height: height,
            beforeStart: gm => { gm.OilTankerPath = OilTankerLevels.PathPrefix; PlayerPrefs.SetInt("Control", scheme); });
        var gm = f.gm;
        switch (state)
        {
            case "driving": gm.ControlON(); f.Run(1f); break;
            case "fuel": gm.ControlON(); gm.OilFun(); f.Run(5f); gm.EnterAmount(10); f.Frames(2); break;
            case "roadSign":
                // a road event's sign notice while an instruction line is up (the rain on the quay level)
                gm.ControlON(); f.Frames(2);
                gm.panelInstruction!.SetActive(true); gm.playLevelText!.text = "Then pay the toll and park at the highway depot.";
                Events.TraficSignManager.instance!.ShowSigh(0); f.Frames(2); break;
            case "freeRoam": f.Run(3f); break;
            case "freeRoamLater": f.Run(12f); break;
            default: f.Frames(2); break;
        }
        var found = Overlaps(f.host.ui);
        Assert.True(found.Count == 0, $"{width}x{height}, {state}, scheme {scheme}: overlapping texts:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Free_roam_keeps_the_chosen_steering_scheme()
    {
        using var f = Harness.Level(2, 0, beforeStart: _ => PlayerPrefs.SetInt("Control", 0));
        f.Run(1f);
        Assert.Equal(Platform.Vehicle.ControlScheme.Buttons, Platform.Vehicle.Vehicles.controlScheme);
    }
}
