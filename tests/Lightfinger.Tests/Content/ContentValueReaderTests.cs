/*
 * Reads short JSON texts into a FixtureFields object and checks both the values that arrive and
 * the errors that are collected. Every test goes through Read, which parses the text and hands the
 * node to ContentValueReader.ReadMembers with the same error list. A bad value is expected to add
 * an error and not to throw, so the remaining fields are still read. The defaults, ranges and
 * older names the tests rely on belong to the fixture types, and changing those means changing the
 * numbers here.
 */
using System.Numerics;
using Lightfinger.Platform.Content;

namespace Lightfinger.Tests.Content;

public sealed class ContentValueReaderTests
{
    /// <summary>
    /// Gives each call its own target and error list, so tests share nothing. The path passed here
    /// comes back as the Path of each error, while Field starts at the top of the given JSON. The
    /// text must parse to a node, as the result is used without a null check.
    /// </summary>
    private static (FixtureFields Target, List<ContentError> Errors) Read(string fieldsJson)
    {
        var errors = new List<ContentError>();
        var node = ContentJson.Parse(fieldsJson, "content/t.json", errors)!;
        var target = new FixtureFields();
        new ContentValueReader("content/t.json", errors).ReadMembers(target, node, "/Root/Sample", "");
        return (target, errors);
    }

    [Fact]
    public void ReadMembers_EveryValueKind_IsConverted()
    {
        // Several values sit on an edge: 255 is the top of the range for "small", "sides" joins
        // two flags with "|", and "label" is an explicit null.
        var (t, errors) = Read("""
            {
              "maxDist": 9.5, "count": -4, "flag": true, "label": null, "mood": "Chasing", "sides": "Left|Right",
              "offset": [0.5, 0, -2], "turn": [0, 90, 0], "weights": [0, 0.25, 1], "ids": [3, 1],
              "model": { "seconds": 12 }, "span": { "from": 1, "to": 2 }, "small": 255, "maybe": 1.5,
              "animationSubScenarios": [ { "clip": "wave" }, { "clip": "duck", "delay": 0.2 } ], "secret": 6
            }
            """);

        // Checked first, so that a failed conversion shows its message before a value mismatch
        // does.
        Assert.Empty(errors);
        Assert.Equal(9.5f, t.maxDist);
        Assert.Equal(-4, t.count);
        Assert.True(t.flag);
        // The default is "x", so null here proves that a written null replaces it and is not
        // treated as a missing field.
        Assert.Null(t.label);
        Assert.Equal(FixtureMood.Chasing, t.mood);
        Assert.Equal(FixtureSides.Left | FixtureSides.Right, t.sides);
        Assert.Equal(new Vector3(0.5f, 0, -2), t.offset);
        // The three numbers are angles in degrees: 90 about Y turns the Z axis onto the X axis.
        // Comparing a rotated vector to 5 decimals avoids trouble with float rounding and with the
        // two quaternions, q and -q, that stand for one rotation.
        Assert.Equal(0, Vector3.Distance(Vector3.Transform(Vector3.UnitZ, t.turn), Vector3.UnitX), 5);
        Assert.Equal([0, 0.25f, 1], t.weights);
        Assert.Equal([3, 1], t.ids);
        Assert.Equal(12, t.model.seconds);
        // The JSON gives only "seconds" for the model, so a nested object also keeps the defaults
        // of fields that are not written.
        Assert.Equal(1, t.model.targetCount);
        Assert.Equal(2, t.span.to);
        Assert.Equal(255, t.small);
        Assert.Equal(1.5f, t.maybe);
        Assert.Equal(["wave", "duck"], t.animationSubScenarios.Select(s => s.clip));
        Assert.Equal(0.2f, t.animationSubScenarios[1].delay);
        Assert.Equal(6, t.Secret);
    }

    /// <summary>
    /// A missing field must leave the target untouched, not reset it to zero or null; the values
    /// below are those a new FixtureFields starts with.
    /// </summary>
    [Fact]
    public void ReadMembers_UnwrittenFields_KeepTheirDefaults()
    {
        var (t, errors) = Read("""{ "count": 8 }""");

        Assert.Empty(errors);
        Assert.Equal(8, t.count);
        Assert.Equal(2, t.maxDist);
        Assert.Equal("x", t.label);
        Assert.Equal(FixtureMood.Alert, t.mood);
        Assert.Equal(new Vector3(1, 2, 3), t.offset);
    }

    [Fact]
    public void ReadMembers_OlderNames_AreReadIntoTheRenamedFields()
    {
        // One older name is inside a nested object and the other names a list at the top, so both
        // levels must look them up. Reading them adds no error.
        var (t, errors) = Read("""
            { "model": { "stealTargetCount": 5 }, "snimationSubScenarios": [ { "clip": "grab" } ] }
            """);

        Assert.Empty(errors);
        Assert.Equal(5, t.model.targetCount);
        Assert.Equal("grab", Assert.Single(t.animationSubScenarios).clip);
    }

    /// <summary>
    /// Each row holds the JSON, the field to blame and a part of the message. The large numbers
    /// separate two checks: 1e400 is too big for a double and 1e39 fits a double but not a float,
    /// whose limit is about 3.4e38, so both count as not finite. 1e30 is a finite float and is
    /// stopped by the range of -1000000 to 1000000 instead. A list of the wrong length is blamed on
    /// "offset", a bad entry on "offset[1]".
    /// </summary>
    [Theory]
    [InlineData("""{ "maxDist": "abc" }""", "maxDist", "expected a number, found \"abc\"")]
    [InlineData("""{ "maxDist": 12 }""", "maxDist", "expected a number from 0 to 10, found 12")]
    [InlineData("""{ "maxDist": 1e400 }""", "maxDist", "expected a finite number, found 1e400")]
    [InlineData("""{ "maxDist": 1e39 }""", "maxDist", "expected a finite number, found 1e39")]
    [InlineData("""{ "maxDist": "NaN" }""", "maxDist", "expected a finite number, found \"NaN\"")]
    [InlineData("""{ "animationSubScenarios": [ { "delay": 1e30 } ] }""", "animationSubScenarios[0].delay", "expected a number from -1000000 to 1000000, found 1e30")]
    [InlineData("""{ "animationSubScenarios": [ { "delay": -1e30 } ] }""", "animationSubScenarios[0].delay", "expected a number from -1000000 to 1000000, found -1e30")]
    [InlineData("""{ "offset": [0, 1e30, 0] }""", "offset[1]", "expected a number from -1000000 to 1000000, found 1e30")]
    [InlineData("""{ "count": 1.5 }""", "count", "expected a whole number, found 1.5")]
    [InlineData("""{ "count": 3000000000 }""", "count", "expected a whole number from -2147483648 to 2147483647, found 3000000000")]
    [InlineData("""{ "small": -1 }""", "small", "expected a whole number from 0 to 255, found -1")]
    [InlineData("""{ "flag": 1 }""", "flag", "expected true or false, found 1")]
    [InlineData("""{ "label": 3 }""", "label", "expected a string, found 3")]
    [InlineData("""{ "mood": "Angry" }""", "mood", "expected one of Calm, Alert, Chasing, found \"Angry\"")]
    [InlineData("""{ "mood": 1 }""", "mood", "expected one of Calm, Alert, Chasing, found 1")]
    [InlineData("""{ "sides": "Left|Up" }""", "sides", "expected one of None, Left, Right, found \"Left|Up\"")]
    [InlineData("""{ "offset": [1, 2] }""", "offset", "expected a list of 3 numbers, found a list")]
    [InlineData("""{ "offset": [1, "a", 2] }""", "offset[1]", "expected a finite number, found \"a\"")]
    [InlineData("""{ "weights": [0.5, 2] }""", "weights[1]", "expected a number from 0 to 1, found 2")]
    [InlineData("""{ "ids": 3 }""", "ids", "expected a list, found 3")]
    [InlineData("""{ "model": { "targetCount": "x" } }""", "model.targetCount", "expected a whole number, found \"x\"")]
    [InlineData("""{ "model": { "nope": 1 } }""", "model.nope", "expected a field of FixtureLevelModel, found unknown field \"nope\"")]
    [InlineData("""{ "model": 4 }""", "model", "expected an object (FixtureLevelModel), found 4")]
    [InlineData("""{ "span": null }""", "span", "expected an object (FixtureSpan), found null")]
    [InlineData("""{ "animationSubScenarios": [ { "delay": true } ] }""", "animationSubScenarios[0].delay", "expected a number, found true")]
    [InlineData("""{ "runtimeOnly": 1 }""", "runtimeOnly", "unknown field \"runtimeOnly\"")]
    [InlineData("""{ "fixedAtBirth": 1 }""", "fixedAtBirth", "unknown field \"fixedAtBirth\"")]
    [InlineData("""{ "hidden": 1 }""", "hidden", "unknown field \"hidden\"")]
    [InlineData("""{ "shared": 1 }""", "shared", "unknown field \"shared\"")]
    [InlineData("""{ "unsupported": {} }""", "unsupported", "found a field of type Dictionary`2")]
    [InlineData("""{ "count": 1, "count": 2 }""", "count", "written again")]
    public void ReadMembers_BadValue_GivesOneErrorNamingFieldExpectedAndFound(string json, string field, string message)
    {
        var (_, errors) = Read(json);

        // One mistake must give one error; a second, follow-on error for the same value fails the
        // row.
        var error = Assert.Single(errors);
        Assert.Equal("/Root/Sample", error.Path);
        Assert.Equal(field, error.Field);
        // Only a part is compared, since some rows hold just the telling words, such as "written
        // again".
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadMembers_SeveralBadFields_ReportsEachOnItsLineAndKeepsTheGoodOnes()
    {
        var (t, errors) = Read("""
            {
              "count": "many",
              "flag": true,
              "model": { "stealTargetCount": 2, "targetCount": 3 },
              "mood": "Sleepy"
            }
            """);

        // Compares the order as well: errors come in the order the fields are written.
        Assert.Equal([(2, "count"), (4, "model.targetCount"), (5, "mood")], errors.Select(e => (e.Line, e.Field)));
        // The older and the current name stand for one field, so using both counts as writing it
        // twice. The error falls on the second, "targetCount", and quotes the first spelling.
        Assert.Contains("written again (as \"stealTargetCount\")", errors[1].Message, StringComparison.Ordinal);
        Assert.True(t.flag);
        // The first value written wins: 2 is kept and the later 3 is refused.
        Assert.Equal(2, t.model.targetCount);
    }
}
