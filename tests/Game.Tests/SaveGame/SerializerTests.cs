using System.Security.Cryptography;
using Drom.SaveLoad;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Vellmar.Serialization;
using Vellmar.Serialization.Encrypt;
using Vellmar.Structures;
using Zephrane.Engine;

namespace Zephrane.Game.Tests.SaveGame;

public class SerializerTests
{
    private readonly Vellmar.Serialization.JsonSerializer _serializer = new();

    [Fact]
    public void ListsCarryIdsTypesAndValuesAndASharedInstanceIsWrittenOnceThenReferenced()
    {
        var shared = new TimeSaveData { GlobalTime = 12.5 };
        var text = _serializer.Serialize(new List<TimeSaveData> { shared, shared });

        var root = JObject.Parse(text);
        Assert.Equal(new[] { "$id", "$type", "$values" }, root.Properties().Select(p => p.Name));
        Assert.Equal("1", (string?)root["$id"]);
        Assert.Equal("System.Collections.Generic.List`1[[Drom.SaveLoad.TimeSaveData, Zephrane.Game]], System.Private.CoreLib", (string?)root["$type"]);
        var values = (JArray)root["$values"]!;
        Assert.Equal("2", (string?)values[0]["$id"]);
        Assert.Equal("Drom.SaveLoad.TimeSaveData, Zephrane.Game", (string?)values[0]["$type"]);
        Assert.Equal("2", (string?)values[1]["$ref"]);
        Assert.Contains("\n  ", text);

        var read = _serializer.Deserialize<List<TimeSaveData>>(text);
        Assert.Same(read[0], read[1]);
        Assert.Equal(12.5, read[0].GlobalTime);
    }

    [Fact]
    public void DefaultsAreLeftOutAndReadBackAsTheConstructedValue()
    {
        var record = new TimeSaveData { Time = 0, GlobalTime = 5 };
        var text = _serializer.Serialize(record);
        var root = JObject.Parse(text);
        Assert.Null(root["lastTimeDelta"]);
        Assert.Equal(5.0, (double)root["globalTime"]!);
        Assert.Equal(0.0, _serializer.Deserialize<TimeSaveData>(text).LastTimeDelta);
    }

    [Fact]
    public void UnknownMembersAreSkippedAndEnumKeysAreNames()
    {
        var text = _serializer.Serialize(new Dictionary<DayOfWeekKey, int> { [DayOfWeekKey.Second] = 3 });
        Assert.Equal(3, (int)JObject.Parse(text)["Second"]!);

        var read = _serializer.Deserialize<TimeSaveData>("{\"globalTime\": 7, \"noSuchMember\": {\"a\": 1}}");
        Assert.Equal(7, read.GlobalTime);
    }

    [Theory]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("System.Collections.Generic.List`1[[System.IO.FileInfo, System.IO.FileSystem]], System.Private.CoreLib")]
    [InlineData("System.Collections.Generic.SortedSet`1[[System.Int32, System.Private.CoreLib]], System.System.Collections")]
    [InlineData("Zephrane.Game.Tests.SaveGame.SerializerTests, Zephrane.Game.Tests")]
    [InlineData("Drom.Config.ConfigManager, Zephrane.Game")]
    [InlineData("Vellmar.Serialization.JsonSerializer, Zephrane.Game")]
    [InlineData("System.IO.FileInfo[], System.IO.FileSystem")]
    [InlineData("System.Object[], System.Private.CoreLib")]
    [InlineData("System.Single[][], System.Private.CoreLib")]
    [InlineData("System.Single[,], System.Private.CoreLib")]
    [InlineData("Drom.Config.ConfigManager[], Zephrane.Game")]
    public void AForeignTypeTagIsRefusedWithAClearError(string tag)
    {
        var text = "{\"$type\": \"" + tag + "\", \"globalTime\": 1}";
        var error = Assert.ThrowsAny<JsonException>(() => _serializer.Deserialize<object>(text));
        Assert.Contains("is not allowed in game data", error.ToString());

        var nested = "{\"$type\": \"System.Collections.Generic.List`1[[System.Object, System.Private.CoreLib]], System.Private.CoreLib\", \"$values\": []}";
        Assert.ThrowsAny<JsonException>(() => _serializer.Deserialize<object>(nested));
    }

    [Fact]
    public void ArraysOfAllowedElementsReadBackAlsoInsideCollections()
    {
        var text = _serializer.Serialize(new Dictionary<string, float[]> { ["a"] = [0.5f, 2f] });
        Assert.Contains("System.Single[], System.Private.CoreLib", text);
        Assert.Equal([0.5f, 2f], _serializer.Deserialize<Dictionary<string, float[]>>(text)["a"]);
        var records = _serializer.Deserialize<object>(_serializer.Serialize(new[] { new TimeSaveData { GlobalTime = 3 } }));
        Assert.Equal(3, Assert.Single(Assert.IsType<TimeSaveData[]>(records)).GlobalTime);
        Assert.True(GameSerializationBinder.IsAllowed(typeof(List<int[]>)));
        Assert.False(GameSerializationBinder.IsAllowed(typeof(int[,])));
        Assert.False(GameSerializationBinder.IsAllowed(typeof(int[][])));
    }

    [Fact]
    public void DeepOrOversizedTextsAreRefused()
    {
        var deep = string.Concat(Enumerable.Repeat("{\"a\":", 200)) + "1" + new string('}', 200);
        Assert.ThrowsAny<JsonException>(() => _serializer.Deserialize<TimeSaveData>(deep));

        var small = new Vellmar.Serialization.JsonSerializer { MaxTextLength = 10 };
        Assert.ThrowsAny<JsonException>(() => small.Deserialize<TimeSaveData>("{\"globalTime\": 7}"));
    }

    [Fact]
    public void EachCallLogsItsTiming()
    {
        var lines = new List<string>();
        void Listen(string message, string _, LogType __) => lines.Add(message);
        Log.MessageLogged += Listen;
        try
        {
            _serializer.Deserialize<TimeSaveData>(_serializer.Serialize(new TimeSaveData()));
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Vellmar\.Serialization\.JsonSerializer - Serialize - \d+ms$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Vellmar\.Serialization\.JsonSerializer - Deserialize - \d+ms$"));
    }

    [Fact]
    public void RangesUseMinAndMaxAndInfinityIsAString()
    {
        var text = JsonConvert.SerializeObject(new FloatRange(1.5f, float.PositiveInfinity));
        var root = JObject.Parse(text);
        Assert.Equal(new[] { "min", "max" }, root.Properties().Select(p => p.Name));
        Assert.Equal("Infinity", (string?)root["max"]);
        var range = JsonConvert.DeserializeObject<IntRange>("{\"min\": 2, \"max\": 4}")!;
        Assert.Equal((2, 4), (range.MinValue, range.MaxValue));
    }

    [Fact]
    public void GameVersionIsMajorMinorPatch()
    {
        var text = JsonConvert.SerializeObject(new GameVersion(1, 4, 7));
        Assert.Equal("{\"major\":1,\"minor\":4,\"patch\":7}", text);
        Assert.Equal(new GameVersion(1, 4, 7), JsonConvert.DeserializeObject<GameVersion>(text));
    }
}

public enum DayOfWeekKey
{
    First,
    Second,
}

public class CipherTests
{
    private readonly RfcEncryption _cipher = new();

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("exactly thirty-two bytes long!!!")]
    [InlineData("Grüße, 🚀 and some more text that spans several blocks of the cipher")]
    public void EncryptionRoundTripsAndIsFreshEachTime(string text)
    {
        var first = _cipher.Encrypt(text, "slot7.sav");
        var second = _cipher.Encrypt(text, "slot7.sav");
        Assert.NotEqual(first, second);
        Assert.Equal(text, _cipher.Decrypt(first, "slot7.sav"));
        Assert.Equal(text, _cipher.Decrypt(second, "slot7.sav"));

        var bytes = System.Text.Encoding.UTF8.GetByteCount(text);
        Assert.Equal(64 + 32 * (bytes / 32 + 1), Convert.FromBase64String(first).Length);
    }

    [Fact]
    public void AnEmptyTextGives128Characters() => Assert.Equal(128, _cipher.Encrypt("", "slot7.sav").Length);

    [Fact]
    public void AWrongPhraseNeverGivesThePlainText()
    {
        for (var i = 0; i < 20; i++)
        {
            var cipher = _cipher.Encrypt("{\"secret\": 42}", "slot7.sav");
            try
            {
                Assert.NotEqual("{\"secret\": 42}", _cipher.Decrypt(cipher, "slot8.sav"));
            }
            catch (CryptographicException)
            {
            }
        }
        // About once in 256 a wrong phrase passes the padding check by chance; even then it never gives the plain text.
        var other = _cipher.Encrypt("x", "SettingsPak.dat");
        try
        {
            Assert.NotEqual("x", _cipher.Decrypt(other, "slot7.sav"));
        }
        catch (CryptographicException)
        {
        }
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    public void DamagedTextsFail(string text) =>
        Assert.ThrowsAny<Exception>(() => _cipher.Decrypt(text, "slot7.sav"));

    [Fact]
    public void ACutCipherTextFails()
    {
        var bytes = Convert.FromBase64String(_cipher.Encrypt("some longer text to cut in the middle", "p"));
        Assert.Throws<CryptographicException>(() => _cipher.Decrypt(Convert.ToBase64String(bytes[..^5]), "p"));
        Assert.Throws<CryptographicException>(() => _cipher.Decrypt(Convert.ToBase64String(bytes[..70]), "p"));
    }

    [Fact]
    public void KeyDerivationIsPbkdf2Sha1AndContinuesItsStream()
    {
        var salt = new byte[32];
        using var derive = new Rfc2898DeriveBytesDisposable("slot7.sav", salt, 1000);
        var first = derive.GetBytes(16);
        var second = derive.GetBytes(16);
        var whole = Rfc2898DeriveBytes.Pbkdf2("slot7.sav"u8, salt, 1000, HashAlgorithmName.SHA1, 32);
        Assert.Equal(whole, first.Concat(second).ToArray());
    }
}
