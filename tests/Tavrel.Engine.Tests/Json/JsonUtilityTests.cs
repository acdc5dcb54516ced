/*
 * Specifies the JSON reader and writer through small record types. Fields decide what is written:
 * public ones and private ones marked SerializeField, while properties, NonSerialized fields and
 * other private fields stay out. Most tests send text or objects through ToJson and FromJson and
 * compare values or exact text, and FromJsonOverwrite fills an existing object instead of a new
 * one. Malformed text, excessive nesting and cyclic objects must all end in JsonFormatException,
 * so callers have one type to catch.
 */
using System.Numerics;

namespace Tavrel.Engine.Tests.Json;

public class JsonUtilityTests : EngineTestBase
{
    /// <summary>
    /// The values have gaps, so writing a member's position instead of its value would show: Can is
    /// 9, not 2.
    /// </summary>
    public enum Kind { None, Bottle = 4, Can = 9 }

    public class Economy
    {
        public float Coins;
        public float Caps;
        public int Life;
        public string TimeInString = "";
        [NonSerialized] public int cache = 5;
        public float TimeToRefill { get; set; } // a property: not part of the text
        [SerializeField] private int hidden = 2;
        /// <summary>
        /// Private without the attribute, so it is neither written nor touched by an overwrite.
        /// </summary>
        private int notWritten = 3;
        public int Hidden => hidden;
        public int NotWritten { get => notWritten; set => notWritten = value; }
    }

    /// <summary>
    /// Fields of the base class come first in the text, before those of the derived class.
    /// </summary>
    public class Base { public int a = 1; }
    public class Derived : Base { public int b = 2; }

    /// <summary>
    /// Holds one field of each supported shape: enum, list, array, nested record, vector, nullable,
    /// dictionary. Some have initial values and others start null, which matters when members are
    /// missing from the text.
    /// </summary>
    public class Level
    {
        public int Difficulty;
        public Kind Type;
        public List<Kind> Trays = new();
        public int[] Counts;
        public Level[] SubLevels;
        public Vector3 Pose;
        public double Ratio;
        public long Big;
        public bool Hard;
        public int? Maybe;
        public Dictionary<string, int> Prices = new();
        public Inner Tuning = new();
        public List<string> Slots;
    }

    public class Inner { public float speed = 1f; public string note = "n"; }

    /// <summary>
    /// Can point to itself, which gives the writer an endless structure.
    /// </summary>
    public class Chain { public Chain next; public int v; }

    [Fact]
    public void Writes_public_and_serialized_fields_compact_in_declaration_order()
    {
        var e = new Economy { Coins = 12.5f, Caps = 3, Life = 5, TimeInString = "2025-01-02 10:00" };
        Assert.Equal("{\"Coins\":12.5,\"Caps\":3,\"Life\":5,\"TimeInString\":\"2025-01-02 10:00\",\"hidden\":2}", JsonUtility.ToJson(e));
        Assert.Equal("{\"a\":1,\"b\":2}", JsonUtility.ToJson(new Derived()));
    }

    [Fact]
    public void Pretty_text_follows_the_editor_flag_and_reads_back()
    {
        var lvl = new Level { Difficulty = 2, Trays = { Kind.Can }, Counts = new int[0] };
        Assert.DoesNotContain("\n", JsonUtility.ToJson(lvl));
        // Changes the default layout for ToJson calls without a second argument; the test base
        // resets Application before the next test.
        Application.isEditor = true;
        var pretty = JsonUtility.ToJson(lvl);
        Assert.StartsWith("{\n    \"Difficulty\": 2,\n    \"Type\": 0,\n    \"Trays\": [\n        9\n    ],\n    \"Counts\": [],", pretty);
        Assert.EndsWith("\n    \"Slots\": null\n}", pretty);
        // Passing false forces compact text even with the editor flag on, so the two sides compare
        // content and not layout.
        Assert.Equal(JsonUtility.ToJson(lvl, false), JsonUtility.ToJson(JsonUtility.FromJson<Level>(pretty), false));
    }

    [Fact]
    public void Nested_records_collections_and_numbers_round_trip_exactly()
    {
        var lvl = new Level
        {
            Difficulty = -3,
            Type = Kind.Bottle,
            Trays = { Kind.Can, Kind.Bottle },
            Counts = new[] { 1, 2, 3 },
            SubLevels = new[] { new Level { Difficulty = 7, Hard = true }, null },
            Pose = new Vector3(0.1f, -2.5e-8f, 3.4028235e38f),
            Ratio = 0.1 + 0.2,
            Big = long.MinValue,
            Maybe = 0,
            Prices = { ["revive"] = 90, ["life"] = 900 },
            Tuning = { speed = 1f / 3f, note = "quote \" slash \\ tab \t nl \n ctl \u0001 é 🍾" },
            Slots = new List<string> { "Cola", null },
        };
        // The values sit at awkward edges: 3.4028235e38 is the largest float, 0.1 + 0.2 needs 17
        // digits as a double, and Maybe is 0, which must not turn into null.
        var json = JsonUtility.ToJson(lvl);
        Assert.Contains("\"Type\":4", json); // enums as integers
        Assert.Contains("\\u0001", json);
        var back = JsonUtility.FromJson<Level>(json);

        Assert.Equal(-3, back.Difficulty);
        Assert.Equal(Kind.Bottle, back.Type);
        Assert.Equal(new[] { Kind.Can, Kind.Bottle }, back.Trays);
        Assert.Equal(new[] { 1, 2, 3 }, back.Counts);
        Assert.Equal(7, back.SubLevels[0].Difficulty);
        Assert.True(back.SubLevels[0].Hard);
        Assert.Null(back.SubLevels[1]);
        Assert.Equal(lvl.Pose, back.Pose);
        Assert.Equal(lvl.Ratio, back.Ratio);
        Assert.Equal(long.MinValue, back.Big);
        Assert.Equal(0, back.Maybe);
        Assert.Equal(900, back.Prices["life"]);
        Assert.Equal(1f / 3f, back.Tuning.speed);
        Assert.Equal(lvl.Tuning.note, back.Tuning.note);
        Assert.Equal(new[] { "Cola", null }, back.Slots);
        // Writing the result again must give the same text, which also covers fields not compared
        // one by one.
        Assert.Equal(json, JsonUtility.ToJson(back));
    }

    [Fact]
    public void Numbers_ignore_the_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma; formatting with the current culture would give
            // 1234,5, which breaks the JSON.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var json = JsonUtility.ToJson(new Economy { Coins = 1234.5f });
            Assert.StartsWith("{\"Coins\":1234.5,", json);
            Assert.Equal(1234.5f, JsonUtility.FromJson<Economy>(json).Coins);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Missing_members_keep_defaults_and_unknown_members_are_ignored()
    {
        // The unknown member holds nested arrays and objects, so the reader has to skip a whole
        // value to reach Coins behind it.
        var e = JsonUtility.FromJson<Economy>("{\"Life\":4,\"Extra\":{\"deep\":[1,{\"x\":null}]},\"Coins\":2 }");
        Assert.Equal(4, e.Life);
        Assert.Equal(2f, e.Coins);
        Assert.Equal(0f, e.Caps);
        Assert.Equal("", e.TimeInString);
        Assert.Equal(2, e.Hidden);

        var lvl = JsonUtility.FromJson<Level>("{}");
        // The list keeps the empty instance from its initializer, while Counts below has none and
        // stays null.
        Assert.Empty(lvl.Trays);
        Assert.Null(lvl.Counts);
        Assert.Null(lvl.Maybe);

        // values written as numbers with a fraction or an exponent still fill whole-number fields
        Assert.Equal(3, JsonUtility.FromJson<Economy>("{\"Life\":3.9}").Life);
        // Exponents are worked out before conversion, so 1e3 becomes 1000; the fraction in 3.9
        // above is cut off, not rounded to 4.
        Assert.Equal(1000, JsonUtility.FromJson<Economy>("{\"Life\":1e3}").Life);
        // Enums are written as integers but may also be read by member name.
        Assert.Equal(Kind.Can, JsonUtility.FromJson<Level>("{\"Type\":\"Can\"}").Type);
    }

    [Fact]
    public void Overwrite_replaces_only_the_members_in_the_text()
    {
        var e = new Economy { Coins = 10, Caps = 20, Life = 3, NotWritten = 99 };
        JsonUtility.FromJsonOverwrite("{\"Caps\":5}", e);
        // Caps alone changes; NotWritten keeps 99, so the existing object was filled in place and
        // not rebuilt.
        Assert.Equal((10f, 5f, 3, 99), (e.Coins, e.Caps, e.Life, e.NotWritten));

        var lvl = new Level { Tuning = { speed = 4, note = "keep" } };
        // The nested record is also filled in place: replacing it with a new Inner would bring
        // note back to "n".
        JsonUtility.FromJsonOverwrite("{\"Tuning\":{\"speed\":2}}", lvl);
        Assert.Equal((2f, "keep"), (lvl.Tuning.speed, lvl.Tuning.note));
    }

    // malformed text | what the message names
    [Theory]
    [InlineData("", "Empty")]
    [InlineData("   ", "Empty")]
    [InlineData("{", "end of text")]
    [InlineData("{\"Life\":}", "$.Life")]
    [InlineData("{\"Life\":5,}", "member name")]
    [InlineData("{\"Life\" 5}", "':'")]
    [InlineData("{\"Life\":5} x", "after the end")]
    [InlineData("{\"Life\":\"five\"}", "whole number")]
    [InlineData("{\"Life\":99999999999}", "out of range")]
    [InlineData("{\"Life\":01}", "Expected ',' or '}'")]
    [InlineData("{\"Coins\":1.}", "digit")]
    [InlineData("{\"TimeInString\":\"a\\qb\"}", "escape")]
    [InlineData("{\"TimeInString\":\"open", "Unterminated")]
    [InlineData("{\"TimeInString\":\"tab\there\"}", "Control")]
    [InlineData("{\"Coins\":tru}", "number")]
    [InlineData("[1,2]", "an object")]
    [InlineData("{\"Extra\":[1,2}", "',' or ']'")]
    public void Malformed_text_throws_one_exception_type_naming_the_place(string json, string expected)
    {
        // The fragments show where reading stops. In 01 the number ends after the 0, so the 1
        // meets a reader that expects a comma or brace; 99999999999 is a valid number but exceeds
        // the int limit of 2147483647.
        var ex = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Economy>(json));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Deep_nesting_fails_cleanly_when_reading_and_writing()
    {
        // Deep enough to exhaust the stack of a recursive reader without a limit, and .NET cannot
        // catch a stack overflow: it ends the process. The member x is unknown to Economy, so the
        // limit must hold while skipping too.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        var ex = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Economy>("{\"x\":" + deep + "}"));
        Assert.Contains("Nesting", ex.Message);
        Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<object>(deep));

        var loop = new Chain();
        // Following next never ends, so the writer must stop with the same exception type instead
        // of recursing on.
        loop.next = loop;
        Assert.Throws<JsonFormatException>(() => JsonUtility.ToJson(loop));

        var line = "{\n  \"Life\": 1,\n  \"Caps\": x\n}";
        var err = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Economy>(line));
        // Lines and columns count from 1. In the third line two spaces, the six characters of
        // "Caps" with its quotes, the colon and a space fill columns 1 to 10, so x stands at 11.
        Assert.Equal((3, 11, "$.Caps"), (err.Line, err.Column, err.Path));
    }

    [Fact]
    public void Untyped_values_and_non_finite_floats()
    {
        // With object as the target, JSON objects become dictionaries, arrays become lists and
        // numbers become double, so 1 is read as 1.0.
        var map = (Dictionary<string, object>)JsonUtility.FromJson<object>("{\"a\":[1,\"b\",true,null],\"c\":{\"d\":-2.5}}");
        Assert.Equal(new object[] { 1.0, "b", true, null }, (List<object>)map["a"]);
        Assert.Equal(-2.5, ((Dictionary<string, object>)map["c"])["d"]);
        // A whole double is written without a fraction, so 1.0 returns to the text as 1.
        Assert.Equal("{\"a\":[1,\"b\",true,null],\"c\":{\"d\":-2.5}}", JsonUtility.ToJson(map));

        var e = JsonUtility.FromJson<Economy>(JsonUtility.ToJson(new Economy { Coins = float.NaN, Caps = float.NegativeInfinity }));
        // NaN never equals itself under ==, so it is tested with IsNaN.
        Assert.True(float.IsNaN(e.Coins));
        Assert.Equal(float.NegativeInfinity, e.Caps);
    }
}
