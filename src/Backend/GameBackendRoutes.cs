using System.Reflection;

namespace Zephrane.Backend;

/// <summary>The game's own backend: user ids, save transfer, server time and version.</summary>
internal static class GameBackendRoutes
{
    private const int CodeAttempts = 16;

    private static readonly string ServiceVersion =
        typeof(GameBackendRoutes).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    public static void Map(IEndpointRouteBuilder routes, BackendStore store, BackendOptions options)
    {
        var api = routes.MapGroup(BackendServer.GameBackendPath);

        api.MapPost("/user-ids", () => store.CreateUserId() is { } id
            ? Results.Json(new IdReply(id.ToString(System.Globalization.CultureInfo.InvariantCulture)), BackendJson.Wire.IdReply)
            : Results.StatusCode(StatusCodes.Status507InsufficientStorage));

        api.MapPost("/savegames", async (HttpContext context) =>
        {
            var (document, error) = await RequestBody.ReadJsonAsync(context, options.MaxSaveBytes);
            if (error is not null)
                return error;
            using (document)
            {
                var root = document!.RootElement;
                var save = root.ValueKind == System.Text.Json.JsonValueKind.Object && root.TryGetProperty("data", out var data)
                    ? RequestBody.String(data, "save")
                    : null;
                if (save is null)
                    return Results.BadRequest();

                for (var attempt = 0; attempt < CodeAttempts; attempt++)
                {
                    var code = TransferCode.New();
                    if (store.TryStoreSave(code, save))
                        return Results.Json(new IdReply(code), BackendJson.Wire.IdReply);
                }
                return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            }
        });

        api.MapGet("/savegames/{id}/data", (string id) =>
            TransferCode.TryNormalize(id, out var code) && store.GetSave(code) is { } save
                ? Results.Json(new SaveReply(new SaveData(save)), BackendJson.Wire.SaveReply)
                : Results.NotFound());

        // Single use: the game downloads, then deletes; after that the code is dead for good.
        api.MapDelete("/savegames/{id}", (string id) =>
            TransferCode.TryNormalize(id, out var code) && store.DeleteSave(code)
                ? Results.NoContent()
                : Results.NotFound());

        // The game only shows this text; it carries what a QR code of the transfer would encode.
        api.MapGet("/savegames/{id}/qrcode", (string id, HttpRequest request) =>
            TransferCode.TryNormalize(id, out var code) && store.GetSave(code) is not null
                ? Results.Json(
                    new QrCodeReply(code, $"{request.Scheme}://{request.Host}{request.PathBase}{BackendServer.GameBackendPath}/savegames/{code}/data"),
                    BackendJson.Wire.QrCodeReply)
                : Results.NotFound());

        api.MapGet("/time", () =>
            Results.Json(new TimeReply(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), BackendJson.Wire.TimeReply));

        api.MapGet("/version", () => Results.Json(new VersionReply(ServiceVersion), BackendJson.Wire.VersionReply));
    }
}
