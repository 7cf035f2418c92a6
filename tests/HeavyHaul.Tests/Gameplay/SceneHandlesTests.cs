/*
 * Checks the scene's named HUD and camera parts from two sides. The first test reads each public
 * property of SceneHandles on a freshly built level and expects every part to be found. The second
 * removes one part and shows that a flow using it still finishes and logs the gap once.
 */
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>The parts the gameplay flows find by name below the scene's HUD and camera objects.</summary>
public class SceneHandlesTests
{
    private const string Missing = "has no part named";

    [Fact]
    public void Every_part_the_flows_find_by_name_is_where_the_scene_builds_it()
    {
        using var f = Harness.Level(0, 4);
        var scene = f.gm.Scene;
        var absent = new List<string>();
        // Reflection brings a newly added property under this check without an edit here. An array
        // counts as absent if even one element is null.
        foreach (var p in typeof(SceneHandles).GetProperties())
        {
            var value = p.GetValue(scene);
            if (value is null) absent.Add(p.Name);
            else if (value is GameObject?[] list && list.Any(g => g is null)) absent.Add(p.Name + " (one of them)");
        }
        for (int i = 0; i < f.gm.heliControlsButtons.Length; i++)
            if (scene.HeliHighlight(i) is null) absent.Add($"HeliHighlight({i})");
        Assert.Empty(absent);
        Assert.DoesNotContain(Debug.Lines, l => l.Contains(Missing));
    }

    [Fact]
    public void A_part_missing_from_its_template_is_said_once_with_the_template_and_the_flow_goes_on()
    {
        using var f = Harness.Level(0, 4);
        var gm = f.gm;
        gm.ControlON();
        f.Frames(2);
        Engine.Current.DestroyNow(gm.gearBtn!.transform.Find("Reverse")!.gameObject);
        // Drops what the level logged while starting, so the count below covers the two calls
        // alone.
        Debug.ClearLines();

        bool before = gm.isGear;
        gm.Gear_fun();
        // The second call switches the gear back, hence the comparison with the value before, and
        // looks for the part again, which must not log a second line.
        gm.Gear_fun();

        Assert.Equal(before, gm.isGear);
        Assert.True(gm.gearBtn.transform.Find("Drive")!.gameObject.activeSelf);
        var said = Debug.Lines.Where(l => l.Contains(Missing)).ToList();
        var line = Assert.Single(said);
        Assert.Contains("content/gameplay/GameplayHud.cs", line);
        Assert.Contains("'Reverse'", line);
        Assert.Contains("'Gear_fun'", line);
    }
}
