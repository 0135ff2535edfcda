namespace Zephrane.Backend;

/// <summary>Exception reports posted by clients; reading them back is for developers only.</summary>
internal static class ExceptionLogRoutes
{
    private const int DefaultLimit = 100;
    private const int MaxLimit = 1000;

    public static void Map(IEndpointRouteBuilder routes, BackendStore store, BackendOptions options)
    {
        routes.MapPost(BackendServer.ExceptionLogPath, async (HttpContext context) =>
        {
            var (document, error) = await RequestBody.ReadJsonAsync(context, options.MaxExceptionBytes);
            if (error is not null)
                return error;
            using (document)
            {
                var exception = RequestBody.String(document!.RootElement, "exception");
                var userId = RequestBody.String(document.RootElement, "userId");
                if (exception is null || userId is null)
                    return Results.BadRequest();
                store.AddException(userId, exception, options.MaxStoredExceptions);
                return Results.NoContent();
            }
        });

        routes.MapGet(BackendServer.ExceptionLogPath, (string? userId, string? limit) =>
        {
            if (!options.EnableExceptionLogRead)
                return Results.NotFound();
            var count = int.TryParse(limit, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var parsed) && parsed > 0
                ? Math.Min(parsed, MaxLimit)
                : DefaultLimit;
            var (total, entries) = store.GetExceptions(string.IsNullOrEmpty(userId) ? null : userId, count);
            return Results.Json(
                new ExceptionsReply(total, count, entries.ConvertAll(e => new ExceptionEntry(e.UserId, e.Exception))),
                BackendJson.Wire.ExceptionsReply);
        });
    }
}
