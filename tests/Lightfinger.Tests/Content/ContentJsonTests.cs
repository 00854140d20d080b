/*
 * Checks ContentJson, which turns JSON text or bytes into a tree of nodes that remember their
 * line, and the one-line form of ContentError. The caller passes in the error list: a failed parse
 * returns null and adds to that list instead of throwing, so each test looks at both the returned
 * root and the list. Later readers build their messages from these line numbers, which is why they
 * are pinned down here.
 */
using System.Text;
using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Content;

public sealed class ContentJsonTests
{
    [Fact]
    public void Parse_CommentsAndTrailingCommas_KeepsLineOfEveryValue()
    {
        const string text = """
            // a level
            {
              "name": "Level1", /* inline */
              "children": [
                { "name": "Key" },
                42,
              ],
            }
            """;
        var errors = new List<ContentError>();

        var root = ContentJson.Parse(text, "f.json", errors)!;

        Assert.Empty(errors);
        Assert.Equal(2, root.Line);
        Assert.Equal(3, root.Properties[0].Line);
        var children = root.Get("children")!;
        Assert.Equal(4, children.Line);
        Assert.Equal(5, children.Items[0].Line);
        Assert.Equal("Key", children.Items[0].Get("name")!.Text);
        Assert.Equal(6, children.Items[1].Line);
        Assert.Equal(42, children.Items[1].Number);
    }

    [Theory]
    [InlineData("", 1, "does not contain any JSON tokens")]
    [InlineData("// only a comment\n", 2, "does not contain any JSON tokens")]
    [InlineData("{\n  \"a\": 1,\n  \"b\": \n}", 4, "malformed")]
    [InlineData("{\n\"a\": [1, 2\n", 3, "malformed")]
    [InlineData("{}\n{}", 2, "invalid after a single JSON value")]
    [InlineData("{\"a\": NaN}", 1, "malformed")]
    public void Parse_MalformedText_GivesOneErrorWithItsLine(string text, int line, string message)
    {
        var errors = new List<ContentError>();

        var root = ContentJson.Parse(text, "content/x.json", errors);

        Assert.Null(root);
        var error = Assert.Single(errors);
        Assert.Equal(line, error.Line);
        Assert.Equal("content/x.json", error.File);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_ByteOrderMarkAndDeepNesting_DoNotThrow()
    {
        var errors = new List<ContentError>();
        var bom = Encoding.UTF8.GetPreamble().Concat("{\"a\":1}"u8.ToArray()).ToArray();
        Assert.NotNull(ContentJson.Parse(bom, "f", errors));

        var deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.Null(ContentJson.Parse(deep, "f", errors));
        Assert.Null(ContentJson.Parse([0xFF, 0xFE, 0x22, 0xC3, 0x22], "f", errors));
        Assert.Null(ContentJson.Parse("\"\\uD800\"", "f", errors));
        // The byte order mark adds no error; the three come from the deep nesting, the bytes that
        // are not UTF-8 and the lone surrogate.
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void ErrorToString_IsOneLineWithFileLinePathFieldAndMessage()
    {
        var error = new ContentError("content/levels/level_1.json", 12, "/Level1/Key/KeyInteractableObject", "maxFXDist", "expected a number, found \"abc\"");

        Assert.Equal("content/levels/level_1.json:12: /Level1/Key/KeyInteractableObject.maxFXDist: expected a number, found \"abc\"", error.ToString());
        // An empty field drops its dot, and an empty path drops the whole middle part.
        Assert.Equal("f.json:3: /A: m", (error with { File = "f.json", Line = 3, Path = "/A", Field = "", Message = "m" }).ToString());
        Assert.Equal("f.json:1: m", new ContentError("f.json", 1, "", "", "m").ToString());
    }
}
