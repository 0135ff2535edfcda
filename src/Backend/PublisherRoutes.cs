using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zephrane.Backend;

/// <summary>
/// The publisher's configuration and translation service. Every path carries the project's API key;
/// the text after a "$" only defeats caches on the client's side and is ignored here.
/// </summary>
internal static class PublisherRoutes
{
    private const string DateFormat = "yyyy-MM-dd HH:mm:ss.ffffff";

    public static void Map(IEndpointRouteBuilder routes, BackendStore store, BackendOptions options, string apiKey)
    {
        var publisher = routes.MapGroup(BackendServer.PublisherPath);
        var keyBytes = Encoding.UTF8.GetBytes(apiKey);
        bool KeyMatches(string? key) =>
            key is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), keyBytes);

        publisher.MapMethods("/webservice/time", ["GET", "HEAD"], () =>
            Results.Json(new TimeReply(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), BackendJson.Wire.TimeReply));

        // Same path as the configuration list without the "$" suffix.
        publisher.MapGet("/api/project/{key}/versions", (string key) =>
        {
            if (!KeyMatches(key))
                return Results.NotFound();
            var files = TranslationFiles(options);
            var list = new List<TranslationVersionEntry>();
            if (files.Length > 0)
            {
                var modified = files.Max(f => File.GetLastWriteTimeUtc(f));
                list.Add(new TranslationVersionEntry(options.TranslationVersion, options.TranslationVersion, true, Stamp(modified)));
            }
            return Results.Json(list, BackendJson.Wire.ListTranslationVersionEntry);
        });

        publisher.MapGet("/api/project/all/{key}/{version}${stamp}", (string key, string version) =>
        {
            if (!KeyMatches(key) || !SameVersion(version, options.TranslationVersion))
                return Results.NotFound();
            var content = new Dictionary<string, Dictionary<string, string>>();
            foreach (var file in TranslationFiles(options))
            {
                using var stream = File.OpenRead(file);
                content[Path.GetFileNameWithoutExtension(file).ToLowerInvariant()] =
                    JsonSerializer.Deserialize(stream, BackendJson.Wire.DictionaryStringString) ?? [];
            }
            return Results.Json(new TranslationsReply(content), BackendJson.Wire.TranslationsReply);
        });

        publisher.MapGet("/api/project/{key}/versions${stamp}", (string key) =>
        {
            if (!KeyMatches(key))
                return Results.NotFound();
            var list = Configs(store, options)
                .Select(c => new ConfigVersionEntry(
                    c.Version, c.Version, true, Stamp(c.Modified.UtcDateTime),
                    Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(c.Content))),
                    c.Parsed.Major, c.Parsed.Minor, c.Parsed.Build))
                .ToList();
            return Results.Json(list, BackendJson.Wire.ListConfigVersionEntry);
        });

        publisher.MapGet("/api/project/{key}/config/{version}${stamp}", (string key, string version) =>
        {
            if (!KeyMatches(key))
                return Results.NotFound();
            var config = Configs(store, options).FirstOrDefault(c => SameVersion(version, c.Version));
            if (config is null)
                return Results.NotFound();
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = BackendJson.Wire.Options.Encoder }))
            {
                writer.WriteStartObject();
                writer.WriteString("configVersion", config.Version);
                writer.WritePropertyName("Config");
                writer.WriteRawValue(config.Content);
                writer.WriteEndObject();
            }
            return Results.Bytes(buffer.ToArray(), "application/json; charset=utf-8");
        });

        publisher.MapPost("/api/project/config/import/json", async (HttpContext context) =>
        {
            if (!KeyMatches(context.Request.Headers["apikey"].ToString()))
                return Results.Unauthorized();
            if (!context.Request.HasFormContentType)
                return Results.StatusCode(StatusCodes.Status415UnsupportedMediaType);
            if (!RequestBody.Limit(context, options.MaxConfigBytes))
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);

            IFormCollection form;
            try
            {
                form = await context.Request.ReadFormAsync(context.RequestAborted);
            }
            catch (Exception e) when (e is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } or InvalidDataException)
            {
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            }

            // The text arrives as a plain field or, from form writers that send bytes, as a file part.
            var data = form["data"].ToString();
            if (data.Length == 0 && form.Files.GetFile("data") is { } file)
            {
                using var reader = new StreamReader(file.OpenReadStream(), Encoding.UTF8);
                data = await reader.ReadToEndAsync(context.RequestAborted);
            }
            if (form["configName"] != "Config" || !TryParseVersion(form["versionNumber"], out var version) || !IsJsonObject(data))
                return Results.BadRequest();

            var text = Print(version);
            store.PutConfig(text, data);
            return Results.Json(new UploadReply(text), BackendJson.Wire.UploadReply);
        });
    }

    private sealed record Config(string Version, Version Parsed, string Content, DateTimeOffset Modified);

    /// <summary>Shipped "config/{version}.json" files, overridden by uploads of the same version; ordered by version.</summary>
    private static List<Config> Configs(BackendStore store, BackendOptions options)
    {
        var byVersion = new Dictionary<Version, Config>();
        var folder = Path.Combine(options.ContentPath, "config");
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
            {
                if (TryParseVersion(Path.GetFileNameWithoutExtension(file), out var version))
                    byVersion[version] = new Config(Print(version), version, File.ReadAllText(file), File.GetLastWriteTimeUtc(file));
            }
        }
        foreach (var stored in store.GetConfigs())
        {
            if (TryParseVersion(stored.Version, out var version))
                byVersion[version] = new Config(Print(version), version, stored.Content, stored.Modified);
        }
        return byVersion.Values.OrderBy(c => c.Parsed).ToList();
    }

    private static string[] TranslationFiles(BackendOptions options)
    {
        var folder = Path.Combine(options.ContentPath, "translations");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray() : [];
    }

    // Whole seconds: the client turns this date into a path suffix.
    private static TimeStamp Stamp(DateTime utc) =>
        new(new DateTime(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc).ToString(DateFormat, CultureInfo.InvariantCulture), "UTC", "3");

    private static bool SameVersion(string a, string b) =>
        TryParseVersion(a, out var x) && TryParseVersion(b, out var y) && x == y;

    /// <summary>Exactly three non-negative integers joined by ".".</summary>
    private static bool TryParseVersion(string? text, out Version version)
    {
        version = new Version();
        var parts = text?.Split('.');
        if (parts is not { Length: 3 })
            return false;
        var numbers = new int[3];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
                return false;
        }
        version = new Version(numbers[0], numbers[1], numbers[2]);
        return true;
    }

    private static string Print(Version version) => $"{version.Major}.{version.Minor}.{version.Build}";

    private static bool IsJsonObject(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
