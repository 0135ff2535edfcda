using System.Data;
using Config.Extensions;
using Drom.Config;
using Newtonsoft.Json.Linq;
using Zephrane.Backend;
using Zephrane.Engine;
using Zephrane.Game.Tests.Services;

namespace Zephrane.Game.Tests.Config;

public sealed class ConfigToolTests
{
    private static ConfigTool Tool(ServiceBed bed, bool overrideExisting = false, string? resource = PackagedConfigDocument.Name)
    {
        var owner = bed.PublisherAsync.Owner;
        if (owner.GetComponent<Vellmar.Serialization.JsonSerializer>() is null) owner.AddComponent<Vellmar.Serialization.JsonSerializer>();
        return owner.Add<ConfigTool>(t =>
        {
            if (resource is not null) t.jsonFileResource = resource;
            t.overrideExistingVersion = overrideExisting;
        });
    }

    [Fact]
    public void ATool_left_at_its_default_resource_uploads_the_shipped_document()
    {
        using var bed = new ServiceBed();
        AppInfo.Version = "1.0.7";
        try
        {
            var tool = Tool(bed, resource: null);
            Assert.Equal("ConfigData", tool.jsonFileResource);
            Assert.True(bed.Await(tool.UploadJsonToServerAsync()));
            var versions = JArray.Parse(bed.Await(bed.PublisherAsync.GetVersionInfoListAsync()).Content);
            var entry = versions.First(v => (string?)v["version"] == "1.0.7").ToObject<Tarvex.Backend.TarvexVersionInfo>()!;
            var uploaded = bed.Await(bed.PublisherAsync.GetConfigAsync(entry));
            Assert.True(uploaded.Success);
            Assert.Equal<JToken>(JObject.Parse(File.ReadAllText(ConfigManager.PackagedPath(PackagedConfigDocument.Name))), JObject.Parse(uploaded.Content)["Config"]!, JToken.EqualityComparer);
        }
        finally
        {
            AppInfo.Version = string.Empty;
        }
    }

    private static int Posts(ServiceBed bed) => bed.Lines().Count(l => l.StartsWith("[POST] => ", StringComparison.Ordinal));

    [Fact]
    public void TheUploadSkipsAnExistingVersionUnlessOverridingIsOn()
    {
        using var bed = new ServiceBed();
        AppInfo.Version = "1.0.5";
        try
        {
            Assert.True(bed.Await(Tool(bed).UploadJsonToServerAsync()));
            Assert.Contains("Upload completed.", bed.Lines());
            var versions = JArray.Parse(bed.Await(bed.PublisherAsync.GetVersionInfoListAsync()).Content);
            Assert.Contains(versions, v => (string?)v["version"] == "1.0.5");
            Assert.Equal(1, Posts(bed));

            Assert.False(bed.Await(Tool(bed).UploadJsonToServerAsync()));
            Assert.Contains("The current GameVersion already exists on the server. Not uploaded.", bed.Lines(LogType.Error));
            Assert.Equal(1, Posts(bed));

            Assert.True(bed.Await(Tool(bed, overrideExisting: true).UploadJsonToServerAsync()));
            Assert.Contains("The current GameVersion already exists on the server. It will be overridden.", bed.Lines(LogType.Error));
            Assert.Equal(2, Posts(bed));
        }
        finally
        {
            AppInfo.Version = string.Empty;
        }
    }

    [Fact]
    public void AFailedListOrUploadIsReportedAsSuch()
    {
        using var bed = new ServiceBed();
        AppInfo.Version = "1.0.6";
        try
        {
            bed.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath);
            Assert.False(bed.Await(Tool(bed).UploadJsonToServerAsync()));
            Assert.Contains("Error when checking existing versions.", bed.Lines(LogType.Error));
            Assert.Equal(0, Posts(bed));

            bed.Server.Faults.Set(BackendFaultMode.Http500, BackendServer.PublisherPath + "/api/project/config/import");
            Assert.False(bed.Await(Tool(bed).UploadJsonToServerAsync()));
            Assert.Contains("Upload failed. Error: HTTPError", bed.Lines(LogType.Error));
            Assert.DoesNotContain("Upload completed.", bed.Lines());
        }
        finally
        {
            AppInfo.Version = string.Empty;
        }
    }

    private static DataTable Table(params string?[][] rows)
    {
        var table = new DataTable();
        table.Columns.Add("a");
        table.Columns.Add("b");
        foreach (var row in rows) table.Rows.Add(row.Cast<object?>().Select(v => v ?? (object)DBNull.Value).ToArray());
        return table;
    }

    [Theory]
    [InlineData(0, new[] { "h", "x", "y" })]
    [InlineData(1, new[] { "x", "y" })]
    [InlineData(3, new string[0])]
    [InlineData(4, new[] { "z" })]
    public void RowsEndBeforeTheEndMarker(int rowStart, string[] expected)
    {
        var table = Table(["h", "1"], ["x", "2"], ["y", " "], [" END ", "3"], ["z", "4"]);
        Assert.Equal(expected, table.GetRows(rowStart, 0).Select(r => (string)r[0]));
        Assert.Equal(5 - rowStart, table.GetAllRows(rowStart).Count());
    }

    [Fact]
    public void AllRowsFollowTheTableAsItGrowsAndCannotRestart()
    {
        var table = Table(["a", "1"]);
        using var rows = table.GetAllRows(0).GetEnumerator();
        Assert.True(rows.MoveNext());
        table.Rows.Add("b", "2");
        Assert.True(rows.MoveNext());
        Assert.Equal("b", rows.Current[0]);
        Assert.False(rows.MoveNext());
        Assert.Throws<NotSupportedException>(() => rows.Reset());
    }

    [Fact]
    public void CellsAreEmptyOrParsedTrimmedWithAFallback()
    {
        var table = Table(["  ", " 42 "], [null, "x"]);
        var blank = table.Rows[0];
        Assert.True(blank.IsEmpty(0));
        Assert.False(blank.IsEmpty(1));
        Assert.True(table.Rows[1].IsEmpty(0));

        var calls = 0;
        int Parse(string s)
        {
            calls++;
            return int.Parse(s);
        }
        Assert.Equal(-1, blank.Parse(0, Parse, -1));
        Assert.Equal(-1, table.Rows[1].Parse(0, Parse, -1));
        Assert.Equal(0, calls);
        Assert.Equal(42, blank.Parse(1, Parse, -1));
        Assert.Equal(1, calls);
    }
}
