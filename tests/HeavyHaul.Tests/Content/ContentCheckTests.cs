/*
 * Runs the content check on the shipped assets, on copies with one edited file, and on a template
 * with one reference removed, and compares the exit code and printed lines. Each broken-file case
 * makes its own copy in a temporary directory, so the shipped files are never edited. The template
 * case needs no copy, because its callback changes the built object in memory.
 */
using HeavyHaul.Content;
using HeavyHaul.Gameplay;
using HeavyHaul.Platform;

namespace HeavyHaul.Tests;

/// <summary>
/// The content check (--check-content): clean on the shipped content; on a copy of the assets with a broken file,
/// or with a level template that lacks an object its flows read, it prints the file and the field and exits 1.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        // PlayerPrefs is static, so a binding left by a check would reach later tests.
        PlayerPrefs.Unbind();
        _dir.Dispose();
    }

    [Fact]
    public void The_flag_passes_the_shipped_content()
    {
        var (code, output) = HostileInputTests.RunDesktop(null, "--check-content");
        Assert.True(code == 0, output);
        Assert.Contains("the content is sound", output);
    }

    /// <summary>A file of the copy, what is changed in it, and the line the check must print.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "levels/oil/level01.json", "\"route\"", "\"rout\"", "assets/levels/oil/level01.json: rout: is not a field here" },
        { "levels/car/level03.json", "\"instructions\"", "\"lines\"", "assets/levels/car/level03.json: lines: is not a field here" },
        { "levels/oil/level05.json", "\"level\": 5", "\"level\": 6", "assets/levels/oil/level05.json: level: is 6, but the file is the data of level 5" },
        { "levels/stations.json", "\"washSeconds\": 6", "\"washSeconds\": \"six\"", "assets/levels/stations.json: wash.washSeconds: must be a number, found text \"six\"" },
        { "levels/stations.json", "\"delivery\": { \"parkAhead\": 16 },", "", "assets/levels/stations.json: delivery: is missing" },
        { "world/sites.json", "\"name\": \"city1.fuel\"", "\"name\": \"city1.parking\"", "assets/world/sites.json: lots[1].name: 'city1.parking' is the name of lots[0] already" },
        { "world/sites.json", "\"side\": \"east\"", "\"side\": \"up\"", "assets/world/sites.json: lots[0].side: 'up' is not one of north, east, south, west" },
        { "world/sites.json", "\"road\": \"Desert_Town\"", "\"road\": \"Desert_Tow\"", "assets/world/sites.json: roadSites[16].road: no road of the world is named 'Desert_Tow'" },
        { "world/sites.json", "\"kind\": \"parking\"", "\"kind\": 7", "assets/world/sites.json: lots[0].kind: must be one of tollPlaza, wash, fuelStation, refinery, deliveryPump, ship, shipPump, parking, office, field, found the number 7" },
        { "strings/en.json", "\"+500 VIDEO\": \"+500 VIDEO\"", "\"+500 VIDEO\": 500", "assets/strings/en.json: +500 VIDEO: must be text, found the number 500" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_named_with_its_field_and_fails_the_check(string file, string find, string replace, string line)
    {
        var assets = CopyOfAssets();
        var path = Path.Combine(assets, file);
        var text = File.ReadAllText(path);
        // Without this, an outdated search text would give an index of -1 and a confusing slicing
        // error below.
        Assert.Contains(find, text);
        // Only the first occurrence is changed, which fixes the index in the expected message: the
        // first "side": "east" belongs to lots[0], and later lots keep theirs.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Joins the text before the match, the replacement and the text after it. For "level": 5,
        // ten characters long, the rest resumes at at + 10.
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(assets, output));
        Assert.Contains(line, output.ToString());
        // the other files are still read: one fault, one line (and the summary)
        Assert.Equal(2, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_template_without_an_object_its_flow_reads_is_named_with_the_field()
    {
        var output = new StringWriter();
        // The callback receives a template's root with its mode and level, and the check reads the
        // holder after it, so the cleared field is reported. Other templates pass through
        // untouched.
        int code = ContentCheck.Run(GamePaths.AssetsDir, output, (mode, level, root) =>
        {
            if (mode == 0 && level == 3) root.GetComponent<LevelHolder>()!.washPostion = null;
        });
        Assert.Equal(1, code);
        Assert.Contains("assets/levels/oil/level03.json (template OilTankerPath3): washPostion: is not set", output.ToString());
    }

    private string CopyOfAssets()
    {
        var from = GamePaths.AssetsDir;
        var to = _dir.File("assets");
        // The folders must exist before the files, since File.Copy does not create them. Swapping
        // the root path for the new one keeps each folder's place in the tree, and CreateDirectory
        // adds missing parents, so the listing order does not matter.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        // sounds and voices are not content the check reads
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!f.EndsWith(".wav", StringComparison.Ordinal)) File.Copy(f, f.Replace(from, to));
        return to;
    }
}
