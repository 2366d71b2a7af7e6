/*
 * Checks the JSON helper's reading and writing rules on a small record that mixes fields, a
 * property, an enum, an array and a nullable number. One test reads loosely written text, one
 * writes a record and reads it back, and the last feeds bad input, which must give null and a log
 * line instead of an exception.
 */
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Storage;

namespace Partsy.Engine.Tests.Storage;

public sealed class JsonTests
{
    public enum Kind
    {
        neverMind,
        BigCar,
    }

    public sealed class Row
    {
        public string url = "";
        public string nameApp = "";
    }

    public sealed class Record
    {
        public int Count;
        public string Name { get; set; } = "";
        public Kind Kind;
        public Row[] Apps = [];
        public float? Spacing;
    }

    [Fact]
    public void Reads_fields_and_properties_with_any_case_comments_trailing_commas_and_enum_names()
    {
        var r = Json.Parse<Record>("""
            {
              // designer notes
              "COUNT": 3,
              "name": "Boats",
              "kind": "BigCar",
              "apps": [ { "url": "u", "nameApp": "n" }, ],
            }
            """);

        Assert.NotNull(r);
        Assert.Equal(3, r.Count);
        Assert.Equal("Boats", r.Name);
        // BigCar is not the enum's default (neverMind is 0), so a name that was ignored would show
        // here.
        Assert.Equal(Kind.BigCar, r.Kind);
        Assert.Equal("u", Assert.Single(r.Apps).url);
        // The text has no "spacing", so the nullable field keeps its null.
        Assert.Null(r.Spacing);
    }

    [Fact]
    public void Writes_camel_case_names_enums_by_their_own_name_and_reads_it_back()
    {
        var text = Json.ToJson(new Record { Count = 2, Name = "x", Kind = Kind.neverMind, Apps = [new Row { url = "a", nameApp = "b" }] });

        // The name comes before the count although Count is declared first: the serialiser writes
        // properties ahead of fields. A null value is written out, not left out.
        Assert.Equal("{\"name\":\"x\",\"count\":2,\"kind\":\"neverMind\",\"apps\":[{\"url\":\"a\",\"nameApp\":\"b\"}],\"spacing\":null}", text);
        var back = Json.Parse<Record>(text)!;
        Assert.Equal((2, "x", Kind.neverMind, "b"), (back.Count, back.Name, back.Kind, back.Apps[0].nameApp));
        Assert.Contains("\n", Json.ToJson(back, indented: true));
        // With declared names the camel-case rule is off, while the order stays the same.
        Assert.StartsWith("{\"Name\":\"x\",\"Count\":2,", Json.ToJson(back, declaredNames: true));
    }

    /// <summary>
    /// The cases are no content, blanks, a cut-off object, a wrong root, a wrong value type, an
    /// unknown enum name and a literal null. The last is valid JSON that deserialises to null
    /// without an exception, yet it must be logged too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"count\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("{\"count\": \"many\"}")]
    [InlineData("{\"kind\": \"NoSuchKind\"}")]
    [InlineData("null")]
    public void BadInputGivesNullAndOneErrorLine(string text)
    {
        using var log = new LogCapture();

        Assert.Null(Json.Parse<Record>(text, "Data"));

        var line = Assert.Single(log.Texts(LogLevel.Error));
        // The line has to name the target type and the label passed to Parse, so that a reader can
        // find the bad data.
        Assert.Contains("Record", line);
        Assert.Contains("Data", line);
    }
}
