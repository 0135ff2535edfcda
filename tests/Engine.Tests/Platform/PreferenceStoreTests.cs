using System.Text.Json;

namespace Zephrane.Engine.Tests.PlatformTests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private PreferenceStore NewStore(string name = "prefs.json") => new(_folder.File(name), _warnings.Add);

    [Fact]
    public void Values_keep_their_type_through_the_file()
    {
        var store = NewStore();
        store.SetInt("PLR_QUAL", 2);
        store.SetFloat("MUSIC_VOLUME", -80.25f);
        store.SetString("NAME", "Zé \"quoted\"\n");
        store.SetFloat("PLR_QUAL_OLD", 1f);
        store.SetInt("PLR_QUAL_OLD", 7); // a set replaces the type too
        store.Save();

        var loaded = NewStore();
        Assert.Equal(2, loaded.GetInt("PLR_QUAL"));
        Assert.Equal(-80.25f, loaded.GetFloat("MUSIC_VOLUME"));
        Assert.Equal("Zé \"quoted\"\n", loaded.GetString("NAME"));
        Assert.Equal(7, loaded.GetInt("PLR_QUAL_OLD"));

        // Cross-type reads: an int reads as a float, nothing else converts.
        Assert.Equal(2f, loaded.GetFloat("PLR_QUAL"));
        Assert.Equal(5, loaded.GetInt("MUSIC_VOLUME", 5));
        Assert.Equal("d", loaded.GetString("PLR_QUAL", "d"));
        Assert.Equal(-1, loaded.GetInt("NAME", -1));
        Assert.Equal(0.5f, loaded.GetFloat("MISSING", 0.5f));
        Assert.False(loaded.HasKey("MISSING"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Deletes_reach_the_file_only_on_save()
    {
        var store = NewStore();
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.Save();

        store.DeleteKey("A");
        Assert.True(NewStore().HasKey("A"));
        store.Save();
        Assert.False(NewStore().HasKey("A"));
        Assert.True(NewStore().HasKey("B"));

        store.DeleteAll();
        store.Save();
        Assert.False(NewStore().HasKey("B"));
    }

    [Fact]
    public void File_is_read_lazily_on_first_access()
    {
        var store = NewStore();
        File.WriteAllText(store.FilePath, """{ "TIME_OFFSET": { "type": "float", "value": 3600.5 } }""");

        Assert.Equal(3600.5f, store.GetFloat("TIME_OFFSET"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var store = NewStore();
        store.SetString("K", "first");
        store.Save();
        store.SetString("K", "second");
        store.Save();

        Assert.Equal(["prefs.json"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        using var json = JsonDocument.Parse(File.ReadAllText(store.FilePath));
        Assert.Equal("second", json.RootElement.GetProperty("K").GetProperty("value").GetString());
    }

    [Fact]
    public void A_failed_save_throws_keeps_the_changes_pending_and_cleans_up()
    {
        var store = NewStore();
        store.SetInt("A", 1);
        Directory.CreateDirectory(store.FilePath); // the target cannot be replaced

        Assert.ThrowsAny<IOException>(store.Save);
        Assert.Empty(Directory.GetFiles(_folder.Path));

        Directory.Delete(store.FilePath);
        store.Save();
        Assert.Equal(1, NewStore().GetInt("A"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"A\"")]
    public void A_corrupt_file_is_reported_and_read_as_empty(string content)
    {
        File.WriteAllText(_folder.File("prefs.json"), content);
        var store = NewStore();

        Assert.False(store.HasKey("A"));
        Assert.Contains("corrupt", Assert.Single(_warnings));

        store.SetInt("A", 4);
        store.Save();
        Assert.Equal(4, NewStore().GetInt("A"));
        Assert.Single(_warnings);
    }

    [Theory]
    [InlineData("""{ "A": 3 }""")]
    [InlineData("""{ "A": { "type": "int" } }""")]
    [InlineData("""{ "A": { "type": "int", "value": "three" } }""")]
    [InlineData("""{ "A": { "type": "int", "value": 1.5 } }""")]
    [InlineData("""{ "A": { "type": "float", "value": "fast" } }""")]
    [InlineData("""{ "A": { "type": "long", "value": 1 } }""")]
    [InlineData("""{ "A": { "type": "string", "value": null } }""")]
    [InlineData("""{ "A": { "type": "float", "value": "NaN" } }""")] // non-finite numbers count as absent
    [InlineData("""{ "A": { "type": "float", "value": "Infinity" } }""")]
    [InlineData("""{ "A": { "type": "float", "value": "-Infinity" } }""")]
    [InlineData("""{ "A": { "type": "float", "value": 1e39 } }""")]
    public void A_bad_entry_is_reported_and_left_out_while_the_other_keys_read(string content)
    {
        // The bad entry sits between two good ones.
        var entryA = content.Trim()[1..^1];
        File.WriteAllText(_folder.File("prefs.json"),
            """{ "B": { "type": "int", "value": 2 }, """ + entryA + """, "C": { "type": "string", "value": "kept" } }""");
        var store = NewStore();

        Assert.False(store.HasKey("A"));
        Assert.Equal(0.5f, store.GetFloat("A", 0.5f));
        Assert.Equal(2, store.GetInt("B"));
        Assert.Equal("kept", store.GetString("C"));
        Assert.Contains("'A'", Assert.Single(_warnings));

        store.SetInt("A", 4);
        store.Save();
        Assert.Equal(4, NewStore().GetInt("A"));
        Assert.Single(_warnings);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Setting_a_non_finite_float_counts_as_absent(float value)
    {
        var store = NewStore();
        store.SetFloat("TIME_OFFSET", 60f);
        store.SetFloat("TIME_OFFSET", value);

        Assert.False(store.HasKey("TIME_OFFSET"));
        Assert.Contains("non-finite", Assert.Single(_warnings));
        store.Save();
        Assert.False(NewStore().HasKey("TIME_OFFSET"));
    }

    [Fact]
    public void Facade_defaults_to_the_config_folder_and_can_be_swapped()
    {
        using var env = new EnvironmentScope().Set(AppPaths.ConfigFolderVariable, _folder.Path);
        Preferences.Reset();
        try
        {
            Preferences.SetInt("ALLOW_3D", 1);
            Preferences.Save();
            Assert.Equal(Path.Combine(_folder.Path, "preferences.json"), Preferences.Current.FilePath);
            Assert.Equal(1, NewStore("preferences.json").GetInt("ALLOW_3D"));

            var other = NewStore("other.json");
            Preferences.Use(other);
            Assert.False(Preferences.HasKey("ALLOW_3D"));
            Assert.Same(other, Preferences.Current);
        }
        finally
        {
            Preferences.Reset();
        }
    }
}
