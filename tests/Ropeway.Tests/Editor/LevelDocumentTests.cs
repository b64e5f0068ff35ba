/*
 * Checks that reading a level and writing it again loses no data, and that unreadable text is
 * refused with a useful message. Shipped files go through Parse and Write and are compared as
 * JSON, then written a second time to show that the layout has settled. A small level written in
 * the test covers comments, line breaking and number text.
 */
using System.Text.Json.Nodes;
using Ropeway.Editor;

namespace Ropeway.Tests.Editor;

public sealed class LevelDocumentTests
{
    public static TheoryData<string> Files
    {
        get
        {
            var data = new TheoryData<string>();
            // File names alone serve as case names; the test joins the folder back on.
            foreach (var f in EditorRig.ShippedFiles)
                data.Add(Path.GetFileName(f));
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_shipped_level_read_and_written_holds_the_same_data_and_writes_the_same_bytes_again(string file)
    {
        var original = File.ReadAllText(Path.Combine(Path.GetDirectoryName(EditorRig.ShippedFiles[0])!, file));
        var label = EditorRig.Checker.Label(file);
        var written = LevelText.Write(LevelDocument.Parse(original, label));

        // Every key, in order, with every value as authored (numbers by their text): only layout and comments inside may differ.
        var a = JsonNode.Parse(original, null, ContentJson.Options)!;
        var b = JsonNode.Parse(written, null, ContentJson.Options)!;
        // The strings also compare key order and number text, which the deep comparison below does
        // not insist on for order.
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
        Assert.True(JsonNode.DeepEquals(a, b));
        // Writing must be stable, or saving an unchanged level would alter its file each time.
        Assert.Equal(written, LevelText.Write(LevelDocument.Parse(written, label)));
        Assert.True(EditorRig.Checker.Check(written, label).Ok);
    }

    [Fact]
    public void Header_comments_stay_and_long_components_break_into_lines()
    {
        // The raw string drops the indentation of its closing quotes, so the comments start at the
        // first column.
        const string text = """
            // Level 99: a test
            // second line
            {"name": "level99", "components": [{"type": "gamemanager", "peoples": ["@people/0/0", "@people/0/1", "@people/0/2", "@people/0/3", "@people/0/4"], "spawnpeople": 10}],
             "children": [{"name": "a", "position": [1.50, -0]}]}
            """;
        var written = LevelText.Write(LevelDocument.Parse(text, "x"));
        var lines = written.Split('\n');
        Assert.Equal("// Level 99: a test", lines[0]);
        Assert.Equal("// second line", lines[1]);
        Assert.All(lines, l => Assert.True(l.Length <= LevelText.Width, l));
        // A short child stays on one line, and its numbers keep their spelling: 1.50 is not cut to
        // 1.5, nor -0 turned into 0.
        Assert.Contains("{\"name\": \"a\", \"position\": [1.50, -0]}", written, StringComparison.Ordinal);
        // The component is too long for one line, so its fields get lines of their own.
        Assert.Contains("      \"spawnpeople\": 10", written, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"name\": \"x\",}}", "not valid JSON")]
    [InlineData("[1, 2]", "expected an object at the top")]
    [InlineData("{\"tag\": \"x\"}", "field \"name\"")]
    [InlineData("{\"name\": \"x\", \"name\": \"y\"}", "not valid JSON")]
    public void A_file_that_cannot_be_read_is_a_content_fault_naming_it(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => LevelDocument.Parse(text, "content/levels/level42.json"));
        // The label given to Parse opens the message, so whoever reads it knows which file to
        // mend.
        Assert.StartsWith("content/levels/level42.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
