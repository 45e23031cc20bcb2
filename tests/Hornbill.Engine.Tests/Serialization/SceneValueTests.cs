/*
 * Pins down which JSON forms a component field accepts and how wrong ones are refused. Read wraps
 * a fragment of field text in a minimal scene with one SerialProbe, then parses and builds it, so
 * each table row needs to give only the fragment and its outcome. Accepted rows are checked
 * through a getter on the built probe, refused rows through the error message and an empty world.
 * Two further tests cover repeated keys and component types that share a simple name.
 */
using System.Numerics;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Serialization;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Serialization;

public class SceneValueTests
{
    public SceneValueTests() => SerialTypes.Ensure();

    /// <summary>
    /// The fragment goes in unescaped, so it may hold several keys or broken values. With the
    /// doubled dollar sign, single braces are literal JSON and only {{fields}} is filled in. Either
    /// the reader or the builder may throw, and callers see the same exception type.
    /// </summary>
    private static SerialProbe Read(TestWorld t, string fields)
    {
        var data = SceneReader.Read($$"""{ "format": 1, "objects": [ { "name": "R", "components": [ { "type": "SerialProbe", "fields": { {{fields}} } } ] } ] }""", "values.json");
        return SceneBuilder.BuildSingle(t.World, data).GetComponent<SerialProbe>()!;
    }

    /// <summary>
    /// Each row holds the field text, a getter and the value expected from it. An enum can be given
    /// by name or number: 1 is Spinning. In "#FF000080" the last pair is alpha, 0x80 = 128. The
    /// turn row checks the effect of the rotation: 90 degrees about Y carries +Z to +X, with 0.999
    /// leaving room for rounding. Null clears a string or an array, but a null event still reads as
    /// an event with no listeners.
    /// </summary>
    public static TheoryData<string, Func<SerialProbe, object?>, object?> Accepted => new()
    {
        { "\"mode\": \"Flags\"", p => p.mode, SerialMode.Flags },
        { "\"mode\": 1", p => p.mode, SerialMode.Spinning },
        { "\"speed\": \"NaN\"", p => float.IsNaN(p.speed), true },
        { "\"precise\": \"-Infinity\"", p => p.precise, double.NegativeInfinity },
        { "\"speed\": 1e-3", p => p.speed, 0.001f },
        { "\"big\": -9223372036854775808", p => p.big, long.MinValue },
        { "\"tint\": \"#FF000080\"", p => p.tint, Color.FromBytes(255, 0, 0, 128) },
        { "\"tint\": \"#00FF00\"", p => p.tint, Color.Green },
        { "\"tint\": [0.1, 0.2, 0.3]", p => p.tint, new Color(0.1f, 0.2f, 0.3f) },
        { "\"turn\": [0, 90, 0]", p => Vector3.Transform(Vector3.UnitZ, p.turn).X > 0.999f, true },
        { "\"label\": null", p => p.label, null },
        { "\"numbers\": null", p => p.numbers, null },
        { "\"onTap\": null", p => p.onTap.ListenerCount, 0 },
        { "\"entries\": [ { \"contentName\": \"A\" }, null ]", p => p.entries.Count == 2 && p.entries[0].contentName == "A" && p.entries[1] is null, true },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Values_read_in_every_form_the_format_allows(string fields, Func<SerialProbe, object?> get, object? expected)
    {
        using var t = new TestWorld();

        Assert.Equal(expected, get(Read(t, fields)));
    }

    /// <summary>
    /// Expected texts are fragments of the message, so changed wording in the reader breaks rows
    /// here. Several rows sit next to an accepted form: the number 1 is a valid mode but the string
    /// "1" is not, and a rotation takes three angles, never four quaternion parts. 3000000000 is
    /// whole but above the Int32 maximum of 2147483647. GetType is public on every object, yet an
    /// event may not bind to it. useEventValue fails on onTap because that event carries no value.
    /// </summary>
    [Theory]
    [InlineData("\"count\": 2.5", "field 'SerialProbe.count': expected a whole number (Int32), found the number 2.5")]
    [InlineData("\"count\": 3000000000", "expected a whole number -2147483648..2147483647")]
    [InlineData("\"small\": -1", "expected a whole number 0..255")]
    [InlineData("\"speed\": 1e300", "a number within float range")]
    [InlineData("\"flag\": 1", "expected true or false, found the number 1")]
    [InlineData("\"mode\": \"Sideways\"", "'Sideways' is not a SerialMode; expected one of Idle, Spinning, Flags")]
    [InlineData("\"mode\": \"1\"", "'1' is not a SerialMode")]
    [InlineData("\"offset\": [1, 2]", "expected an array of 3 numbers, found an array of 2")]
    [InlineData("\"turn\": [0, 0, 0, 1]", "expected Euler degrees [x, y, z]")]
    [InlineData("\"tint\": \"red\"", "expected a colour")]
    [InlineData("\"words\": [\"a\", 2]", "field 'SerialProbe.words[1]': expected a string")]
    [InlineData("\"entries\": [ { \"nope\": 1 } ]", "field 'SerialProbe.entries[0].nope': SerialEntry has no public field 'nope'")]
    [InlineData("\"target\": \"R\"", "expected null or { \"ref\": \"path\" }")]
    [InlineData("\"target\": { \"ref\": \"R\", \"component\": \"SerialLink\" }", "a scene object reference names no component")]
    [InlineData("\"texture\": { \"asset\": \"\" }", "the asset path is empty")]
    [InlineData("\"count\": 1, \"count\": 2", "key \"count\" appears twice in one object (at objects[0].components[0].fields)")]
    [InlineData("\"scratch\": 1", "'scratch' is [NonSerialized]")]
    [InlineData("\"onTap\": [ { \"target\": \"R\", \"component\": \"SerialProbe\", \"method\": \"StartRoutine\", \"argument\": 1 } ]", "no overload taking one number")]
    [InlineData("\"onTap\": [ { \"target\": \"R\", \"component\": \"SerialProbe\", \"method\": \"GetType\" } ]", "SerialProbe has no public method 'GetType'")]
    [InlineData("\"onTap\": [ { \"target\": \"R\", \"component\": \"SerialProbe\", \"method\": \"Invoke\", \"argument\": \"Awake\" } ]", "no overload taking one number, string")]
    [InlineData("\"onTap\": [ { \"target\": \"R\", \"component\": \"SerialProbe\", \"method\": \"Start\", \"useEventValue\": true } ]", "this event has no value to pass")]
    public void Wrong_values_are_refused_with_the_field_and_what_was_expected(string fields, string expected)
    {
        using var t = new TestWorld();

        var error = Assert.Throws<SceneFileException>(() => Read(t, fields));

        Assert.Contains(expected, error.Message);
        // The world must stay empty whether the value was refused while parsing or while building.
        Assert.Empty(t.World.Roots);
    }

    [Fact]
    public void A_key_given_twice_is_refused_before_anything_is_read()
    {
        // No world is involved, so the refusal comes from parsing alone. The location names the
        // object that holds the repeated key, objects[0], not the key's value.
        var error = Assert.Throws<SceneFileException>(() => SceneReader.Read(
            """{ "format": 1, "objects": [ { "name": "R", "transform": { "type": "SerialRect", "Pivot": [0, 0] }, "transform": { "type": "Transform" } } ] }""", "twice.json"));

        Assert.Contains("key \"transform\" appears twice in one object (at objects[0])", error.Message);
    }

    [Fact]
    public void Types_sharing_a_simple_name_are_written_and_read_by_full_name()
    {
        using var t = new TestWorld();
        var root = t.Create("R");
        // The twins carry different fields and values, so a mix-up of the two types would show in
        // the final comparison.
        root.AddComponent<TwinA.SerialTwin>().a = 1;
        root.AddComponent<TwinB.SerialTwin>().b = 2;

        string json = SceneWriter.Write(root);
        var copy = SceneBuilder.BuildSingle(t.World, SceneReader.Read(json, "twins.json"));
        // The short name fits both registered twins, so the reader must refuse it instead of
        // picking one. The writer avoids this by giving the full name, as the first check below
        // confirms.
        var ambiguous = Assert.Throws<SceneFileException>(() => SceneReader.Read(
            """{ "format": 1, "objects": [ { "name": "R", "components": [ { "type": "SerialTwin" } ] } ] }""", "twins.json"));

        Assert.Contains("\"Hornbill.Engine.Tests.Serialization.TwinA.SerialTwin\"", json);
        Assert.Equal((1, 2), (copy.GetComponent<TwinA.SerialTwin>()!.a, copy.GetComponent<TwinB.SerialTwin>()!.b));
        Assert.Contains("'SerialTwin' is ambiguous", ambiguous.Message);
    }
}
