/*
 * Each row breaks one spot of a valid level document, passes the text to LevelDataLoader.Parse
 * under the name t.json, and checks that the LevelDataException opens with that name, the path of
 * the bad field and the reason.
 */
using HeavyHaul.Content.Levels;

namespace HeavyHaul.Tests;

/// <summary>The typed reader behind every content file: whatever the serializer refuses is named by its field path
/// and said in the player's words.</summary>
public sealed class DataFileTests
{
    private const string Good = """
        {
          "level": 3, "title": "Test", "zones": ["city1"],
          "route": { "start": { "lot": "city1.parking" }, "via": ["city_2_1"] },
          "stations": [ { "type": "end", "at": 300 } ],
          "instructions": ["one", "two", "three", "four"]
        }
        """;

    [Theory]
    [InlineData("\"title\": \"Test\"", "\"title\": null", "title: must be text, found null")]
    [InlineData("\"zones\": [\"city1\"]", "\"zones\": [\"city1\", 3]", "zones[1]: must be text, found the number 3")]
    [InlineData(", \"via\": [\"city_2_1\"]", "", "route.via: is missing")]
    [InlineData("\"at\": 300", "\"at\": \"far\"", "stations[0].at: must be a number, found text \"far\"")]
    [InlineData("\"level\": 3", "\"level\": 3.5", "level: must be a whole number, found the number 3.5")]
    [InlineData("\"stations\": [", "\"stations\": { \"a\": [", "stations: must be a list, found an object")]
    [InlineData("\"title\": \"Test\"", "\"title\": \"\\ud800\"", "title: is not valid text")]
    public void A_value_the_contract_refuses_is_named_by_its_path(string find, string replace, string message)
    {
        // Replace leaves the text untouched when nothing matches, so this stops a row whose edit
        // would not take place.
        Assert.Contains(find, Good);
        var text = Good.Replace(find, replace);
        // The row that opens an object in place of the list must close it too, or the JSON would
        // be malformed and the wrong type would not be what is refused.
        if (replace.EndsWith("[", StringComparison.Ordinal)) text = text.Replace("} ],", "} ] },");
        var e = Assert.Throws<LevelDataException>(() => LevelDataLoader.Parse(text, "t.json"));
        Assert.StartsWith("t.json: " + message, e.Message);
    }
}
