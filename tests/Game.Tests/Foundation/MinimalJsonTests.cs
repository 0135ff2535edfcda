using JsonWorkaround;

namespace Zephrane.Game.Tests.Foundation;

public class MinimalJsonTests
{
    [Fact]
    public void DecodeMapsJsonValuesAndEncodeWritesThemBack()
    {
        var value = Json.decode("""{"a":1,"b":2.5,"c":"t\"x","d":true,"e":null,"f":[1,{"g":false}],"big":12345678901234567890}""");
        var obj = Assert.IsType<JsonObject>(value);
        Assert.Equal(1L, obj["a"]);
        Assert.Equal(2.5, obj["b"]);
        Assert.Equal("t\"x", obj["c"]);
        Assert.Equal(true, obj["d"]);
        Assert.Null(obj["e"]);
        var list = Assert.IsType<JsonArray>(obj["f"]);
        Assert.IsType<JsonObject>(list[1]);
        Assert.IsType<double>(obj["big"]);
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f", "big" }, obj.Keys);

        Assert.Equal("""{"a":1,"b":2.5,"c":"t\"x","d":true,"e":null,"f":[1,{"g":false}],"big":1.2345678901234567E+19}""", Json.encode(obj));
        Assert.Equal("null", Json.encode(null));
        Assert.Equal("null", Json.Encode(double.NaN));
        Assert.Null(Json.decode(null));
        Assert.Null(Json.decode("{not json"));
        Assert.Null(Json.decode("1 2"));
    }

    [Fact]
    public void TypedFrontEnds()
    {
        Assert.Null(Json.Decode("42")); // a plain number is no object or array
        Assert.IsType<JsonArray>(Json.Decode("[1]"));
        var decoded = Json.Decode("{}")!;
        Assert.Same(decoded, decoded.ToObject());
        Assert.Null(decoded.ToArray());
        Assert.Null(Json.Decode("[]")!.ToObject());
        Assert.Equal("hi", Json.DecodeString("\"hi\""));
        Assert.Null(Json.DecodeString("3"));
        Assert.Equal(5.0, Json.DecodeDouble("5"));
        Assert.Equal(0.25, Json.DecodeDouble("0.25"));
        Assert.Null(Json.DecodeDouble("null"));
        Assert.Throws<InvalidCastException>(() => Json.DecodeDouble("\"5\""));
        Assert.True(Json.DecodeBool("true"));
        Assert.Throws<InvalidCastException>(() => Json.DecodeBool("1"));
    }

    [Fact]
    public void ArrayGettersAreLenientExceptForObjectsAndArrays()
    {
        var array = (JsonArray)Json.decode("""["true", "1", "True", "yes", true, "2.9", 7, null, {"k":1}, [2]]""")!;
        Assert.Equal(new[] { true, true, false, false, true }, Enumerable.Range(0, 5).Select(array.GetBool));
        Assert.Equal(0, array.GetInt(5)); // "2.9" is no integer text
        Assert.Equal(2.9, array.GetDouble(5));
        Assert.Equal(7, array.GetInt(6));
        Assert.Equal(0, array.GetInt(100)); // past the end: 0, not an error
        Assert.Equal(0.0, array.GetDouble(-1));
        Assert.False(array.GetBool(100));
        Assert.Equal("", array.GetString(100));
        Assert.Equal("", array.GetString(7));
        Assert.Equal(1L, array.GetObject(8)!["k"]);
        Assert.NotSame(array[8], array.GetObject(8)); // read again from its text
        Assert.Null(array.GetObject(9));
        Assert.Single(array.GetArray(9)!);
        Assert.Null(array.GetObject(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => array.GetObject(100));
        Assert.Throws<ArgumentOutOfRangeException>(() => array.GetArray(100));
    }

    [Fact]
    public void ObjectGetters()
    {
        var obj = (JsonObject)Json.decode("""{"f":"2.9","neg":-2.9,"i":"12","b":"True","one":1,"n":null,"o":{},"a":[]}""")!;
        Assert.Equal(2, obj.GetInt("f"));
        Assert.Equal(-2, obj.GetInt("neg"));
        Assert.Equal(12, obj.GetInt("i"));
        Assert.Equal(0, obj.GetInt("missing"));
        Assert.Equal(0, obj.GetInt("n"));
        Assert.Equal(2.9, obj.GetDouble("f"));
        Assert.Equal(0.0, obj.GetDouble("missing"));
        Assert.True(obj.GetBool("b"));
        Assert.True(obj.GetBool("one"));
        Assert.False(obj.GetBool("missing"));
        Assert.Equal("", obj.GetString("n"));
        Assert.Equal("", obj.GetString("missing"));
        Assert.Equal("12", obj.GetString("i"));
        Assert.Same(obj["o"], obj.GetObject("o"));
        Assert.Null(obj.GetObject("a"));
        Assert.Same(obj["a"], obj.GetArray("a"));
        Assert.Throws<KeyNotFoundException>(() => obj.GetObject("missing"));
        Assert.Throws<ArgumentNullException>(() => obj.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => obj.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => obj.Contains(null!));

        var fresh = new JsonObject();
        fresh.SetValue(1, "k");
        Assert.True(fresh.Contains("k"));
        var error = Assert.Throws<ArgumentException>(() => fresh.SetValue(2, "k"));
        Assert.StartsWith("Object already contains key!", error.Message);
        Assert.Equal(1, fresh["k"]);

        var copy = new JsonObject(new Dictionary<string, object?> { ["z"] = 1, ["a"] = 2 });
        Assert.Equal(new[] { "z", "a" }, copy.Keys);
    }

    [Fact]
    public void TableConversions()
    {
        var table = new JsonTable
        {
            ["obj"] = new JsonObject { ["x"] = 1 },
            ["text"] = "a\"b",
            ["flag"] = true,
            ["int"] = 5,
            ["long"] = 5L,
            ["none"] = null,
            ["sub"] = new JsonTable { ["y"] = 2 },
            ["list"] = new JsonArray { 1 },
            ["num"] = "12",
        };
        Assert.Equal("""{"x":1}""", table.ToJson("obj"));
        Assert.Equal("\"a\\\"b\"", table.ToJson("text"));
        Assert.Equal("true", table.ToJson("flag"));
        Assert.Equal("5", table.ToJson("int"));
        Assert.Equal("", table.ToJson("long"));
        Assert.Equal("", table.ToJson("none"));
        Assert.StartsWith("{\"obj\":{\"x\":1},", table.ToJson());
        Assert.Equal(2, table.GetSubtable("sub")["y"]);
        Assert.Single(table.ToArray("list"));
        Assert.Equal(12, table.ToInt("num"));
        Assert.Equal(12.0, table.ToDouble("num"));
        Assert.True(table.ToBoolean("flag"));
        Assert.Equal("5", table.ToString("int"));
        Assert.True(table.IsArray("list"));
        Assert.True(table.IsTable("sub"));
        Assert.False(table.IsTable("none"));
        Assert.Throws<KeyNotFoundException>(() => table.ToInt("missing"));
        Assert.Throws<KeyNotFoundException>(() => table.IsArray("missing"));
        Assert.Throws<KeyNotFoundException>(() => table.ToJson("missing"));
    }
}
