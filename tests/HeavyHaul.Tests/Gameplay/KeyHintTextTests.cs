using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>Texts the game composes with key names in them (guidance, hints, key caps) name the keys the player bound.</summary>
public class KeyHintTextTests
{
    // the game's key, its default name, the key it is rebound to
    private static readonly (string action, string before, KeyCode to)[] Rebinds =
    {
        ("engine", "E", KeyCode.N),
        ("gear", "G", KeyCode.Z),
        ("handbrake", "SPACE", KeyCode.F5),
        ("indleft", "Q", KeyCode.F6),
        ("camera", "C", KeyCode.F7),
        ("swingleft", "J", KeyCode.F8),
    };

    private static string[] Words(string s) => s.Split((char[])[' ', '(', ')', '/', ':', '·', ',', '.', '!', '?', '-'], StringSplitOptions.RemoveEmptyEntries);

    private static Dictionary<object, string> Shown(Harness f)
    {
        f.host.ui.Refresh();
        var texts = new Dictionary<object, string>();
        foreach (ref readonly var it in f.host.ui.DrawList)
            if (it.kind == UiDrawKind.Text && it.source is { } src && !string.IsNullOrWhiteSpace(it.text)) texts[src] = it.text;
        return texts;
    }

    private static Harness Open(string state)
    {
        switch (state)
        {
            case "driving":
            {
                var f = Harness.Level(0, 1);
                f.gm.ControlON();
                f.Frames(2);
                return f;
            }
            case "tutorial":
            {
                var f = Harness.Level(0, 0);
                f.gm.SkipTutorial();
                f.Run(2.1f);
                f.Frames(2);
                return f;
            }
            case "helicopter":
            {
                var f = Harness.Level(1, 8);
                f.Frames(2);
                var dialog = f.gm.dialogHeliPanel!;
                dialog.SetActive(true);
                for (int i = 0; i < dialog.transform.childCount; i++) dialog.transform.GetChild(i).gameObject.SetActive(true); // every guided step at once
                f.Frames(1);
                return f;
            }
            case "crane":
            {
                var f = Harness.Level(0, 3);
                HeavyHaul.Content.Crane.CraneBuilder.Build(null, new System.Numerics.Vector3(30, 0, 30));
                f.Frames(2);
                f.gm.CraneControl_FUN();
                f.Frames(2);
                return f;
            }
            default: throw new ArgumentException(state);
        }
    }

    [Theory]
    // the HUD state, the bound key names that must be written somewhere on it after the rebind
    [InlineData("driving", "F7")]
    [InlineData("tutorial", "N")]
    [InlineData("helicopter", "F5 F6")]
    [InlineData("crane", "F8")]
    public void After_a_rebind_every_text_on_screen_that_names_a_key_names_the_bound_one(string state, string expected)
    {
        using var f = Open(state);
        var before = Shown(f);
        foreach (var (action, _, to) in Rebinds) Bindings.Rebind(Bindings.Find(action)!, to, pad: false);
        f.Frames(2);
        var after = Shown(f);

        var renamed = Rebinds.ToDictionary(r => r.before, r => Bindings.Name(r.to).ToUpperInvariant());
        var seen = new HashSet<string>();
        foreach (var (src, text) in after)
        {
            var words = Words(text);
            // no default key name of a rebound key is left
            foreach (var w in words) Assert.False(renamed.ContainsKey(w), $"{state}: \"{text}\" still names {w}");
            seen.UnionWith(words);
            // and the text is the one shown before with only its key names changed
            if (!before.TryGetValue(src, out var old)) continue;
            var was = Words(old);
            Assert.True(was.Length == words.Length, $"{state}: \"{old}\" became \"{text}\"");
            for (int i = 0; i < was.Length; i++)
                Assert.True(was[i] == words[i] || renamed.GetValueOrDefault(was[i]) == words[i], $"{state}: \"{old}\" became \"{text}\"");
        }
        foreach (var name in expected.Split(' ')) Assert.True(seen.Contains(name), $"{state}: {name} is not shown in {string.Join(" | ", after.Values)}");
    }

    [Fact]
    public void A_key_mark_in_a_composed_text_is_written_as_the_bound_key_and_a_sentence_s_key_is_not_renamed_twice()
    {
        using var dir = new TempDir();
        _ = Harness.Headless(new GameOptions { startScene = -1, dataDir = dir.path });
        string composed = $"HOLD DOWN ({KeyHints.Key(KeyCode.C)}) TO SINK";
        Assert.Equal("HOLD DOWN (C) TO SINK", KeyHints.Apply(composed));
        Bindings.Rebind(Bindings.Find("camera")!, KeyCode.J, false); // J's own action now sits on C
        Assert.Equal("HOLD DOWN (J) TO SINK", KeyHints.Apply(composed));
        Assert.Equal("PRESS J / (X)", KeyHints.Resolve("PRESS J / (X)")); // a text written from the live bindings stays as it is
        Assert.Equal("PRESS J TO LOOK", KeyHints.Apply("PRESS C TO LOOK"));
        Bindings.Unbind(Bindings.Find("camera")!, false);
        Assert.Equal("HOLD DOWN (—) TO SINK", KeyHints.Apply(composed));
    }
}
