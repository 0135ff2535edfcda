using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;
using Tarvex.Modules.AdvancedEncryption;
using Tarvex.Modules.AdvancedEncryption.Cryptors;
using Tarvex.Modules.AdvancedEncryption.Utils;
using Tarvex.Modules.ChecksumChecker;

namespace Zephrane.Game.Tests.SaveGame;

public sealed class PublisherModuleTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephrane-modules-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextsEncryptDifferentlyEachTimeAndDecryptBackWithMatchingFlags(bool compress)
    {
        var module = new AdvancedEncryptionModule("module-pass");
        var text = string.Concat(Enumerable.Repeat("Zephrane profile ✓ ", 40));
        var first = module.EncryptString(text, compress: compress);
        var second = module.EncryptString(text, "module-pass", compress);
        Assert.NotEqual(first, second);
        Assert.Equal(text, module.DecryptString(first, decompress: compress));
        Assert.Equal(text, module.DecryptString(second, "", compress));
        if (compress) Assert.True(first.Length < module.EncryptString(text).Length);

        Assert.Equal("", module.EncryptString(null));
        Assert.Equal("", module.DecryptString(""));
    }

    [Fact]
    public void TheByteFormKeysWithThePassPhraseAndTheTextFormWithItsSha256()
    {
        var module = new AdvancedEncryptionModule { Password = "p" };
        var cryptor = new AESCryptor();
        var data = new byte[] { 1, 2, 3, 250 };

        Assert.Equal(data, cryptor.Decrypt(module.Encrypt(data), Encoding.UTF8.GetBytes("p")));
        var text = Convert.FromBase64String(module.EncryptString("hello"));
        Assert.Equal("hello", Encoding.UTF8.GetString(cryptor.Decrypt(text, SHA256.HashData(Encoding.UTF8.GetBytes("p")))));

        // Salt and initialisation vector travel in front of the cipher text.
        Assert.Equal(cryptor.GetSaltLength() + AESCryptor.IvLength + 16, module.Encrypt(data).Length);
        Assert.Throws<CryptographicException>(() => module.Decrypt(new byte[8]));
    }

    [Fact]
    public void AWrongPassPhraseNeverYieldsTheText()
    {
        var module = new AdvancedEncryptionModule("right");
        for (var i = 0; i < 20; i++)
        {
            var cipher = module.EncryptString("secret " + i);
            string? result = null;
            var error = Record.Exception(() => result = module.DecryptString(cipher, "wrong"));
            Assert.True(error is CryptographicException || result != "secret " + i);
        }
        Assert.Throws<FormatException>(() => module.DecryptString("not base64!"));
    }

    [Fact]
    public void FilesAreReadAndEncryptedWithoutWritingAnything()
    {
        var path = Path.Combine(_folder, "plain.bin");
        File.WriteAllBytes(path, [9, 8, 7]);
        var module = new AdvancedEncryptionModule("f");
        var cipher = module.EncryptFile(path);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(path));
        var cipherPath = Path.Combine(_folder, "cipher.bin");
        File.WriteAllBytes(cipherPath, cipher);
        Assert.Equal([9, 8, 7], module.DecryptFile(cipherPath));
        Assert.Single(Directory.GetFiles(_folder), f => f.EndsWith("plain.bin", StringComparison.Ordinal));
        Assert.Throws<FileNotFoundException>(() => module.EncryptFile(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void TheCompressorReadsWhatItWrote()
    {
        var data = Encoding.UTF8.GetBytes(new string('x', 10000) + "end");
        var packed = Compressor.Compress(data);
        Assert.True(packed.Length < 200);
        Assert.Equal(data, Compressor.Decompress(packed));
        Assert.Empty(Compressor.Decompress(Compressor.Compress([])));
        Assert.ThrowsAny<InvalidDataException>(() => Compressor.Decompress([1, 2, 3, 4]));
    }

    [Fact]
    public void ChecksumsOfTextsAndFilesAreUpperCaseHexAndCheckContent()
    {
        var module = new ChecksumCheckerModule();
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", module.CreateHashFromString("abc", "MD5"));
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", module.CreateHashFromString("abc", "SHA256"));

        var path = Path.Combine(_folder, "level.json");
        File.WriteAllText(path, "abc");
        module.AddHashForFile("level", path, "SHA256");
        module.AddHashForString("motd", "hello", "SHA1");
        Assert.Equal(module.CreateHashFromString("abc", "SHA256"), module.GetChecksumByFile(path));
        Assert.True(module.CheckString("motd", "hello"));
        Assert.False(module.CheckString("motd", "Hello"));

        // The file on disk does not matter: the given content is checked.
        File.WriteAllText(path, "changed");
        Assert.True(module.CheckFile(path, "abc"));
        Assert.False(module.CheckFile(path, "changed"));
    }

    [Fact]
    public void EntriesAreUniqueByIdentifierAndMissingOnesAreNamed()
    {
        var module = new ChecksumCheckerModule();
        module.AddHashForString("a", "1", "MD5");
        var json = module.JsonRepresentation();
        var duplicate = Assert.Throws<ChecksumCheckerModule.ChecksumCheckerException>(() => module.AddHashForString("a", "2", "MD5"));
        Assert.Equal("Entry 'a' already exists!", duplicate.Message);
        Assert.Equal(json, module.JsonRepresentation());

        Assert.Equal("Unable to find a entry for identifier = b",
            Assert.Throws<ChecksumCheckerModule.ChecksumCheckerException>(() => module.GetChecksumById("b")).Message);
        Assert.Equal("Unable to find a entry for url = u",
            Assert.Throws<ChecksumCheckerModule.ChecksumCheckerException>(() => module.CheckFile("u", "x")).Message);
        Assert.Equal("Entry 'b' doesn't exists!",
            Assert.Throws<ChecksumCheckerModule.ChecksumCheckerException>(() => module.RemoveHash("b")).Message);
        module.RemoveHash("a");
        Assert.Throws<ChecksumCheckerModule.ChecksumCheckerException>(() => module.GetChecksumById("a"));

        var entry = new ChecksumEntry("id", "c", "MD5");
        Assert.True(entry.Equals("id"));
        Assert.Equal(entry, new ChecksumEntry("id", "url", "other", "SHA1"));
        Assert.Equal("", entry.FileUrl);
    }

    [Fact]
    public void TheListRoundTripsThroughItsJsonForm()
    {
        var module = new ChecksumCheckerModule();
        module.AddHashForString("a", "1", "SHA512");
        var json = module.JsonRepresentation();
        var entry = JObject.Parse(json)["entries"]![0]!;
        Assert.Equal(new[] { "Identifier", "Checksum", "FileUrl", "Algorithm" }, entry.Children<JProperty>().Select(p => p.Name));
        Assert.Contains("\n", json);

        var other = new ChecksumCheckerModule();
        other.InitializeFromJson("");
        other.InitializeFromJson(null);
        Assert.Throws<ChecksumCheckerModule.ChecksumCheckerException>(() => other.GetChecksumById("a"));
        other.InitializeFromJson(json);
        Assert.True(other.CheckString("a", "1"));
        other.ClearHashes();
        Assert.Throws<ChecksumCheckerModule.ChecksumCheckerException>(() => other.GetChecksumById("a"));
    }

    [Theory]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Security.Cryptography.HMACSHA256")]
    [InlineData("SHA3-999")]
    [InlineData("")]
    public void OnlyStandardHashNamesAreUsed(string algorithm)
    {
        var module = new ChecksumCheckerModule();
        Assert.Throws<CryptographicException>(() => module.CreateHashFromString("x", algorithm));
        // A stored list cannot pick one either.
        module.InitializeFromJson("{\"entries\":[{\"Identifier\":\"a\",\"Checksum\":\"00\",\"Algorithm\":\"" + algorithm + "\"}]}");
        Assert.Throws<CryptographicException>(() => module.CheckString("a", "x"));
        module.Dispose();
    }

    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", 1739587184)]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e", null)]
    public void Md5HashesOfTexts(string text, string hex, int? number)
    {
        Assert.Equal(hex, MD5Hash.GenerateString(text));
        Assert.Equal(hex, Vellmar.Serialization.Encrypt.MD5Hash.GenerateString(text));
        Assert.Equal(hex, MD5Helper.CalculateHash(text));
        var value = MD5Hash.GenerateInt(text);
        Assert.True(value >= 0);
        if (number is int expected) Assert.Equal(expected, value);
        Assert.Equal(value, Vellmar.Serialization.Encrypt.MD5Hash.GenerateInt(text));
    }

    [Fact]
    public void TheAsciiHelperTurnsOtherCharactersIntoQuestionMarks()
    {
        Assert.Equal("d1457b72c3fb323a2671125aef3eab5d", MD5Helper.CalculateHash("é"));
        Assert.Equal("66ddcd97cfdeabb2f6fb8a999b4bc76f", MD5Hash.GenerateString("é"));
    }
}
